/*
 * Collects a new question and sends it. OnButtonSubmit checks the type and description held by the
 * two child containers, adds the contact and the set-up line from GetInfo, and posts them. The
 * submit button's Interactable flag serves as the lock for a running request: it goes off before
 * the post and on again in either the reply or the error handler.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>The form that sends a new question: a problem type, the description, an optional
/// contact, and the device and compass details it adds by itself.</summary>
public class FBSubmitPanel : BasePanel
{
    public FBReasonContainer? containerReason;
    public FBContentContainer? containerContent;
    public InputField? InputContact;
    public Button? BtnSubmit;
    public Feedback? mFeedback;

    protected override void Start()
    {
        base.Start();
        mFeedback = Global.GetMember<Feedback>();
    }

    public string GetContact()
    {
        string contact = InputContact?.Text ?? "";
        // An empty contact is sent as an empty string, without a pass through the encoder.
        return contact.Length == 0 ? "" : GCrypto.Base64Encode(contact);
    }

    /// <summary>"sensor:N-auto:B-compass:STYLE-method:METHOD" for the current set-up.</summary>
    public static string GetInfo()
    {
        int flags = PlatformUtils.CommC2PInt("get_sensor_flag", 0, "");
        var compass = Global.GetMember<Compass>();
        // Without a compass member the line falls back to auto off, the default style and an
        // undefined method.
        return BuildInfo(flags, compass?.OptAuto.Get() ?? false, compass?.Style.Get() ?? CompassStyle.Default, compass?.OptMethod.Get() ?? MagicMethod.Undefined);
    }

    /// <summary>
    /// Flags 3 with auto on begin "sensor:3-auto:True-"; the invariant culture keeps the number the
    /// same in each language.
    /// </summary>
    public static string BuildInfo(int sensorFlags, bool auto, CompassStyle style, MagicMethod method) => string.Join("-",
        string.Format(CultureInfo.InvariantCulture, "sensor:{0}", sensorFlags),
        string.Format(CultureInfo.InvariantCulture, "auto:{0}", auto ? "True" : "False"),
        string.Format(CultureInfo.InvariantCulture, "compass:{0}", style),
        string.Format(CultureInfo.InvariantCulture, "method:{0}", method));

    public void OnButtonSubmit()
    {
        // One request at a time: the button stays off until the answer.
        if (BtnSubmit != null && !BtnSubmit.Interactable) return;
        var reason = containerReason?.GetReason();
        if (reason == null)
        {
            UIManager.ShowFloat(Global.Lang("请选择问题类型"), "FloatTips");
            return;
        }
        // A missing container counts as an empty description, so the request below can use it
        // without a null check.
        if ((containerContent?.GetText() ?? "").Length == 0)
        {
            UIManager.ShowFloat(Global.Lang("描述详情不能为空"), "FloatTips");
            return;
        }
        var json = JsonValue.NewObject()
            .Set("guid", Global.Get<GString>(Option.VAR_GUID).str)
            .Set("reason", reason.id)
            .Set("content", containerContent!.GetContent())
            .Set("contact", GetContact())
            .Set("info", GCrypto.Base64Encode(GetInfo()));
        // Switched off before the post, so that the error path below can switch it on again.
        if (BtnSubmit != null) BtnSubmit.Interactable = false;
        // A false result is passed to the error handler by hand; otherwise the button would stay
        // off with no message.
        if (!HttpPost(Feedback.API_SEND, json))
            OnHttpError(Feedback.API_SEND, json, null);
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api != Feedback.API_SEND) return;
        UIManager.ShowFloat(Global.Lang("提交成功"), "FloatTips");
        // The tab sent along makes the main panel switch to the user's own questions before it
        // fetches.
        PushEvent(Feedback.EVT_REFRESH_LIST, OprTab.History);
        // The lock is released before closing, so the form is not left with a dead button.
        if (BtnSubmit != null) BtnSubmit.Interactable = true;
        OnButtonClose();
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        UIManager.ShowFloat(Global.Lang("通讯错误"), "FloatTips");
        if (BtnSubmit != null) BtnSubmit.Interactable = true;
    }
}

/*
 * Edits one problem type and sends it with one of three actions. SetItem loads a type and keeps it
 * in mReason; the add, change and delete buttons share RequestReason, which checks the fields and
 * posts them under the action's name. A reply makes the main panel fetch again and closes the
 * card.
 */
namespace GyrodialApp;

/// <summary>The administrator's problem-type editor: add, change or delete a type.</summary>
public class FBReasonPanel : BasePanel
{
    public FBContentContainer? containerContent;
    public InputField? InputAppId;
    public InputField? InputCaption;
    public InputField? InputComment;
    public Toggle? ChkVisible;
    public Feedback? mFeedback;
    /// <summary>
    /// Stays null when the card is opened without SetItem, and the request then carries id 0.
    /// </summary>
    public FBReason? mReason;

    protected override void Start()
    {
        base.Start();
        mFeedback = Global.GetMember<Feedback>();
    }

    public void SetItem(FBReason type)
    {
        ArgumentNullException.ThrowIfNull(type);
        mReason = type;
        InputAppId?.SetTextWithoutNotify(type.app);
        InputCaption?.SetTextWithoutNotify(type.caption);
        InputComment?.SetTextWithoutNotify(type.comment);
        if (ChkVisible != null) ChkVisible.IsOn = type.visible;
    }

    public string GetCaption() => GCrypto.Base64Encode(InputCaption?.Text ?? "");

    public void OnButtonAdd() => RequestReason("add");

    public void OnButtonMod() => RequestReason("mod");

    public void OnButtonDel() => RequestReason("del");

    /// <summary>Sends the type; the comment goes in Base64 like the caption, as readers decode it.</summary>
    public void RequestReason(string act)
    {
        // The checks run before the action is looked at, so a delete also needs an appid and a
        // caption.
        if ((InputAppId?.Text ?? "").Length == 0)
        {
            UIManager.ShowFloat(Global.Lang("appid不能为空"), "FloatTips");
            return;
        }
        if ((InputCaption?.Text ?? "").Length == 0)
        {
            UIManager.ShowFloat(Global.Lang("名称不能为空"), "FloatTips");
            return;
        }
        // The appid goes as plain text, unlike the caption and comment, just as FBReason.FromJson
        // reads them. The input cannot be null here, because a missing one counts as empty text
        // and has already returned. Visible is sent as 1 or 0, and the reader takes 1 as true.
        var json = JsonValue.NewObject()
            .Set("act", act)
            .Set("id", mReason?.id ?? 0)
            .Set("appid", InputAppId!.Text)
            .Set("caption", GetCaption())
            .Set("comment", GCrypto.Base64Encode(InputComment?.Text ?? ""))
            .Set("visible", ChkVisible?.IsOn == true ? 1 : 0);
        HttpPost(Feedback.API_REASON, Feedback.WithAdminKey(json));
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        // Other addresses are left to the base class; a reply for this one ends the edit.
        if (api != Feedback.API_REASON) return;
        PushEvent(Feedback.EVT_REFRESH_LIST);
        OnButtonClose();
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        UIManager.ShowFloat(Global.Lang("通讯错误"), "FloatTips");
    }
}

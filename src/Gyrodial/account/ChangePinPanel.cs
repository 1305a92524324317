/*
 * Checks the length of the typed PIN, posts it with the current user number, and shows the outcome
 * as a tip. Replies and errors come back through the HTTP overrides, which act only on the PIN
 * request.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>Sets the PIN of the user-number sign-in, or removes it with an empty one.</summary>
public class ChangePinPanel : BasePanel
{
    public InputField? inputNewPin;

    /// <summary>
    /// A limit of 4 gives 4; a missing field or a limit of 0 gives 6.
    /// </summary>
    public int PinLength => inputNewPin is { CharacterLimit: > 0 } f ? f.CharacterLimit : 6;

    public void OnButtonConfirm()
    {
        string pin = inputNewPin?.Text ?? "";
        if (pin.Length != 0 && pin.Length != PinLength)
        {
            UIManager.ShowFloat(string.Format(CultureInfo.InvariantCulture, Global.Lang("PIN码要么为空，要么为{0}位数字"), PinLength), "FloatTips");
            return;
        }
        RequestPin(pin.Length == 0 ? "" : GCrypto.Base64Encode(pin));
    }

    public void RequestPin(string pin)
    {
        JsonValue json = JsonValue.NewObject();
        UserInfo user = Session.User;
        // With nobody signed in, uid would read "0", so the member is left out instead.
        if (!user.IsNull()) json.Set("uid", user.uid);
        json.Set("pin", pin);
        HttpPost(ApiIndex.PIN, json);
    }

    public void OnRespPassword(JsonValue reply)
    {
        UIManager.ShowFloat(Global.Lang("PIN码修改成功"), "FloatTips");
        OnButtonClose();
    }

    /// <summary>
    /// Leaves the panel open, so the PIN can be entered again.
    /// </summary>
    public static void OnErrorPassword() => UIManager.ShowFloat(Global.Lang("PIN码修改失败"), "FloatTips");

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api == ApiIndex.PIN) OnRespPassword(json);
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        if (api == ApiIndex.PIN) OnErrorPassword();
    }
}

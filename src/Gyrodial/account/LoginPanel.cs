using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// The sign-in panel: e-mail and password, user number and PIN, the demo account, and the four
/// provider routes, which only hand over to the host. Every button first checks the agreement.
/// </summary>
public class LoginPanel : BasePanel
{
    public InputField? inputMail;
    public InputField? inputPassword;
    public InputField? inputUid;
    public InputField? inputPin;
    public Toggle? toggleAgree;

    public const string PANEL_NAME = "LoginPanel";
    const string AgreeNotice = "请先阅读并同意《用户协议》和《隐私条款》";
    const string DemoWarning = "体验帐号是为体验帐号相关功能所提供的公用帐号，别人亦可以登录此帐号。建议您使用自己的个人帐号登录。";
    const string LoginFailed = "登录失败！";

    /// <summary>The PIN length: the PIN field's character limit (six unless a layout says otherwise).</summary>
    public int PinLength => inputPin is { CharacterLimit: > 0 } f ? f.CharacterLimit : 6;

    public bool CheckAgree()
    {
        if (toggleAgree is { IsOn: true })
            return true;
        ConfirmPanel? confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm != null)
        {
            confirm.SetText(Global.Lang(AgreeNotice));
            confirm.JustOK();
        }
        return false;
    }

    public void OnButtonLoginWX() => LoginWith("wx");
    public void OnButtonLoginQQ() => LoginWith("qq");
    public void OnButtonLoginHW() => LoginWith("hw");
    public void OnButtonLoginApple() => LoginWith("sa");

    void LoginWith(string route)
    {
        if (!CheckAgree()) return;
        PlatformUtils.CommC2PInt("login", 0, route);
        OnButtonClose();
    }

    public void OnButtonLoginDemo()
    {
        if (!CheckAgree()) return;
        ConfirmPanel? confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm == null) return;
        confirm.SetText(Global.Lang(DemoWarning));
        confirm.SetOK("", () =>
        {
            // In memory only: after a restart the stored record is in force again.
            Global.Set(Compass.VAR_USR, UserInfo.Demo, false);
            if (!IsDestroyed) OnButtonClose();
        });
    }

    public void OnButtonLoginPin()
    {
        if (!CheckAgree()) return;
        string uid = (inputUid?.Text ?? "").Trim();
        string pin = inputPin?.Text ?? "";
        if (uid.Length == 0)
        {
            Tip("用户号不能为空");
            return;
        }
        if (pin.Length == 0)
        {
            Tip("PIN码不能为空");
            return;
        }
        if (pin.Length != PinLength)
        {
            Tip(string.Format(CultureInfo.InvariantCulture, Global.Lang("PIN码应为{0}位数字"), PinLength));
            return;
        }
        RequestLoginPin(uid, GCrypto.Base64Encode(pin));
    }

    public void RequestLoginPin(string uid, string pin) =>
        HttpPost(ApiIndex.LOGINPIN, JsonValue.NewObject().Set("uid", uid).Set("pin", pin));

    /// <summary>A reply without a user is no sign-in: the panel stays open with the failure tip.</summary>
    public void OnRespLoginPin(JsonValue reply)
    {
        JsonValue? user = GJson.GetField(reply, "user");
        if (user == null || !user.IsObject)
        {
            OnErrorLogin();
            return;
        }
        UserInfo record = Session.User;
        record.Parse(user);
        if (record.IsNull())
        {
            OnErrorLogin();
            return;
        }
        Session.Keep(GJson.GetString(reply, "token", ""));
        Global.Write(Compass.VAR_USR, record, true);
        OnButtonClose();
    }

    public void OnButtonLogin()
    {
        // E-mail sign-in can open an account, so it needs the agreement like every other route.
        if (!CheckAgree()) return;
        string mail = (inputMail?.Text ?? "").Trim().ToLowerInvariant();
        if (!Utils.IsValidEmail(mail))
        {
            Tip("请输入合法的邮箱地址");
            return;
        }
        string password = inputPassword?.Text ?? "";
        if (password.Length == 0)
        {
            Tip("请输入密码");
            return;
        }
        RequestLogin(mail, GCrypto.Base64Encode(password));
    }

    public void RequestLogin(string mail, string password) =>
        HttpPost(ApiIndex.LOGIN, JsonValue.NewObject().Set("mail", mail).Set("password", password));

    /// <summary>A reply without a user number is no sign-in: the panel stays open with the failure tip.</summary>
    public void OnRespLogin(JsonValue reply)
    {
        string uid = GJson.GetString(reply, "uid", "");
        if (uid.Length == 0 || uid == "0")
        {
            OnErrorLogin();
            return;
        }
        Session.Keep(GJson.GetString(reply, "token", ""));
        Global.Write(Compass.VAR_USR, UserInfo.AppleUser(uid, GJson.GetString(reply, "openid", "")), true);
        OnButtonClose();
    }

    public static void OnErrorLogin() => Tip(LoginFailed);

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api == ApiIndex.LOGIN) OnRespLogin(json);
        else if (api == ApiIndex.LOGINPIN) OnRespLoginPin(json);
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        if (api == ApiIndex.LOGIN || api == ApiIndex.LOGINPIN) OnErrorLogin();
    }

    static void Tip(string text) => UIManager.ShowFloat(Global.Lang(text), "FloatTips");
}

using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// The account page: the route and name of the account, and changing the PIN, messages, a new
/// post, signing out and cancelling the account.
/// </summary>
public class ProfilePage : BaseUI
{
    public Text? textPlat;
    public Text? textAccount;
    public ItemConfig configItem = new();

    public const string PANEL_NAME = "ProfilePage";
    const string CancelText = "<b>注销帐号</b>:我们将会注销你的帐号，<color=#f00><b>这样做会删除你的帐号和帐号信息。</b></color>";
    const string CancelSure = "点击【注销申请】，申请成功后你的帐号将自动登出且不能再次登录，我们将在五个工作日内删除你的帐号内容。";

    protected override void Start()
    {
        base.Start();
        AddDataListener<UserInfo>(Compass.VAR_USR, OnUserInfoHandler);
    }

    public void OnUserInfoHandler(object? val_old, object? val_new, bool first)
    {
        UserInfo now = val_new is UserInfo n ? n : UserInfo.Default;
        UpdateUI(now);
        configItem = now.ToItemConfig();
    }

    public void UpdateUI(UserInfo user)
    {
        string account = user.GetAccountName();
        if (textAccount != null) textAccount.Value = account == "帐号名称" ? Global.Lang(account) : account;
        if (textPlat != null)
            textPlat.Value = string.Format(CultureInfo.InvariantCulture, Global.Lang("{0}帐号"), Global.Lang(user.GetPlatDesc()));
    }

    public static void OnButtonChangePin() => UIManager.ShowPanel<ChangePinPanel>();

    public static void OnButtonMyMessage() => UIManager.ShowPanel("MyMessagePanel");

    public void OnButtonPost() => PushEvent("push_post");

    public void OnButtonCancelAccount()
    {
        ConfirmPanel? confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm == null) return;
        confirm.SetText(Global.Lang(CancelText));
        confirm.SetOK("", ConfirmCancelAccount);
    }

    public void ConfirmCancelAccount()
    {
        ConfirmPanel? confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm == null) return;
        confirm.SetText(Global.Lang(CancelSure));
        confirm.SetOK(Global.Lang("注销申请"), () => { if (!IsDestroyed) RequestCancelAccount(); });
    }

    public void RequestCancelAccount()
    {
        UserInfo user = Session.User;
        JsonValue json = JsonValue.NewObject();
        if (!user.IsNull())
        {
            if (user.uid == Session.DEMO_UID || user.plat == "me")
            {
                UIManager.ShowFloat(Global.Lang("体验帐号没有注销功能"), "FloatTips");
                return;
            }
            json.Set("unionid", user.unionid ?? "").Set("uid", user.uid);
        }
        HttpPost(ApiIndex.CANCEL_ACCOUNT, json);
    }

    public static void OnRespCancelAccount(JsonValue reply)
    {
        // The server has ended every session of the account.
        Session.Clear();
        ConfirmPanel? confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm == null)
        {
            OnButtonLogout();
            return;
        }
        confirm.SetText(Global.Lang("注销成功！祝你生活愉快！"));
        confirm.SetOK(Global.Lang("再见"), OnButtonLogout);
        confirm.JustOK();
    }

    public static void OnErrorCancelAccount() => UIManager.ShowFloat(Global.Lang("注销申请失败"), "FloatTips");

    /// <summary>
    /// Signs out: the server is told to end the session (fire and forget, with the token, before
    /// the record goes), then the token and the record are cleared.
    /// </summary>
    public static void OnButtonLogout()
    {
        UserInfo user = Session.User;
        if (!user.IsNull())
        {
            PlatformUtils.CommC2PInt("logout", 0, user.plat ?? "");
            // Only a session of its own can be ended (the demo account has none; a cancelled account's is gone).
            if (Session.Token.Length > 0) RequestLogout(user.mail ?? "", user.uid);
            Session.Clear();
            Global.Write(Compass.VAR_USR, UserInfo.Default, true);
            // The launch scene is loaded anew, so the tip is shown on it, not on the scene that goes.
            UISystem.instance.StartCoroutine(TipOnNextScene(Global.Lang("登出成功")));
        }
        UIManager.LoadScene(LaunchScreen.SCENE_NAME);
    }

    static System.Collections.IEnumerator TipOnNextScene(string tip)
    {
        yield return null;
        yield return null;
        UIManager.ShowFloat(tip, "FloatTips");
    }

    public static void RequestLogout(string mail, string uid) =>
        UISystem.HttpPost(null, ApiIndex.LOGOUT, JsonValue.NewObject().Set("mail", mail).Set("uid", uid), null);

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api == ApiIndex.CANCEL_ACCOUNT) OnRespCancelAccount(json);
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        if (api == ApiIndex.CANCEL_ACCOUNT) OnErrorCancelAccount();
    }
}

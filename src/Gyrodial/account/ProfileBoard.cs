namespace GyrodialApp;

/// <summary>
/// The user badge of the launch screen: signed out it opens the sign-in panel, signed in it shows
/// the number and name and opens the community (the account page until the community is built).
/// A fresh sign-in is completed here: the first appearance of a user number fetches the full record.
/// </summary>
public class ProfileBoard : BaseUI
{
    public UserBoard? boardUser;
    public SwitchUI? switchUI;
    public ItemConfig configItem = new();
    public Button? button;

    public const string COMMUNITY_SCENE = "DiscuzScene";

    protected override void Start()
    {
        base.Start();
        AddDataListener<UserInfo>(Compass.VAR_USR, OnUserInfoHandler);
        AddButtonListener(button, OnButtonClick);
    }

    public void OnUserInfoHandler(object? val_old, object? val_new, bool first)
    {
        UserInfo old = val_old is UserInfo o ? o : UserInfo.Default;
        UserInfo now = val_new is UserInfo n ? n : UserInfo.Default;
        configItem = now.ToItemConfig();
        UpdateUI(now);
        if (old.IsNull() && !now.IsNull())
        {
            GDebug.LogFormat("Login New User ... {0}", now.uid);
            RequestUserInfo(now);
        }
        now.Print();
    }

    public void UpdateUI(UserInfo user)
    {
        if (user.IsNull())
        {
            switchUI?.Switch(1);
            return;
        }
        switchUI?.Switch(0);
        boardUser?.SetItem(configItem);
    }

    public static void OnButtonClick()
    {
        if (Session.User.IsNull())
            UIManager.ShowPanel<LoginPanel>();
        else if (SceneManager.IsRegistered(COMMUNITY_SCENE))
            UIManager.LoadScene(COMMUNITY_SCENE);
        else
            UIManager.ShowPanel(ProfilePage.PANEL_NAME);
    }

    /// <summary>The request carries the user number it is for, so a late reply for someone else is dropped.</summary>
    public void RequestUserInfo(UserInfo user) =>
        HttpPost(ApiIndex.USERINFO, AccountRequests.UserInfo(user), user.uid);

    public static void OnRespUserInfo(JsonValue reply, object? flag)
    {
        JsonValue? member = GJson.GetField(reply, "user");
        if (member == null || !member.IsObject || !AccountRequests.StillFor(flag))
            return;
        UserInfo record = Session.User;
        record.Parse(member);
        // The shared demo account is never stored: after a restart the stored record is back.
        if (record.uid == Session.DEMO_UID) Global.Set(Compass.VAR_USR, record, false);
        else Global.Write(Compass.VAR_USR, record, true);
        UpdateScore(record.uid, record.score);
        PlatformUtils.CommC2PInt("user_info", 0, member.ToString());
    }

    public static bool UpdateScore(string uid, long score)
    {
        UserInfo record = Session.User;
        if (record.IsNull() || record.uid != uid)
            return false;
        record.score = score;
        Global.Set(Compass.VAR_USR, record, true);
        return true;
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api == ApiIndex.USERINFO) OnRespUserInfo(json, flag);
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        if (api == ApiIndex.USERINFO && Session.IsUnauthorized(request) && AccountRequests.StillFor(flag))
            Session.Expire();
    }

    /// <summary>"update_user_score" reaches the board and changes nothing.</summary>
    public override void OnEvent(UIEvent evt) => base.OnEvent(evt);
}

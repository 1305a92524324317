/*
 * Drives the launch screen and its sign-in panel as a user would, against a fresh loopback server
 * that AccountTest starts for each test. The tests fill fields and call the button handlers, wait
 * for the network to settle, then compare the outcome in the user record, the session token, the
 * tips on the scene and the logged posts. Some hand a reply or a provider report straight to its
 * handler, for cases the server would not produce on demand. Tips are read from the current scene,
 * so a new Launch() comes before assertions about a later visit.
 */
namespace Gyrodial.Tests.account;

/// <summary>The sign-in panel and the launch screen's account half, through a real server.</summary>
public class SignInTests : AccountTest
{
    const string AgreeNotice = "请先阅读并同意《用户协议》和《隐私条款》";

    public static TheoryData<string> Buttons => new() { "mail", "pin", "demo", "wx", "qq", "hw", "sa" };

    /// <summary>
    /// Calls the handler itself instead of sending a click, then runs one frame so that panels
    /// opened or closed by it are up to date. The last arm serves "sa", and any name not listed
    /// would land there too.
    /// </summary>
    static void Press(LoginPanel p, string button)
    {
        Action press = button switch
        {
            "mail" => p.OnButtonLogin,
            "pin" => p.OnButtonLoginPin,
            "demo" => p.OnButtonLoginDemo,
            "wx" => p.OnButtonLoginWX,
            "qq" => p.OnButtonLoginQQ,
            "hw" => p.OnButtonLoginHW,
            _ => p.OnButtonLoginApple,
        };
        press();
        Engine.Current.Step();
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Without_the_agreement_every_button_only_shows_the_notice_with_OK(string button)
    {
        Launch();
        var panel = LoginPanel(agree: false);
        // The fields for both ways of signing in hold well-formed values, so a refusal comes from
        // the unticked agreement and not from a missing input.
        panel.inputMail!.Text = "ann@example.org";
        panel.inputPassword!.Text = "correct horse";
        panel.inputUid!.Text = "100001";
        panel.inputPin!.Text = "246810";
        Press(panel, button);

        var notice = Assert.IsType<ConfirmPanel>(Top<ConfirmPanel>());
        Assert.Equal(AgreeNotice, notice.TxtInfo!.Value);
        // The label's parent is the cancel button itself; with it inactive the notice leaves OK as
        // the one answer.
        Assert.False(notice.TxtCancel!.SceneObject.Parent!.ActiveSelf);
        Assert.False(panel.IsDestroyed);
        Assert.DoesNotContain(NetLog, l => l.StartsWith("network post", StringComparison.Ordinal));
        Assert.DoesNotContain(Host.Commands, c => c.cmd == "login");
        // No post, no host login and no user together show that the handler stopped at the notice,
        // whichever route the button takes.
        Assert.True(User.IsNull());
    }

    // Client-side checks: the tip, and no post.
    [Theory]
    [InlineData("mail", "Ann <ann@example.org>", "correct horse", "请输入合法的邮箱地址")]
    [InlineData("mail", "ann@example.org", "", "请输入密码")]
    [InlineData("pin", "", "246810", "用户号不能为空")]
    [InlineData("pin", "100001", "", "PIN码不能为空")]
    [InlineData("pin", "100001", "24681", "PIN码应为6位数字")]
    public void Bad_input_is_refused_before_anything_is_sent(string button, string who, string secret, string tip)
    {
        Launch();
        var panel = LoginPanel();
        if (button == "mail") { panel.inputMail!.Text = who; panel.inputPassword!.Text = secret; }
        else { panel.inputUid!.Text = who; panel.inputPin!.SetTextWithoutNotify(secret); }
        Press(panel, button);
        // The whole list is compared, so a second tip for the same press would fail as well. In
        // the first row the address is rejected for its display name and angle brackets, although
        // a valid address sits inside them.
        Assert.Equal([tip], Tips());
        Assert.False(panel.IsDestroyed);
        Assert.DoesNotContain(NetLog, l => l.StartsWith("network post", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pin_field_takes_six_digits_only()
    {
        Launch();
        var panel = LoginPanel();
        Assert.Equal((6, ContentType.IntegerNumber), (panel.inputPin!.CharacterLimit, panel.inputPin.ContentType));
        panel.inputPin.Text = "";
        // Letters are dropped before the limit counts: "12a34567" becomes "1234567" and is cut to
        // "123456". Cutting to six first would leave "12a345" and end as "12345".
        panel.inputPin.Insert("12a34567");
        Assert.Equal("123456", panel.inputPin.Text);
    }

    [Fact]
    public void Mail_sign_in_signs_in_with_a_token_and_the_badge_completes_the_record()
    {
        Launch();
        // Returns once the sign-in and the badge's userinfo request have both been answered, so
        // the assertions below see the completed record. The mixed-case address is what makes the
        // lower-case check mean something.
        SignIn(mail: "Ann@Example.ORG", password: "correct horse");

        // The server is new for this test and gives its first account the number 100001; with no
        // name set, the nick is "用户" followed by that number.
        Assert.Equal(("100001", "apple", "ann@example.org", "用户100001"), (User.uid, User.plat, User.mail, User.nick));
        Assert.Matches("^[0-9a-f]{64}$", Session.Token);
        Assert.Null(Top<LoginPanel>());
        Assert.Equal(("#100001", "用户100001"), (Board.boardUser!.textUid!.Value, Board.boardUser.textNick!.Value));
        Assert.True(Board.boardUser.SceneObject.ActiveSelf);
        // The address went in lower case (the record above); it, the password, the token and the PIN never reach the log.
        Assert.Contains("\"mail\":\"***\"", Posts("login").Single());
        Assert.DoesNotContain("ann@example.org", string.Join('\n', Host.Logged) + string.Join('\n', Console), StringComparison.OrdinalIgnoreCase);
        var log = string.Join('\n', Host.Logged) + string.Join('\n', Console);
        Assert.DoesNotContain("correct horse", log);
        // The encoded form is searched for too, since Base64 can be turned back into the password
        // by anyone who reads the log.
        Assert.DoesNotContain(GCrypto.Base64Encode("correct horse"), log);
        Assert.DoesNotContain(Session.Token, log);
        Assert.Contains("\"token\":\"***\"", Posts("userinfo").Single());
        // The token and the record live on in the preference file.
        Restart();
        // The reset emptied memory, so the number can come back here only through the stored
        // record that the newly added member loads.
        Assert.Equal("100001", Global.AddMember<GyrodialApp.Compass>()!.User.Get().uid);
        Assert.Matches("^[0-9a-f]{64}$", Session.Token);
    }

    [Theory]
    [InlineData("""{"code":200}""")]
    [InlineData("""{"code":200,"uid":"0"}""")]
    public void A_login_reply_without_a_user_number_keeps_the_panel_open(string reply)
    {
        Launch();
        var panel = LoginPanel();
        // Both replies report success with code 200, yet lack a usable number: one has no uid, the
        // other has "0", which means nobody. They go directly to the panel, once as a mail reply
        // and once as a PIN reply.
        panel.OnHttpResponse(ApiIndex.LOGIN, JsonValue.Parse(reply)!, null);
        panel.OnHttpResponse(ApiIndex.LOGINPIN, JsonValue.Parse(reply)!, null);
        Engine.Current.Step();
        Assert.False(panel.IsDestroyed);
        // Needed beside the check below, because Assert.All passes on an empty list.
        Assert.NotEmpty(Tips());
        Assert.All(Tips(), t => Assert.Equal("登录失败！", t));
        Assert.True(User.IsNull());
    }

    [Fact]
    public void Pin_sign_in_exact_and_empty_pin_and_a_wrong_one()
    {
        Launch();
        SignIn();
        // Four digits are neither empty nor six, so the change is refused with the tip; ChangePin
        // returns when a new tip appears or the panel closes.
        ChangePin("2468");
        Assert.Equal(["PIN码要么为空，要么为6位数字"], Tips());
        ChangePin("246810");
        Assert.Contains("PIN码修改成功", Tips());
        ProfilePage.OnButtonLogout();
        Launch();
        Assert.True(User.IsNull());
        Assert.Equal("", Session.Token);

        var panel = LoginPanel();
        panel.inputUid!.Text = "100001";
        panel.inputPin!.Text = "111111";
        panel.OnButtonLoginPin();
        // Waits for the reply and not for a closed panel, because a wrong PIN must leave the panel
        // open. The same panel, with its user number still filled in, is then used for the correct
        // PIN.
        Assert.True(Settle());
        Assert.Contains("登录失败！", Tips());
        Assert.False(panel.IsDestroyed);

        panel.inputPin.Text = "246810";
        panel.OnButtonLoginPin();
        Assert.True(Until(() => panel.IsDestroyed));
        // The mail was never typed on this route, so finding it here shows that the PIN led to the
        // account made by the mail sign-in.
        Assert.Equal(("100001", "ann@example.org"), (User.uid, User.mail));

        // An empty PIN removes it: the same PIN no longer signs in.
        ChangePin("");
        Assert.True(Settle());
        var posted = Posts("pin").Last();
        // Even an empty PIN is logged as "***", so the log does not tell a removed PIN from a
        // changed one.
        Assert.Contains("\"pin\":\"***\"", posted);
        ProfilePage.OnButtonLogout();
        Launch();
        panel = LoginPanel();
        panel.inputUid!.Text = "100001";
        panel.inputPin!.Text = "246810";
        panel.OnButtonLoginPin();
        Assert.True(Settle());
        Assert.True(User.IsNull());
    }

    [Fact]
    public void Sign_out_ends_the_session_on_the_server_too()
    {
        Launch();
        SignIn();
        // Copied before signing out, because the logout clears Session.Token and the replay below
        // needs the old value.
        string token = Session.Token;
        ProfilePage.OnButtonLogout();
        Assert.True(Settle());
        // The recorded entry is command, default answer and payload: the numeric default 0 is kept
        // as text, and the payload is the platform of the account that signed out.
        Assert.Contains(("logout", "0", "apple"), Host.Commands);
        // The tip is on the launch scene that was loaded anew.
        Assert.True(Until(() => Tips().Contains("登出成功"), 5));

        // The old token, replayed, is refused.
        var probe = Gyrodial.Tests.ui.http.HttpProbe.Create();
        // Puts the client back into a signed-in state by hand, with the old token and a matching
        // record, so that the request really goes out and the refusal has to come from the server.
        Session.Keep(token);
        Global.Set(GyrodialApp.Compass.VAR_USR, UserInfo.AppleUser("100001", ""), true);
        probe.HttpPost(ApiIndex.USERINFO, JsonValue.NewObject().Set("uid", "100001"), "x");
        Assert.True(Until(() => probe.Finished));
        Assert.Equal("error:userinfo:x:request", probe.Journal[0]);
    }

    [Fact]
    public void A_restart_refreshes_once_and_a_dead_sign_in_is_cleared_with_a_tip()
    {
        Launch();
        SignIn();
        // Plays a new process: memory is reset while the files stay, the record's owner is added
        // again, and Game.once returns to false so that the launch refresh may run once more.
        Restart();
        Compass = Global.AddMember<GyrodialApp.Compass>()!;
        _ = UISystem.instance;
        Game.once = false;
        // Without this the wait below could be met by a user_info command left over from the first
        // sign-in.
        Host.Commands.Clear();
        Launch();
        Assert.True(Until(() => Host.Commands.Any(c => c.cmd == "user_info")));
        Assert.Single(Posts("userinfo"));
        // A second arrival in the same run asks nothing.
        Launch();
        Assert.True(Settle());
        Assert.Single(Posts("userinfo"));
        Assert.Equal("100001", User.uid);

        // The server forgot the session: the next run's refresh clears it.
        Restart();
        Compass = Global.AddMember<GyrodialApp.Compass>()!;
        _ = UISystem.instance;
        Game.once = false;
        // Has the shape of a real token, 64 hexadecimal digits, but the server never issued it,
        // which to the client looks the same as a forgotten session.
        Session.Keep(new string('a', 64));
        Launch();
        Assert.True(Until(() => User.IsNull()));
        Assert.Equal("", Session.Token);
        Assert.Contains("登录已过期，请重新登录", Tips());
        // One more reset shows that the cleared record reached the preference file; otherwise the
        // dead sign-in would return at the next start.
        Restart();
        Assert.True(Global.AddMember<GyrodialApp.Compass>()!.User.Get().IsNull());
    }

    [Fact]
    public void A_late_reply_for_another_user_changes_nothing()
    {
        Launch();
        SignIn();
        var before = User.ToString();
        var reply = JsonValue.Parse("""{"code":200,"user":{"uid":"100077","name":"","mail":"x@y.org"}}""")!;
        // The reply and its tag both name 100077 while 100001 is signed in, as when the user
        // changes before an answer arrives. The badge and the screen each handle userinfo, so both
        // are tried.
        Board.OnHttpResponse(ApiIndex.USERINFO, reply, "100077");
        Scene.GetScreen()!.OnHttpResponse(ApiIndex.USERINFO, reply, "100077");
        // The tag "0" fits a request made while nobody was signed in; its answer must not replace
        // the user who has signed in since.
        Scene.GetScreen()!.OnHttpResponse(ApiIndex.AUTH, JsonValue.Parse("""{"code":200,"uid":"100077","token":"t"}""")!, "0");
        Assert.Equal(before, User.ToString());
    }

    [Fact]
    public void Demo_account_lives_in_memory_and_cannot_be_cancelled()
    {
        Launch();
        var panel = LoginPanel();
        panel.OnButtonLoginDemo();
        Engine.Current.Step();
        // The demo button does not sign in at once; it asks first, and the record changes after
        // this confirmation.
        Top<ConfirmPanel>()!.OnButtonYes();
        Engine.Current.Step();
        Assert.True(panel.IsDestroyed);
        Assert.Equal(("100000", "me"), (User.uid, User.plat));
        Assert.Equal("#100000", Board.boardUser!.textUid!.Value);
        // The badge's fresh-sign-in request works without a token for the demo account.
        Assert.True(Until(() => Host.Commands.Any(c => c.cmd == "user_info"), 5), string.Join("\n", NetLog));
        Assert.DoesNotContain("\"token\"", Posts("userinfo").Single());

        var page = OpenPage();
        // Skips the confirmation dialogs and goes straight to the request, which turns the demo
        // account away with a tip before anything is posted.
        page.RequestCancelAccount();
        Engine.Current.Step();
        Assert.Contains("体验帐号没有注销功能", Tips());
        Assert.Empty(Posts("cancel_account"));
        // Signing the demo account out posts nothing: it has no session to end.
        ProfilePage.OnButtonLogout();
        Assert.True(Settle());
        Assert.Empty(Posts("logout"));
        Assert.True(User.IsNull());

        Restart();
        Assert.True(Global.AddMember<GyrodialApp.Compass>()!.User.Get().IsNull());
    }

    [Fact]
    public void Cancelling_without_a_user_sends_no_fields_and_cancelling_ends_the_account()
    {
        Launch();
        var page = OpenPage();
        page.RequestCancelAccount();
        Assert.True(Settle());
        // The body opens directly with "app", so no user field stands before it. The request is
        // still sent, and the failure tip comes from its answer.
        Assert.Matches("^network post <cancel_account>:\\{\"app\"", Posts("cancel_account").Single());
        Assert.Contains("注销申请失败", Tips());

        SignIn();
        page = OpenPage();
        // This route asks twice before it posts. The panels share one type, so the OK caption
        // tells them apart: "注销申请" on the second question and "再见" on the farewell, which is
        // waited for because it follows the server's reply.
        page.OnButtonCancelAccount();
        Engine.Current.Step();
        Top<ConfirmPanel>()!.OnButtonYes();
        Engine.Current.Step();
        var second = Top<ConfirmPanel>()!;
        Assert.Equal("注销申请", second.TxtOK!.Value);
        second.OnButtonYes();
        Assert.True(Until(() => Top<ConfirmPanel>() is { } c && c.TxtOK!.Value == "再见"));
        Top<ConfirmPanel>()!.OnButtonYes();
        Assert.True(Settle());
        Assert.True(User.IsNull());
        Assert.Equal("", Session.Token);
        Assert.Empty(Posts("logout"));

        Launch();
        var panel = LoginPanel();
        panel.inputMail!.Text = "ann@example.org";
        panel.inputPassword!.Text = "correct horse";
        // The address and password that signed in above now fail, so the account is gone on the
        // server and this attempt does not create it again.
        panel.OnButtonLogin();
        Assert.True(Settle());
        Assert.True(User.IsNull());
        Assert.Contains("登录失败！", Tips());
    }

    [Fact]
    public void Listener_on_an_already_signed_in_record_asks_nothing()
    {
        Compass.User.Write(UserInfo.AppleUser("100001", "x"), true);
        // Holds back the launch refresh, so a userinfo post could come only from the badge's
        // listener reacting to the record it finds on arrival.
        Game.once = true;
        Launch();
        Assert.True(Settle());
        Assert.Empty(Posts("userinfo"));
        Assert.Equal("#100001", Board.boardUser!.textUid!.Value);
    }
}

/// <summary>The host's provider reports on the launch screen.</summary>
public class ProviderReportTests : AccountTest
{
    static string B64(string json) => GCrypto.Base64Encode(json);

    // A JWT-shaped identity token whose payload names the e-mail and the subject (URL-safe Base64).
    static readonly string IdToken = "eyJhbGciOiJub25lIn0." +
        Convert.ToBase64String("{\"email\":\"ann@icloud.example\",\"sub\":\"001.abc\"}"u8.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_') + ".sig";

    /// <summary>
    /// Columns are the event, the report, the expected name and icon, the tip and the number of
    /// auth posts. SA_REFRESH and SA_LOGIN carry the same token and differ in the post alone. For
    /// QQ the icon is taken from figureurl_qq_2, but only when figureurl is present too: the row
    /// without it ends with an empty icon. A failed report leaves "old.png" in place.
    /// </summary>
    [Theory]
    [InlineData("SA_REFRESH", "sa-token", "ann@icloud.example", "", null, 0)]
    [InlineData("SA_LOGIN", "sa-token", "ann@icloud.example", "", null, 1)]
    [InlineData("SA_LOGIN", """{"error":"1","error_description":"cancelled"}""", "", "old.png", "认证失败:<cancelled>", 0)]
    [InlineData("SA_LOGIN", "", "", "old.png", "认证失败:返回为空！", 0)]
    [InlineData("QQ_GET_INFO", """{"nickname":"Q","figureurl_qq_2":"http:\/\/q\/2.png"}""", "Q", "", null, 0)]
    [InlineData("QQ_GET_INFO", """{"nickname":"Q","figureurl":"x","figureurl_qq_2":"http:\/\/q\/2.png"}""", "Q", "http://q/2.png", null, 0)]
    [InlineData("WX_GET_INFO", """{"nickname":"W","headimgurl":"http:\/\/w\/h.png"}""", "W", "http://w/h.png", null, 0)]
    public void Reports_update_the_record_and_only_a_sign_in_posts(string evt, string report, string name, string icon, string? tip, int auths)
    {
        var screen = Launch();
        var record = User;
        // User is a struct, so this edits a copy, and the Write below is what puts it back. The
        // planted icon shows whether a report replaced, emptied or kept it.
        record.icon = "old.png";
        Global.Write(GyrodialApp.Compass.VAR_USR, record, true);
        // "sa-token" is a marker, not a report: it is swapped for a token object here because
        // attribute arguments must be constants and IdToken is computed.
        string json = report == "sa-token" ? "{\"id_token\":\"" + IdToken + "\",\"access_token\":\"acc\",\"refresh_token\":\"ref\"}" : report;
        screen.OnEvent(new UIEvent(screen.SceneObject, evt, json.Length == 0 ? "" : B64(json)));
        Assert.True(Settle());

        Assert.Equal((name, icon), (User.name ?? "", User.icon ?? ""));
        Assert.Equal(tip == null ? [] : [tip], Tips());
        Assert.Equal(auths, Posts("auth").Count);
        if (auths > 0)
        {
            // The identity token goes along for the server to verify, masked in the log; no verifier
            // is configured here, so the sign-in is refused and the record stays signed out.
            Assert.Contains("\"id_token\":\"***\"", Posts("auth").Single());
            Assert.Contains("\"unionid\":\"001.abc\"", Posts("auth").Single());
            Assert.True(User.IsNull());
        }
    }

    [Theory]
    [InlineData("wx")]
    [InlineData("qq")]
    [InlineData("hw")]
    [InlineData("sa")]
    public void Provider_buttons_hand_the_route_to_the_host_and_close(string route)
    {
        Launch();
        var panel = LoginPanel();
        Action press = route switch { "wx" => panel.OnButtonLoginWX, "qq" => panel.OnButtonLoginQQ, "hw" => panel.OnButtonLoginHW, _ => panel.OnButtonLoginApple };
        press();
        Engine.Current.Step();
        Assert.Contains(("login", "0", route), Host.Commands);
        // The panel closes on the hand-over itself; no provider report has arrived at this point.
        Assert.True(panel.IsDestroyed);
    }
}

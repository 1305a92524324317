/*
 * Checks where the text panels take their text from (packaged, downloaded or web) and which tip
 * appears when there is none. Load opens a panel and waits until loading ends, and Shown turns the
 * result into one string, "text:..." or "tip:...", that tests compare. A RawServer takes the live
 * server's place where requests are counted or their address is read. FileText puts local copies
 * in the writable folder, either to be found or to prove that they are ignored. The last tests
 * cover the packaged content panel, the contact image and the match between packaged and server
 * texts.
 */
using Gyrodial.Tests.ui.http;

namespace Gyrodial.Tests.shell;

/// <summary>The text panels' sources in their order, and every outcome of the web text, against a real server.</summary>
public class WebTextPanelTests : ShellTest, IAsyncLifetime
{
    LiveServer _live = null!;

    /// <summary>
    /// The blank tsl file gives the case of a web answer without any text in it. Panels need a
    /// scene to open in, hence the empty one and its first frame.
    /// </summary>
    public Task InitializeAsync()
    {
        _live = LiveServer.Start(content: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "texts"));
            // An operator's list left blank by mistake.
            File.WriteAllText(Path.Combine(dir, "texts", "tsl.txt"), " \n\t\n");
        });
        UseServer(_live.Root);
        SceneBuilder.Create<BaseScene>("Texts");
        Engine.Current.Step();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // WebTimeout is static and one case shortens it to 300 ms, so it is set back for the tests
        // that follow.
        WebTextPanel.WebTimeout = TimeSpan.FromSeconds(8);
        await _live.DisposeAsync();
    }

    /// <summary>Opens a panel through <paramref name="open"/> and waits until it has stopped loading.</summary>
    static WebTextPanel Load(Action open)
    {
        open();
        Engine.Current.Step();
        var panel = OpenPanel<WebTextPanel>()!;
        Assert.NotNull(panel);
        // Loading is over when the content is visible or when the tip is no longer the loading
        // tip; the second half covers failures, which never show the content.
        Assert.True(Until(() => panel.textContent!.SceneObject.ActiveSelf || panel.textTips!.Value != Global.Lang("加载中...")));
        return panel;
    }

    /// <summary>
    /// The prefix tells a shown text from a tip, so a tip with the same words cannot pass for
    /// content.
    /// </summary>
    static string Shown(WebTextPanel panel) =>
        panel.textContent!.SceneObject.ActiveSelf ? "text:" + panel.textContent.Value : "tip:" + panel.textTips!.Value;

    /// <summary>
    /// Returns the text it wrote, so a caller can use it as the expected value.
    /// </summary>
    static string FileText(string relative, string text)
    {
        string path = FileUtils.GetWritablePath(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return text;
    }

    /// <summary>
    /// "closed" is a port with no listener and "silent" a server that accepts but does not answer
    /// in time; both end in the same network tip. A 404 is told apart by its number, and a blank
    /// text has its own tip.
    /// </summary>
    public static TheoryData<string, string, string> WebOutcomes => new()
    {
        // type, server, what the panel shows
        { "pil", "live", "text:个人信息收集清单" },
        { "tsl", "live", "tip:获取失败！\n请检查网络" },
        { "nosuch", "live", "tip:返回错误:404" },
        { "pil", "closed", "tip:网络错误！" },
        { "pil", "silent", "tip:网络错误！" },
    };

    [Theory]
    [MemberData(nameof(WebOutcomes))]
    public void TheWebTextShowsTheTextOrTheTipOfWhatWentWrong(string type, string server, string shown)
    {
        // The 10 seconds lie far beyond the 300 ms timeout set below, so the panel gives up first.
        using var silent = new RawServer { Respond = (_, _, t) => Task.Delay(TimeSpan.FromSeconds(10), t) };
        if (server == "closed")
            UseServer($"http://127.0.0.1:{RawServer.ClosedPort()}/");
        if (server == "silent")
        {
            UseServer(silent.Root);
            WebTextPanel.WebTimeout = TimeSpan.FromMilliseconds(300);
        }
        // A local copy never stands in for a text that only the web has.
        FileText("policy/" + type + ".txt", "stale local copy");

        var panel = Load(() => GFunc.ShowWebText("个人信息收集清单", type, LoadTextMethod.WEB));
        // Tips are translated, so the four characters of "tip:" are cut off, the rest goes through
        // Lang and the prefix is put back. Texts are compared as they stand, by their beginning
        // only.
        string expected = shown.StartsWith("text:", StringComparison.Ordinal) ? shown : "tip:" + Global.Lang(shown[4..]);
        Assert.StartsWith(expected, Shown(panel));
        Assert.Equal(Global.Lang("个人信息收集清单"), panel.textCaption!.Value);
    }

    [Fact]
    public void TheWebTextIsInTheUsersLanguageAndItsQueryIsEscaped()
    {
        Restart();
        // The language answer has to be in place before UISystem starts and UpdateAppInfo runs, so
        // it comes between them and Restart.
        Host.StrAnswers["get_language"] = "en_US";
        _ = UISystem.instance;
        Game.UpdateAppInfo();
        SceneBuilder.Create<BaseScene>("Texts");
        Engine.Current.Step();
        var panel = Load(GFunc.ShowPersonInfoList);
        Assert.StartsWith("text:Personal information collected", Shown(panel));
        // The close button is a button word, not the switch word "关闭" that reads "Off".
        Assert.Equal("Back", panel.SceneObject.FindDeep("ButtonClose")!.GetComponentInChildren<Text>()!.Value);
        // The copy consent downloads is the user's language too.
        var res = UISystem.instance.GetComponent<ResSystem>()!;
        // Fetches the policy into the downloaded copy, which the next panel reads; the wait keeps
        // the panel from opening before the copy is there.
        res.Check("policy");
        Assert.True(Until(() => !res.IsChecking));
        Assert.StartsWith("text:Gyrodial Privacy Policy", Shown(Load(GFunc.ShowPrivacyPolicy)));

        using var raw = new RawServer();
        raw.Respond = (_, s, t) => RawServer.Reply(s, 200, "ok", t);
        UseServer(raw.Root);
        Load(() => GFunc.ShowWebText("用户协议", "a&b c/中", LoadTextMethod.WEB));
        string path = Assert.Single(raw.Requests).Path;
        // Each reserved character in the type is escaped, so "a&b c/中" becomes
        // a%26b%20c%2F%E4%B8%AD and the "&" cannot start a new parameter.
        Assert.Matches(@"^/rawtext\.php\?type=a%26b%20c%2F%E4%B8%AD&app=com\.tarnwick\.gyrodial&ver=1023&channel=MI&lang=en_US&rnd=[0-9]{10}$", path);
        // Decoding the query gives back the type as it was passed. The host "h" only makes the
        // address absolute so that Uri can parse it.
        Assert.Equal("a&b c/中", System.Web.HttpUtility.ParseQueryString(new Uri("http://h" + path).Query)["type"]);
    }

    [Fact]
    public void TheAgreementAndPolicyComeFromTheDownloadedCopyWithoutARequest()
    {
        using var raw = new RawServer();
        UseServer(raw.Root);
        string policy = FileText("res/policy", "隐私政策（已下载）");
        string agreement = FileText("res/agreement", "用户协议（已下载）");
        FileText("policy/privacy.txt", "nothing reads this for the policy");

        Assert.Equal("text:" + policy, Shown(Load(GFunc.ShowPrivacyPolicy)));
        Assert.Equal("text:" + agreement, Shown(Load(GFunc.ShowUserAgreement)));
        // Two panels were shown and the server saw nothing, so both texts came from the files
        // under res.
        Assert.Empty(raw.Requests);

        // Without a downloaded copy the web is asked.
        File.Delete(FileUtils.GetWritablePath("res/policy"));
        Load(GFunc.ShowPrivacyPolicy);
        Assert.StartsWith("/rawtext.php?type=privacy&", Assert.Single(raw.Requests).Path);
    }

    /// <summary>
    /// Packaged text wins over the web when both are allowed, an empty type is refused whatever the
    /// sources, and a web-only text without a network stops at a tip. An unknown type with local
    /// sources alone ends with the content shown.
    /// </summary>
    [Theory]
    [InlineData("pil", LoadTextMethod.RES | LoadTextMethod.WEB, true, "text:个人信息收集清单")]
    [InlineData("", LoadTextMethod.RES | LoadTextMethod.FILE | LoadTextMethod.WEB, true, "tip:参数为空！")]
    [InlineData("pil", LoadTextMethod.WEB, false, "tip:当前网络不可用！")]
    [InlineData("nosuch", LoadTextMethod.RES | LoadTextMethod.FILE, true, "text:")]
    public void PackagedTextsEmptyTypesAndNoNetworkNeedNoRequest(string type, LoadTextMethod method, bool network, string shown)
    {
        using var raw = new RawServer();
        UseServer(raw.Root);
        Network.Override = network;
        var panel = Load(() => GFunc.ShowWebText("标题", type, method));
        // Tips are translated before comparing. The bare "text:" of the last case matches whatever
        // the content is, so that case checks only that the content area is shown.
        string expected = shown.Length > 4 && shown.StartsWith("tip:", StringComparison.Ordinal) ? "tip:" + Global.Lang(shown[4..]) : shown;
        Assert.StartsWith(expected, Shown(panel));
        Assert.Empty(raw.Requests);
    }

    [Fact]
    public void ContentPanelsShowPackagedTextsInTheLanguageAndKeepTheirTextWhenOneIsMissing()
    {
        GFunc.ShowSubscribePolicy();
        Engine.Current.Step();
        var panel = OpenPanel<ContentPanel>()!;
        Assert.StartsWith("订阅与付费说明", panel.TxtContent!.Value);
        // Rich text is off, so the tags in "<b>as typed</b>" below are shown as characters.
        Assert.False(panel.TxtContent.SupportRichText);

        // A missing asset leaves the former text in place instead of blanking the panel.
        panel.SetTextAsset("Texts/nothing-here");
        Assert.StartsWith("订阅与付费说明", panel.TxtContent.Value);
        panel.SetText("<b>as typed</b>");
        Assert.Equal("<b>as typed</b>", panel.TxtContent.Value);
    }

    [Fact]
    public void TheContactPanelShowsTheEmblemRestoredFromItsScrambledBytes()
    {
        GFunc.ShowContact();
        Engine.Current.Step(2);
        var code = OpenPanel<BasePanel>()!.SceneObject.GetComponentInChildren<CodeImage>()!;
        var image = code.GetComponent<Image>()!;
        Assert.NotNull(image.Sprite);
        Assert.Equal(new Vector2(160, 160), code.RectTransform!.SizeDelta);
        // A repeated Show keeps the 160-wide image, and Reset takes the sprite away.
        code.Show();
        Assert.Equal(160, image.Sprite!.Texture.Width);
        code.Reset();
        Assert.Null(image.Sprite);
    }

    /// <summary>
    /// Seven texts in three languages make 21 pairs. Names differ between the sides: "privacy" is
    /// "policy" on the server, "subscribe-policy" is "subscribe", and the suffix "_zh_TW" is lower
    /// case there. An edit on one side must be repeated on the other.
    /// </summary>
    [Fact]
    public void EveryPackagedTextHasItsThreeLanguagesAndTheServerShipsTheSame()
    {
        string packaged = Path.Combine(AppContext.BaseDirectory, "Resources", "Texts");
        string shipped = Path.Combine(AppContext.BaseDirectory, "ServerContent", "texts");
        (string app, string server)[] pairs =
        [
            ("agreement", "agreement"), ("privacy", "policy"), ("pil", "pil"), ("tsl", "tsl"),
            ("permission", "permission"), ("rule", "rule"), ("subscribe-policy", "subscribe"),
        ];
        foreach (var (app, server) in pairs)
        foreach (var (suffix, serverSuffix) in new[] { ("", ""), ("_en", "_en"), ("_zh_TW", "_zh_tw") })
        {
            string text = File.ReadAllText(Path.Combine(packaged, app + suffix + ".txt"));
            // More than 80 characters after trimming rules out a blank or stub file, which would
            // otherwise pass if both sides had it.
            Assert.True(text.Trim().Length > 80, app + suffix);
            Assert.Equal(text, File.ReadAllText(Path.Combine(shipped, server + serverSuffix + ".txt")));
        }
    }
}

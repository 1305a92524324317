/*
 * Checks what a FuncButton does for each style, from opening a panel to sharing and offering an
 * update, along with the DescButton that shows its own text. The pure rules for versions and
 * addresses are called directly. The styles are run through FuncButton.Run, followed by Settle,
 * and the result is read from BasePanel.stackPanels or from the commands sent to the host. The
 * update button is different: it decides at its start whether to stay visible, so its
 * configuration must be in place before the engine steps.
 */
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.ui.widgets;

public class FuncButtonTests : DialogTest
{
    public FuncButtonTests()
    {
        Open();
        Game.UpdateAppInfo();
    }

    /// <summary>
    /// The text is trimmed and must then consist of digits, so "+1024", "1.1" and "1024a" offer
    /// nothing although they begin like larger numbers. An equal version is no update. 99999999999
    /// does not fit an int and is refused rather than wrapped or thrown.
    /// </summary>
    [Theory]
    [InlineData("1024", 1023, true)]
    [InlineData("1023", 1023, false)]
    // Compared as numbers: as texts "999" would sort after "1023".
    [InlineData("999", 1023, false)]
    [InlineData("10000", 1023, true)]
    [InlineData(" 1100 ", 1023, true)]
    [InlineData("0", 1023, false)]
    [InlineData("", 1023, false)]
    [InlineData("1.1", 1023, false)]
    [InlineData("1024a", 1023, false)]
    [InlineData("+1024", 1023, false)]
    [InlineData("99999999999", 1023, false)]
    public void TheUpdateIsOfferedOnlyForALargerWholeNumber(string ver, int code, bool offered) =>
        Assert.Equal(offered, FuncButton.IsUpdateOffered(ver, code));

    /// <summary>
    /// A null expectation stands for GApp.URL_ROOT. An address is used just when it begins with the
    /// http or https scheme; other schemes, an empty text and an address without a scheme fall back
    /// to the application's page.
    /// </summary>
    [Theory]
    [InlineData("https://dl.example.org/gyrodial/1.1/", "https://dl.example.org/gyrodial/1.1/")]
    [InlineData("http://example.org/get?v=1024", "http://example.org/get?v=1024")]
    [InlineData("", null)]
    [InlineData("ftp://example.org/gyrodial.tar", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("example.org/gyrodial", null)]
    public void TheUpdateOpensTheSectionsWebAddressElseTheApplicationsPage(string url, string? expected) =>
        Assert.Equal(expected ?? GApp.URL_ROOT, FuncButton.UpdateURL(url));

    [Theory]
    [InlineData("1024", true)]
    [InlineData("999", false)]
    [InlineData("soon", false)]
    [InlineData(null, false)]
    public void AnUpdateButtonStaysOnlyWhenTheServerOffersANewerVersion(string? ver, bool shown)
    {
        var update = Global.GetMember<GConfigManager>()!.GetConfig("update")!;
        var reply = JsonValue.NewObject();
        // With null the reply has no "ver" member at all, which must count as no update.
        if (ver != null) reply.Set("ver", ver);
        update.SetConfig(reply);

        var o = RectTransform.Create("Update", Scene.screenLayer).SceneObject;
        o.AddComponent<Button>();
        var other = RectTransform.Create("Theme", Scene.screenLayer).SceneObject;
        other.AddComponent<Button>();
        o.AddComponent<FuncButton>().style = FuncButton.Style.Update;
        // The Theme button is the control: it shows that hiding depends on the Update style and
        // not on the component itself.
        other.AddComponent<FuncButton>().style = FuncButton.Style.Theme;
        Engine.Current.Step();

        Assert.Equal(shown, o.ActiveSelf);
        Assert.True(other.ActiveSelf);
    }

    [Theory]
    [InlineData(FuncButton.Style.Option, "OptionPanel")]
    [InlineData(FuncButton.Style.Theme, "ThemePanel")]
    [InlineData(FuncButton.Style.Domain, "DomainPanel")]
    [InlineData(FuncButton.Style.Suggest, "SuggestPanel")]
    [InlineData(FuncButton.Style.Log, "LogPanel")]
    [InlineData(FuncButton.Style.Agreement, "WebTextPanel")]
    [InlineData(FuncButton.Style.Privacy, "WebTextPanel")]
    [InlineData(FuncButton.Style.PersonInfoList, "WebTextPanel")]
    [InlineData(FuncButton.Style.ThirdShareList, "WebTextPanel")]
    [InlineData(FuncButton.Style.Permission, "ContentPanel")]
    [InlineData(FuncButton.Style.AgreementAndPrivacy, "ContentPanel")]
    [InlineData(FuncButton.Style.SubscribePolicy, "ContentPanel")]
    [InlineData(FuncButton.Style.Contact, "ContactPanel")]
    public void APanelButtonOpensItsPanel(FuncButton.Style style, string panel)
    {
        FuncButton.Run(style);
        Settle();
        // Index 0 holds the panel just opened. Several styles share a panel type, so this checks
        // the kind of panel and not its content.
        Assert.Equal(panel, BasePanel.stackPanels[0].Name);
    }

    /// <summary>
    /// Both styles open a WebTextPanel, so its caption is what tells them apart.
    /// </summary>
    [Theory]
    [InlineData(FuncButton.Style.Agreement, "用户协议")]
    [InlineData(FuncButton.Style.Privacy, "隐私政策")]
    public void TheTextButtonsOpenTheirTextByTitle(FuncButton.Style style, string caption)
    {
        FuncButton.Run(style);
        Settle();
        var panel = Assert.IsType<WebTextPanel>(BasePanel.stackPanels[0]);
        Assert.Equal(caption, panel.textCaption!.Value);
    }

    [Theory]
    [InlineData(FuncButton.Style.None)]
    [InlineData(FuncButton.Style.MoreApp)]
    public void TheInertStylesDoNothing(FuncButton.Style style)
    {
        FuncButton.Run(style);
        Settle();
        Assert.Empty(BasePanel.stackPanels);
        // Logging and asking for the language happen without a button, so these two commands are
        // left out; any other would mean the style had acted.
        Assert.DoesNotContain(Host.Commands, c => c.cmd != "write_log" && c.cmd != "get_language");
    }

    [Fact]
    public void ADescButtonShowsItsTextInTheContentPanel()
    {
        var rt = RectTransform.Create("Desc", Scene.screenLayer);
        rt.SizeDelta = new Vector2(200, 80);
        rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<Button>();
        rt.SceneObject.AddComponent<DescButton>().m_Text = "<b>罗经</b>说明";
        // Lets the button start before the click, and the second Settle lets the panel open before
        // it is read. The markup in the text must arrive unchanged.
        Settle();
        InputScript.Click(rt);
        Settle();
        var panel = Assert.IsType<ContentPanel>(BasePanel.stackPanels[0]);
        Assert.Equal("<b>罗经</b>说明", panel.TxtContent!.Value);
    }

    [Fact]
    public void FeedbackOpensTheFeedbackPanel()
    {
        FuncButton.Run(FuncButton.Style.Feedback);
        Settle();
        Assert.IsType<FBMainPanel>(Assert.Single(BasePanel.stackPanels));
        var tip = Scene.floatLayer!.GetComponentsInChildren<Text>().Select(t => t.Value);
        // The text is a notice that feedback is coming soon; opening the panel must not also raise
        // that tip.
        Assert.DoesNotContain("意见反馈功能即将上线，敬请期待", tip);
    }

    [Fact]
    public void ShareHandsTheApplicationsPageToTheHost()
    {
        FuncButton.Run(FuncButton.Style.Share);
        Settle();
        // Run alone sends nothing. The host command goes out after Choice_0 is clicked, and its
        // JSON argument carries the page address and the application's title.
        Assert.Empty(Sent("wx_share_url")); // the chooser comes first
        Click(Assert.Single(BasePanel.stackPanels), "Choice_0");
        Settle();
        var (_, json) = Assert.Single(Sent("wx_share_url"));
        var arg = JsonValue.Parse(json)!;
        Assert.Equal(GApp.URL_ROOT, arg["url"]!.AsString);
        Assert.Equal("天池罗经", arg["title"]!.AsString);
    }
}

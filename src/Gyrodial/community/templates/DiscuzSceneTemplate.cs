/*
 * Builds the community scene in code: Register hands SceneManager a factory that calls Build,
 * which lays out the head bar, the page area and the tab bar under one stretched root. ProfileTab
 * and Tabs each build one branch and return what Build has to wire up. Build stores the page
 * switcher, the topic page and the tab group in the DiscuzScreen component and then initialises
 * it. Three tabs stand over only two page objects, so a tab index is not a page index.
 */
namespace GyrodialApp;

/// <summary>
/// "DiscuzScene": a head bar with the way back, the pages (the account page, the topic list with its
/// "提问" button) and the tab bar at the foot: 我的, 社区 (public topics), 审核中 (my topics under review).
/// </summary>
public static class DiscuzSceneTemplate
{
    public const string Name = DiscuzScreen.SCENE_NAME;
    /// <summary>
    /// Both heights also inset the page area in Build, so a change here resizes a bar and moves the
    /// pages with it.
    /// </summary>
    const float BarHeight = 96, TabHeight = 100;

    public static void Register() => SceneManager.Register(Name, () => Build());

    public static DiscuzScreen Build()
    {
        var scene = SceneBuilder.Create<BaseScene>(Name);
        scene.SceneObject.Parent!.AddComponent<Game>();
        var root = RectTransform.Create("DiscuzScreen");
        root.Stretch();
        var screen = root.SceneObject.AddComponent<DiscuzScreen>();
        root.SceneObject.AddComponent<CacheSystem>();
        // The backdrop takes no raycasts, so it cannot swallow a press meant for something else.
        UIKit.Solid(root, Theme.Paper).RaycastTarget = false;

        var bar = UIKit.Box(root.SceneObject, "Bar", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, BarHeight), new Vector2(0.5f, 1));
        // With x anchors at 0 and 1, SizeDelta.X is added to the parent's width: 0 spans the whole
        // screen and only the height stays fixed.
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.SizeDelta = new Vector2(0, BarHeight);
        UIKit.Solid(bar, Theme.Ink);
        OptionKit.Translate(UIKit.Label(bar.SceneObject, "Title", "社区", Theme.TitleSize, Theme.Gold, bold: true));
        var back = OptionKit.Button(bar.SceneObject, "ButtonBack", "返回", new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(120, 64), DiscuzScreen.OnButtonBack, primary: false);
        // A pivot on the left edge makes the offset 16 the gap to the screen edge; with a centred
        // pivot the 120 wide button would run from -44 to 76.
        back.RectTransform!.Pivot = new Vector2(0f, 0.5f);

        var pages = UIKit.Fill(root.SceneObject, "Pages");
        // The lower edge rises by 100 and the upper edge drops by 96, which keeps the pages clear
        // of both bars.
        pages.OffsetMin = new Vector2(0, TabHeight);
        pages.OffsetMax = new Vector2(0, -BarHeight);
        var switcher = pages.SceneObject.AddComponent<SwitchUI>();
        var profile = ProfileTab(pages.SceneObject);
        var topics = UIKit.Fill(pages.SceneObject, "TopicPage");
        var page = topics.SceneObject.AddComponent<TopicPage>();
        page.scrollViewTopic = ScrollFrame.Build<CardScrollView, CardConfig>(topics.SceneObject, "TopicList", CommunityKit.Row<TopicItem>, Theme.PaperDeep);
        var ask = OptionKit.Button(topics.SceneObject, "ButtonPost", "提问", new Vector2(0f, 0f), new Vector2(24, 24), new Vector2(150, 76), () => page.PushEvent("push_post"));
        ask.RectTransform!.Pivot = new Vector2(0f, 0f);
        switcher.listObjects = [profile, topics.SceneObject];
        // Agrees with the tab bar's first state: Tabs switches on tab 0, 我的, so the account page
        // is the one left visible.
        topics.SceneObject.SetActive(false);
        screen.switchPage = switcher;
        screen.topicPage = page;

        screen.tabNavigation = Tabs(root.SceneObject, out var first);
        screen.tabNavigation.toggleSelected = first;
        // Runs last, when the switcher, the topic page, the tab group and its selected toggle are
        // all in place.
        screen.Init(scene.screenLayer!);
        return screen;
    }

    /// <summary>
    /// Builds the tabs as toggles of one TabGroup and hands back tab 0 separately, so that Build
    /// can record it as the selected one.
    /// </summary>
    static TabGroup Tabs(SceneObject root, out Toggle first)
    {
        var bar = UIKit.Box(root, "TabNavigation", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, TabHeight), new Vector2(0.5f, 0));
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.SizeDelta = new Vector2(0, TabHeight);
        UIKit.Solid(bar, Theme.Ink);
        var group = bar.SceneObject.AddComponent<TabGroup>();
        string[] titles = ["我的", "社区", "审核中"];
        first = null!;
        for (int i = 0; i < titles.Length; i++)
        {
            var tab = UIKit.Box(bar.SceneObject, "Tab_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, TabHeight - 16));
            // Each tab takes a third of the width, less 8 on every side: on a 600 wide bar, tab 1
            // covers 208 to 392. The divisor 3 is written out, so it must change together with the
            // number of titles.
            tab.AnchorMin = new Vector2(i / 3f, 0);
            tab.AnchorMax = new Vector2((i + 1) / 3f, 1);
            tab.OffsetMin = new Vector2(8, 8);
            tab.OffsetMax = new Vector2(-8, -8);
            var plate = UIKit.Panel(tab, new Color(1, 1, 1, 0.06f), 14);
            var lit = UIKit.Fill(tab.SceneObject, "Lit");
            var on = UIKit.Panel(lit, Theme.Cinnabar, 14);
            // The lit plate covers the base plate, so it is left out of raycasts and presses reach
            // the plate beneath.
            on.RaycastTarget = false;
            OptionKit.Translate(UIKit.Label(tab.SceneObject, "Caption", titles[i], Theme.ButtonSize, Theme.White, bold: true));
            var toggle = tab.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = plate;
            toggle.Graphic = on;
            toggle.Group = group;
            toggle.IsOn = i == 0;
            if (i == 0) first = toggle;
        }
        return group;
    }

    /// <summary>The account page as a tab: route and name, messages, a new topic, the PIN, sign-out and cancellation.</summary>
    static SceneObject ProfileTab(SceneObject pages)
    {
        var rt = UIKit.Fill(pages, "ProfilePage");
        var page = rt.SceneObject.AddComponent<ProfilePage>();
        var o = rt.SceneObject;
        // The account's own buttons stand where the account card has them, so the page reads the same in both.
        const float X = 57, W = 526, Top = 197;
        OptionKit.ButtonAt(o, "ButtonMyMessage", "我的消息", X, 20, W, 76, ProfilePage.OnButtonMyMessage);
        OptionKit.ButtonAt(o, "ButtonPost", "发布提问", X, 108, W, 76, page.OnButtonPost, primary: false);
        var plate = OptionKit.At(o, "Account", X, Top, W, 150);
        UIKit.Panel(plate, Theme.PaperDeep, 14);
        page.textPlat = UIKit.Label(plate.SceneObject, "TextPlat", "", Theme.SmallSize, Theme.InkSoft, TextAnchor.LowerLeft);
        // Within the 150 high plate this label gets the band from 80 to 128 above the foot and the
        // account name gets 20 to 74, so the two lines stay apart.
        page.textPlat.RectTransform!.OffsetMin = new Vector2(24, 80);
        page.textPlat.RectTransform.OffsetMax = new Vector2(-16, -22);
        page.textAccount = UIKit.Label(plate.SceneObject, "TextAccount", "", Theme.BodySize, Theme.Ink, TextAnchor.UpperLeft, bold: true);
        // Markup inside an account name is shown as typed, not interpreted.
        page.textAccount.SupportRichText = false;
        page.textAccount.RectTransform!.OffsetMin = new Vector2(24, 20);
        page.textAccount.RectTransform.OffsetMax = new Vector2(-16, -76);
        OptionKit.ButtonAt(o, "ButtonChangePin", "修改PIN码", X, Top + 178, W, 76, ProfilePage.OnButtonChangePin, primary: false);
        OptionKit.ButtonAt(o, "ButtonLogout", "退出登录", X, Top + 272, W, 76, ProfilePage.OnButtonLogout);
        OptionKit.ButtonAt(o, "ButtonCancelAccount", "注销帐号", X, Top + 366, W, 76, page.OnButtonCancelAccount, primary: false);
        return o;
    }
}

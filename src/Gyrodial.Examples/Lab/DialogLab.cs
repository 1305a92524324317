/*
 * Builds a test screen for the common dialogs and keeps a short log of what they call back.
 * Registration adds a plain scene and one per opener name; loading one wraps the platform host if
 * needed, creates the screen, hands it the opener name and builds its controls. The screen's Start
 * then attaches the group callbacks and opens the named dialog, so the controls have to exist
 * before Start runs. Dialog, toggle and tab callbacks write to the same log, while the wrapping
 * host answers permission, exit and language commands.
 */
using GyrodialApp;

namespace Gyrodial.Examples;

/// <summary>
/// A screen of buttons that open each common dialog, a tip and a mask, with a toggle group and
/// a tab bar that show what they report. "DialogLab.&lt;Dialog&gt;" opens that dialog at start.
/// </summary>
public static class DialogLab
{
    public const string Name = "DialogLab";

    /// <summary>A permission the lab's host refuses until it has been requested once.</summary>
    public const string DemoPermission = "lab.permission.DEMO";

    /// <summary>
    /// Each name becomes a scene name suffix and is matched by a case in LabScreen.Open. A name
    /// added here without a case there would show the lab with nothing opened.
    /// </summary>
    static readonly string[] Openers = ["ConfirmPanel", "JustOK", "WaitingPanel", "SelectFuncPanel", "SelectOpenPanel", "PermissionPanel", "ExitApp", "Tip", "Mask"];

    public static void Register()
    {
        // The empty name means that no dialog opens at start.
        SceneManager.Register(Name, () => Build(""));
        foreach (var open in Openers) SceneManager.Register(Name + "." + open, () => Build(open));
    }

    static void Build(string open)
    {
        // The check keeps a reload from wrapping a LabHost in another one. It also means a
        // permission granted earlier stays granted for as long as that host is in place.
        if (PlatformUtils.Host is not LabHost) PlatformUtils.Host = new LabHost(PlatformUtils.Host);
        var scene = SceneBuilder.Create<BaseScene>(Name);
        var screenRt = UIKit.Fill(scene.screenLayer!, "LabScreen");
        var screen = screenRt.SceneObject.AddComponent<LabScreen>();
        // Start reads this name and uses the groups that Build creates, so both steps belong here,
        // ahead of Start.
        screen.openAtStart = open;
        screen.Build();
    }

    /// <summary>The lab's screen: dialog buttons above, the two groups and a report log below.</summary>
    sealed class LabScreen : BaseScreen
    {
        public string openAtStart = "";
        /// <summary>
        /// The newest reports, oldest first; Report keeps at most three.
        /// </summary>
        readonly List<string> lines = new();
        Text? log;
        ToggleGroupPro? toggles;
        TabGroup? tabs;
        SwitchUI? pages;

        public void Build()
        {
            var root = SceneObject;
            UIKit.Solid(UIKit.Fill(root, "Background"), Theme.PaperDeep);
            var header = UIKit.Box(root, "Header", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(640, 96), new Vector2(0.5f, 1f));
            // Anchoring to both top corners makes the width follow the parent. SizeDelta then
            // counts from that width, so 0 means full width and replaces the 640 given above.
            header.AnchorMin = new Vector2(0, 1);
            header.AnchorMax = new Vector2(1, 1);
            header.SizeDelta = new Vector2(0, 96);
            UIKit.Solid(header, Theme.Ink);
            UIKit.Label(header.SceneObject, "Title", "对话框 · DialogLab", Theme.TitleSize, Theme.Paper, bold: true);

            (string caption, Action action)[] buttons =
            [
                ("确认框", OpenConfirm),
                ("仅确定", OpenJustOK),
                ("等待三秒", OpenWaiting),
                ("功能选择", OpenSelectFunc),
                ("打开方式", OpenSelectOpen),
                ("权限（需申请）", () => OpenPermission(DemoPermission)),
                ("权限（已允许）", () => OpenPermission("android.permission.CAMERA")),
                ("退出应用", GFunc.ExitApp),
                ("提示", () => UIManager.ShowFloat("网络连接失败")),
                ("遮罩两秒", () => UIManager.ShowMask("请稍候...", 2f)),
            ];
            for (int i = 0; i < buttons.Length; i++)
            {
                var (caption, action) = buttons[i];
                // Even indices go left and odd ones right, with a new row every 84 units. Index 9
                // lands at (150, -466).
                float x = i % 2 == 0 ? -150 : 150, y = -130 - (i / 2) * 84;
                var b = UIKit.Button(root, "Open_" + i, caption, new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(280, 68));
                // With the pivot on the top edge, y is where the button starts. The last row
                // therefore ends at -534, clear of the section heading at -560.
                b.RectTransform!.Pivot = new Vector2(0.5f, 1f);
                b.OnClick.AddListener(action);
            }

            Section(root, "ToggleGroupPro", -560);
            var groupRt = UIKit.Box(root, "Toggles", new Vector2(0.5f, 1f), new Vector2(0, -600), new Vector2(580, 68), new Vector2(0.5f, 1f));
            toggles = groupRt.SceneObject.AddComponent<ToggleGroupPro>();
            string[] modes = ["自动", "手动", "锁定"];
            // Segments 186 wide stand at -195, 0 and 195, so they span -288 to 288 inside the 580
            // wide bar. A fourth mode would need new spacing.
            for (int i = 0; i < modes.Length; i++)
                Segment(groupRt.SceneObject, "Toggle_" + i, modes[i], -195 + 195 * i, toggles);

            Section(root, "TabGroup + SwitchUI", -690);
            var tabRt = UIKit.Box(root, "Tabs", new Vector2(0.5f, 1f), new Vector2(0, -730), new Vector2(580, 68), new Vector2(0.5f, 1f));
            tabs = tabRt.SceneObject.AddComponent<TabGroup>();
            string[] tabNames = ["首页", "社区", "审核"];
            Toggle? first = null;
            for (int i = 0; i < tabNames.Length; i++)
            {
                var t = Segment(tabRt.SceneObject, "Tab_" + i, tabNames[i], -195 + 195 * i, tabs);
                // Keeps the first tab, Tab_0, to be set as the group's starting selection after
                // the loop.
                first ??= t;
            }
            tabs.toggleSelected = first;
            pages = root.AddComponent<SwitchUI>();
            Color[] tints = [Theme.Paper, new Color(0.93f, 0.86f, 0.74f), new Color(0.96f, 0.88f, 0.84f)];
            // The pages lie on the same spot and are listed in tab order. The tab callback turns a
            // tab's name into an index for this list, so names, tabs and pages have to keep the
            // same order.
            for (int i = 0; i < tabNames.Length; i++)
            {
                var page = UIKit.Box(root, "Page_" + i, new Vector2(0.5f, 1f), new Vector2(0, -806), new Vector2(580, 56), new Vector2(0.5f, 1f));
                UIKit.Panel(page, tints[i], 10);
                UIKit.Label(page.SceneObject, "Caption", $"第 {i} 页：{tabNames[i]}", Theme.SmallSize, Theme.InkSoft);
                pages.listObjects.Add(page.SceneObject);
            }

            var logRt = UIKit.Box(root, "Log", new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(600, 84), new Vector2(0.5f, 0f));
            UIKit.Panel(logRt, Theme.Bar, 10);
            log = UIKit.Label(logRt.SceneObject, "Text", "", Theme.SmallSize - 4, Theme.Paper, TextAnchor.UpperLeft);
            // Insets the text by 14 at the sides and 6 at the top and bottom of the log panel.
            log.RectTransform!.OffsetMin = new Vector2(14, 6);
            log.RectTransform.OffsetMax = new Vector2(-14, -6);
        }

        protected override void Start()
        {
            base.Start();
            // The initial choice is set before the callback, so it is not reported.
            toggles!.SetOn("Toggle_1", false);
            toggles.SetToggleChanged(t => Report($"ToggleGroupPro: {t.Name} 开"));
            tabs!.SetToggleChanged(t =>
            {
                // The index comes from the tab object's name, not its caption, so renaming the
                // "Tab_" objects affects which page is shown.
                int idx = ToggleGroupPro.GetIdxFromStr(t.Name, 1);
                pages!.Switch(idx);
                Report($"TabGroup 切换: {t.Name} → 第 {idx} 页");
            });
            tabs.SetToggleClick(t => Report($"TabGroup 再点: {t.Name}"));
            // Opening comes last, once the groups have their callbacks.
            if (openAtStart.Length > 0) Open(openAtStart);
        }

        public override void OnKeyBack() => GFunc.ExitApp();

        /// <summary>
        /// Maps an opener name to the same action as its button, and an unknown name does nothing.
        /// The mask differs: it is given 30 here and 2 on the button, so it stays up longer when
        /// the scene opens with it.
        /// </summary>
        void Open(string what)
        {
            switch (what)
            {
                case "ConfirmPanel": OpenConfirm(); break;
                case "JustOK": OpenJustOK(); break;
                case "WaitingPanel": OpenWaiting(); break;
                case "SelectFuncPanel": OpenSelectFunc(); break;
                case "SelectOpenPanel": OpenSelectOpen(); break;
                case "PermissionPanel": OpenPermission(DemoPermission); break;
                case "ExitApp": GFunc.ExitApp(); break;
                case "Tip": UIManager.ShowFloat("网络连接失败"); break;
                case "Mask": UIManager.ShowMask("请稍候...", 30f); break;
            }
        }

        void OpenConfirm()
        {
            // ShowPanel may give null, and the ?. calls then skip the setup, so nothing is
            // reported.
            var p = UIManager.ShowPanel<ConfirmPanel>();
            p?.SetText(Global.Lang("确定要删除吗？"));
            p?.SetOK("", () => Report("ConfirmPanel: 确定"));
            p?.SetCancel("", () => Report("ConfirmPanel: 取消"));
        }

        void OpenJustOK()
        {
            // The same panel type as OpenConfirm, reduced to its OK button, so no cancel action is
            // set.
            var p = UIManager.ShowPanel<ConfirmPanel>();
            p?.SetText("<b>注销帐号</b>:我们将会注销你的帐号，<color=#f00><b>这样做会删除你的帐号和帐号信息。</b></color>");
            p?.SetOK(Global.Lang("我知道了"), () => Report("JustOK: 我知道了"));
            p?.JustOK();
        }

        void OpenWaiting()
        {
            var p = UIManager.ShowPanel<WaitingPanel>();
            p?.SetItem("请等待更换样式", "更换完成", () => Report("WaitingPanel: 回调"));
        }

        void OpenSelectFunc()
        {
            var p = UIManager.ShowPanel<SelectFuncPanel>();
            // The first argument is the index of the choice, and the report repeats it so that the
            // log shows which one ran.
            p?.SetItem(0, () => Report("SelectFuncPanel: 0 分享给好友"));
            p?.SetItem(1, () => Report("SelectFuncPanel: 1 分享到朋友圈"));
            // Choice 2 has no action: it only closes.
        }

        void OpenSelectOpen()
        {
            var p = UIManager.ShowPanel<SelectOpenPanel>();
            p?.SetItem(() => Report("SelectOpenPanel: A 相册"), () => Report("SelectOpenPanel: B 拍照"));
        }

        /// <summary>
        /// Serves two buttons. LabHost answers for DemoPermission itself, while a command about the
        /// camera permission goes to the inner host, or gets the command's default if there is
        /// none.
        /// </summary>
        void OpenPermission(string permission)
        {
            var p = UIManager.ShowPanel<PermissionPanel>();
            p?.SetText(Global.Lang("摄像头权限使用说明：\n用于拍摄实景显示功能。"));
            p?.SetItem(permission, () => Report($"PermissionPanel: {permission} 已允许"));
        }

        void Report(string line)
        {
            lines.Add(line);
            // One line is added per call, so removing one is enough: a fourth report pushes out
            // the first.
            if (lines.Count > 3) lines.RemoveAt(0);
            if (log != null) log.Value = string.Join("\n", lines);
        }

        static void Section(SceneObject root, string caption, float y)
        {
            var rt = UIKit.Box(root, "Section", new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(580, 36), new Vector2(0.5f, 1f));
            UIKit.Label(rt.SceneObject, "Caption", caption, Theme.SmallSize, Theme.InkSoft, TextAnchor.MiddleLeft, bold: true);
        }

        /// <summary>One segment of a bar: paper face, a cinnabar underline while on.</summary>
        static Toggle Segment(SceneObject bar, string name, string caption, float x, ToggleGroup group)
        {
            var rt = UIKit.Box(bar, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(186, 68));
            var bg = UIKit.Panel(rt, Theme.Paper, 12);
            var mark = UIKit.Box(rt.SceneObject, "On", new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(120, 6), new Vector2(0.5f, 0f));
            var markImage = UIKit.Panel(mark, Theme.Cinnabar, 3);
            // Lets a click on the underline go to the segment beneath it.
            markImage.RaycastTarget = false;
            UIKit.Label(rt.SceneObject, "Caption", caption, Theme.ButtonSize - 2, Theme.Ink);
            var t = rt.SceneObject.AddComponent<Toggle>();
            t.TargetGraphic = bg;
            // The toggle shows this graphic only while it is on, which makes the underline the
            // mark of the selected segment.
            t.Graphic = markImage;
            // The group reports this toggle to its callbacks, which tell segments apart by object
            // name; names therefore have to differ within a bar.
            t.Group = group;
            return t;
        }
    }

    /// <summary>
    /// Answers the demo permission itself (refused until requested once) and hands every other
    /// command to the host that was there before, or to the command's default.
    /// </summary>
    sealed class LabHost(IHost? inner) : IHost
    {
        /// <summary>
        /// Held in memory only, so a new LabHost starts out refusing again.
        /// </summary>
        bool requested;

        public int CommC2PInt(string cmd, int def, string json)
        {
            // For permission commands the json argument is the bare permission name, so a plain
            // comparison is enough.
            if (json == DemoPermission)
            {
                // A first check returns 0, the request sets the flag, and the next check returns
                // 1.
                if (cmd == "check_permission") return requested ? 1 : 0;
                if (cmd == "request_permission")
                {
                    requested = true;
                    UIManager.ShowFloat("系统授权：已允许，请再点一次");
                    // The request itself still returns 0 although the flag is now set; the tip
                    // asks the user to press again, and that later check finds the permission.
                    return 0;
                }
            }
            // Quits here only when there is no inner host; otherwise the command is passed on
            // below.
            if (cmd == "exit_app" && inner == null)
            {
                Application.Quit();
                return 0;
            }
            // Without an inner host, the caller's own default is the answer.
            return inner?.CommC2PInt(cmd, def, json) ?? def;
        }

        public string CommC2PStr(string cmd, string def, string json)
        {
            if (cmd == "get_language" && inner == null)
            {
                // Without a host the desktop's locale chooses the language, as a phone's would.
                string lang = Environment.GetEnvironmentVariable("LANG") ?? "";
                // Cuts the encoding off the locale: "zh_CN.UTF-8" gives "zh_CN". A value without a
                // dot, such as "C", is returned whole, and an unset or empty variable gives def.
                int dot = lang.IndexOf('.');
                return dot > 0 ? lang[..dot] : lang.Length > 0 ? lang : def;
            }
            return inner?.CommC2PStr(cmd, def, json) ?? def;
        }
    }
}

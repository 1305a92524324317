/*
 * Registers a builder for each of two help panels under a template path; both go through Build,
 * which differs only in name, title, text and the setting key. A builder runs when its template is
 * asked for, so Register has to come before the first request. Build returns a root without a
 * parent, and the panel's closing is left to the BasePanel on that root.
 */
namespace GyrodialApp;

/// <summary>The play and adjust help panels, each with a "don't show again" switch bound to its setting.</summary>
public static class HelpPanels
{
    public static void Register()
    {
        // The touch check sits inside the lambda, so it runs at each build and not at
        // registration: a touch seen in between can still change the text.
        Templates.Register("Panels/HelpPlayPanel", () => Build("HelpPlayPanel", "使用帮助", PlayTextFor(HasTouchScreen()), Compass.VAR_HIDE_TIPS_PLAY));
        Templates.Register("Panels/HelpAdjustPanel", () => Build("HelpAdjustPanel", "调整模式", AdjustText, Compass.VAR_HIDE_TIPS_ADJUST));
    }

    /// <summary>
    /// Build passes the whole string to Global.Lang, so editing a line here also changes the text
    /// that is looked up for translation.
    /// </summary>
    const string PlayTextTouch = "单指拖动：移动罗盘\n双指或滚轮：缩放罗盘\n右键拖动：手动旋转罗盘\n锁定后罗盘不再转动\n顶部显示向、坐与度数";
    const string PlayTextDesktop = "鼠标拖动：移动罗盘\n滚轮：缩放罗盘\n右键拖动罗盘：手动旋转罗盘\n右键拖动平面图：旋转平面图\nCtrl+O：打开平面图\nEsc：关闭最上面的对话框\n顶部显示向、坐与度数";

    /// <summary>Fingers where a touch screen is, the mouse, wheel and keys otherwise.</summary>
    public static string PlayTextFor(bool touchScreen) => touchScreen ? PlayTextTouch : PlayTextDesktop;

    /// <summary>A phone always has one; a desktop host says whether a touch screen is attached, and a touch proves it.</summary>
    public static bool HasTouchScreen() =>
        Application.Platform is "Android" or "iOS" || Input.TouchCount > 0
        || PlatformUtils.CommC2PInt("has_touch_screen", 0, "") == 1;
    const string AdjustText = "用 -1° / +1° 校准偏差\n居中：罗盘回到屏幕中央\n完成：回到正常模式";

    static SceneObject Build(string name, string title, string body, string key)
    {
        var root = RectTransform.Create(name);
        root.Stretch();
        var panel = root.SceneObject.AddComponent<BasePanel>();
        UIKit.Shade(root.SceneObject);
        var card = UIKit.Box(root.SceneObject, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 560));
        UIKit.Panel(card, Theme.Paper);
        var t = UIKit.Label(card.SceneObject, "Title", Global.Lang(title), Theme.TitleSize, Theme.Ink, bold: true);
        t.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(480, 60), new Vector2(0.5f, 1f));
        var b = UIKit.Label(card.SceneObject, "Body", Global.Lang(body), Theme.BodySize, Theme.InkSoft, TextAnchor.UpperLeft);
        b.LineSpacing = 1.15f;
        b.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(480, 320), new Vector2(0.5f, 1f));

        var row = UIKit.Box(card.SceneObject, "HideTips", new Vector2(0.5f, 0f), new Vector2(-80, 120), new Vector2(300, 56));
        var check = UIKit.Box(row.SceneObject, "Check", new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(40, 40));
        var box = UIKit.Panel(check, Theme.PaperDeep, 8);
        var mark = UIKit.Box(check.SceneObject, "Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 24));
        var markImg = UIKit.Panel(mark, Theme.Cinnabar, 6);
        var toggle = row.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        // The toggle shows this inner mark when it is on, while the box around it stays visible.
        toggle.Graphic = markImg;
        // The clear image makes the whole 300-wide row, label included, react to a press, not just
        // the small box.
        row.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var label = UIKit.Label(row.SceneObject, "Label", Global.Lang("不再提示"), Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        label.RectTransform!.OffsetMin = new Vector2(76, 0);
        // Each panel brings its own key, so hiding one kind of tip leaves the other alone.
        row.SceneObject.AddComponent<HideTipToggle>().key = key;

        var ok = UIKit.Button(card.SceneObject, "OK", Global.Lang("知道了"), new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(240, 64));
        // OK is wired to closing alone; the choice about showing the tip again belongs to the
        // switch above.
        ok.OnClick.AddListener(panel.OnButtonClose);
        return root.SceneObject;
    }
}

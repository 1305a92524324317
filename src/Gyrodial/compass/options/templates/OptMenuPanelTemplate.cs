/*
 * Builds the option menu and wires each control to OptMenuPanel. The two mode choices share a
 * group that the panel fills and listens to from its Start, so nothing is reported while the tree
 * is built. Tile makes the four setting buttons, whose static handlers open other panels, while
 * the buttons below them start adjusting, leave for the launch screen or close the menu.
 */
namespace GyrodialApp;

/// <summary>The option menu: a bottom sheet with the rotation-mode pair, four setting tiles and the actions.</summary>
public static class OptMenuPanelTemplate
{
    public const string Path = "Panels/OptMenuPanel";

    /// <summary>
    /// Two halves and a gap of 16 fill W: 269 + 16 + 269 = 554, so the right column starts at 285.
    /// </summary>
    const float W = 554, Half = (W - 16) / 2;

    public static SceneObject Build()
    {
        var body = OptionKit.Sheet<OptMenuPanel>("OptMenuPanel", "选项", 740, out var panel);
        var b = body.SceneObject;

        OptionKit.Note(b, "ModeCaption", "旋转方式", 0, 0, W, 30);
        var group = OptionKit.At(b, "Mode", 0, 36, W, 88).SceneObject.AddComponent<ToggleGroupPro>();
        panel.toggleGroupMode = group;
        // The toggle's name decides what is written: the panel stores true for TOGGLE_AUTO and
        // false for any other name.
        OptionKit.Choice(group.SceneObject, OptMenuPanel.TOGGLE_AUTO, "自动模式", null, OptionKit.At(group.SceneObject, "A", 0, 0, Half, 88), group);
        OptionKit.Choice(group.SceneObject, OptMenuPanel.TOGGLE_MANUAL, "手动模式", null, OptionKit.At(group.SceneObject, "M", Half + 16, 0, Half, 88), group);

        OptionKit.Note(b, "SetCaption", "设置", 0, 140, W, 30);
        Tile(b, "ButtonStyle", "罗盘样式", "◎", 0, 176, OptMenuPanel.OnButtonStyle);
        panel.buttonMagic = Tile(b, "ButtonMagic", "感应方式", "⊕", Half + 16, 176, OptMenuPanel.OnButtonMagic);
        Tile(b, "ButtonAlpha", "透明度", "◐", 0, 302, OptMenuPanel.OnButtonAlpha);
        Tile(b, "ButtonOffset", "校准偏移", "±", Half + 16, 302, OptMenuPanel.OnButtonOffset);

        // This handler pushes the adjust event before it closes the menu.
        OptionKit.ButtonAt(b, "ButtonAdjust", "调整模式", 0, 436, W, OptionKit.ButtonHeight, panel.OnButtonAdjust);
        OptionKit.ButtonAt(b, "ButtonExit", "返回首页", 0, 536, Half, OptionKit.ButtonHeight, OptMenuPanel.OnButtonExit, primary: false);
        OptionKit.ButtonAt(b, "ButtonBack", "返回", Half + 16, 536, Half, OptionKit.ButtonHeight, panel.OnButtonBack, primary: false);
        return panel.SceneObject;
    }

    /// <summary>A setting tile: a symbol in a gold disc and the setting's name.</summary>
    static Button Tile(SceneObject parent, string name, string title, string symbol, float x, float top, Action onClick)
    {
        var b = OptionKit.ButtonAt(parent, name, title, x, top, Half, 110, onClick, primary: false);
        // Fetched before the glyph is added below, while the title is the text to be found; a
        // later lookup could meet the symbol instead.
        var label = b.SceneObject.GetComponentInChildren<Text>()!;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform!.OffsetMin = new Vector2(96, 0);
        label.RectTransform.OffsetMax = new Vector2(-12, 0);
        // One line: a long name ends in "…" rather than wrapping inside the tile.
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.SceneObject.AddComponent<EllipsisFit>();
        // Centred at 54 and 60 wide, the disc spans 24 to 84, which leaves 12 before the title at
        // 96.
        var disc = UIKit.Box(b.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(54, 0), new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        var img = disc.SceneObject.AddComponent<Image>();
        img.Sprite = Shapes.Circle(120);
        img.Color = Theme.Gold;
        // Lets a press on the disc reach the tile's button.
        img.RaycastTarget = false;
        UIKit.Label(disc.SceneObject, "Glyph", symbol, 34, Theme.Paper);
        return b;
    }
}

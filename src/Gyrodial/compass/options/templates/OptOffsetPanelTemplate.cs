/*
 * Builds the sheet whose switch is only read when OK is pressed, so flipping it has no effect on
 * the stored setting by itself.
 */
namespace GyrodialApp;

/// <summary>The calibration-offset sheet: what the offset does, one switch, OK and Cancel.</summary>
public static class OptOffsetPanelTemplate
{
    public const string Path = "Panels/OptOffsetPanel";

    const float W = 554, Half = (W - 16) / 2;

    public static SceneObject Build()
    {
        var body = OptionKit.Sheet<OptOffsetPanel>("OptOffsetPanel", "校准偏移", 470, out var panel);
        var b = body.SceneObject;
        var info = OptionKit.At(b, "Info", 0, 0, W, 110);
        var text = UIKit.Label(info.SceneObject, "Text", "开启后，罗盘读数加上校准偏移量；\n偏移量在调整模式中逐度增减。", Theme.SmallSize + 2, Theme.InkSoft, TextAnchor.MiddleLeft);
        text.LineSpacing = 1.25f;
        // A bare label is not translated, unlike the kit's buttons and notes. Its whole text, line
        // break included, is the key, so an edit here needs the same edit in the word table.
        OptionKit.Translate(text);
        panel.toggle = OptionKit.Switch(b, "ToggleOffset", "启用偏移", OptionKit.At(b, "ToggleOffset", 0, 122, W, OptionKit.RowHeight));
        OptionKit.ButtonAt(b, "ButtonCancel", "取消", 0, 246, Half, OptionKit.ButtonHeight, panel.OnButtonClose, primary: false);
        OptionKit.ButtonAt(b, "ButtonOK", "确定", Half + 16, 246, Half, OptionKit.ButtonHeight, panel.OnButtonOK);
        return panel.SceneObject;
    }
}

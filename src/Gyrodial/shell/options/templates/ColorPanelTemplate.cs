/*
 * Builds the colour mixer's object tree and wires it to its ColorPanel. The preview image, the hex
 * label and the three sliders go into the panel's fields, and the panel's own methods answer the
 * sliders and buttons, so no colour is mixed here. Build returns the panel's root, and
 * ShellOptionTemplates registers it under Path.
 */
namespace GyrodialApp;

/// <summary>The colour mixer: a preview swatch with its hex value over three channel sliders, then confirm and cancel.</summary>
public static class ColorPanelTemplate
{
    public const string Path = "Panels/ColorPanel";

    /// <summary>
    /// Half is (554 - 16) / 2 = 269, so two buttons with 16 between them fill the width.
    /// </summary>
    const float W = 554, Half = (W - 16) / 2;

    public static SceneObject Build()
    {
        var body = OptionKit.Sheet<ColorPanel>("ColorPanel", "自定义颜色", 640, out var panel);
        var b = body.SceneObject;

        var swatch = OptionKit.At(b, "Preview", 0, 0, W, 110);
        UIKit.Panel(swatch, Theme.Gold, 16).RaycastTarget = false;
        var inner = UIKit.Fill(swatch.SceneObject, "Color");
        // The inset of 3 on each side leaves the gold behind visible as a rim.
        inner.OffsetMin = new Vector2(3, 3);
        inner.OffsetMax = new Vector2(-3, -3);
        panel.image = UIKit.Panel(inner, Option.DEFAULT_BG_COLOR, 14);
        panel.image.RaycastTarget = false;
        var hex = UIKit.Box(swatch.SceneObject, "Hex", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 56));
        UIKit.Panel(hex, new Color(1, 1, 1, 0.85f), 12).RaycastTarget = false;
        panel.textVars = UIKit.Label(hex.SceneObject, "Text", "#00A0E9", Theme.BodySize, Theme.Ink, bold: true);

        string[] names = ["红", "绿", "蓝"];
        Color[] tints = [new(0.80f, 0.16f, 0.12f), new(0.20f, 0.55f, 0.25f), new(0.15f, 0.35f, 0.75f)];
        for (int i = 0; i < 3; i++)
        {
            // The tops are 128, 212 and 296; the last slider ends at 376, which is 20 above the
            // buttons.
            float top = 128 + i * 84;
            var cap = OptionKit.Note(b, "Caption" + names[i], names[i], 0, top + 20, 48, 40);
            cap.Color = tints[i];
            cap.FontSize = Theme.BodySize;
            cap.Bold = true;
            panel.mSliders[i] = OptionKit.Slider(b, "Slider" + i, OptionKit.At(b, "Slider" + i, 40, top, W - 40, 80), 0, 255, _ => panel.OnSliderValueChanged());
            panel.mSliders[i]!.WholeNumbers = true;
        }

        OptionKit.ButtonAt(b, "ButtonCancel", "取消", 0, 396, Half, OptionKit.ButtonHeight, panel.OnButtonClose, primary: false);
        OptionKit.ButtonAt(b, "ButtonConfirm", "确定", Half + 16, 396, Half, OptionKit.ButtonHeight, panel.OnButtonConfirm);
        return panel.SceneObject;
    }
}

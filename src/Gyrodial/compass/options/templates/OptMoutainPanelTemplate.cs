/*
 * Builds the sheet where a slider resizes a sample text through OptMoutainPanel.OnSliderChanged,
 * and the close button stores the size.
 */
namespace GyrodialApp;

/// <summary>The mountain-text size sheet: a live sitting text on a dark bar, as the compass screen shows it, over a slider.</summary>
public static class OptMoutainPanelTemplate
{
    public const string Path = "Panels/OptMoutainPanel";

    const float W = 554;

    public static SceneObject Build()
    {
        var body = OptionKit.Sheet<OptMoutainPanel>("OptMoutainPanel", "山字大小", 500, out var panel);
        var b = body.SceneObject;
        var bar = OptionKit.At(b, "Preview", 0, 0, W, 130);
        UIKit.Panel(bar, new Color(0.12f, 0.11f, 0.10f, 0.94f), 14);
        var text = UIKit.Label(bar.SceneObject, "Text", "", 45, Theme.White);
        // Overflow both ways keeps the sample from wrapping or being cut as its font grows.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        panel.textPreview = text;
        // The slider sets its minimum before the listener is attached, so no callback runs during
        // the build; the panel's Start then loads the stored size and refreshes the preview.
        panel.slider = OptionKit.Slider(b, "Slider", OptionKit.At(b, "Slider", 0, 144, W, 72), Compass.MoutainSizeMin, Compass.MoutainSizeMax, _ => panel.OnSliderChanged());
        OptionKit.Note(b, "Lo", "小", 0, 216, 80, 28);
        OptionKit.Note(b, "Hi", "大", W - 80, 216, 80, 28, TextAnchor.MiddleRight);
        OptionKit.ButtonAt(b, "ButtonClose", "完成", 0, 276, W, OptionKit.ButtonHeight, panel.OnButtonClose);
        return panel.SceneObject;
    }
}

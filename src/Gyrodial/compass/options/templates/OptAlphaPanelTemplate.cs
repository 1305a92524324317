namespace GyrodialApp;

/// <summary>The opacity sheet: the percentage in large type over a slider from 10 to 100.</summary>
public static class OptAlphaPanelTemplate
{
    public const string Path = "Panels/OptAlphaPanel";

    const float W = 554;

    public static SceneObject Build()
    {
        var body = OptionKit.Sheet<OptAlphaPanel>("OptAlphaPanel", "透明度", 440, out var panel);
        var b = body.SceneObject;
        var preview = OptionKit.At(b, "Preview", 0, 0, W, 80);
        panel.textPreview = UIKit.Label(preview.SceneObject, "Text", "透明度：100%", Theme.TitleSize, Theme.Ink, bold: true);
        // Below a tenth the face would all but vanish over the camera image.
        panel.slider = OptionKit.Slider(b, "Slider", OptionKit.At(b, "Slider", 0, 92, W, 72), 10, 100, _ => panel.OnSliderChanged());
        OptionKit.Note(b, "Lo", "淡", 0, 164, 80, 28);
        OptionKit.Note(b, "Hi", "浓", W - 80, 164, 80, 28, TextAnchor.MiddleRight);
        OptionKit.ButtonAt(b, "ButtonClose", "完成", 0, 216, W, OptionKit.ButtonHeight, panel.OnButtonClose);
        return panel.SceneObject;
    }
}

namespace GyrodialApp;

/// <summary>
/// The opacity bar: a low sheet over the lower part of the screen, without the dark shade, so the
/// face stays in sight and shows each step of the slider (10 to 100) while it is dragged.
/// </summary>
public static class OptAlphaPanelTemplate
{
    public const string Path = "Panels/OptAlphaPanel";

    const float W = 554;

    public static SceneObject Build()
    {
        var body = OptionKit.Sheet<OptAlphaPanel>("OptAlphaPanel", "透明度", 300, out var panel);
        var b = body.SceneObject;
        // Still catches presses beside the bar, but hides nothing.
        var shade = panel.SceneObject.Children.First(c => c.Name == "Shade").GetComponent<Image>()!;
        shade.Color = new Color(0, 0, 0, 0.04f);
        // Below a tenth the face would all but vanish over the camera image.
        panel.slider = OptionKit.Slider(b, "Slider", OptionKit.At(b, "Slider", 0, 0, W, 72), 10, 100, _ => panel.OnSliderChanged());
        OptionKit.Note(b, "Lo", "淡", 0, 64, 80, 28);
        OptionKit.Note(b, "Hi", "浓", W - 80, 64, 80, 28, TextAnchor.MiddleRight);
        var preview = OptionKit.At(b, "Preview", 0, 100, W - 236, OptionKit.ButtonHeight);
        panel.textPreview = UIKit.Label(preview.SceneObject, "Text", "透明度：100%", Theme.TitleSize, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        OptionKit.ButtonAt(b, "ButtonClose", "完成", W - 220, 100, 220, OptionKit.ButtonHeight, panel.OnButtonClose);
        return panel.SceneObject;
    }
}

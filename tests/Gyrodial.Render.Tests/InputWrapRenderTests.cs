namespace Gyrodial.Render.Tests;

/// <summary>A long text typed into a multi-line field wraps onto its lines inside the field.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputWrapRenderTests
{
    static readonly Color32 Paper = new(240, 230, 210, 255);
    readonly WindowFixture window;

    public InputWrapRenderTests(WindowFixture window) => this.window = window;

    static bool Ink(Color32 p) => p.R + p.G + p.B < 300;

    [Fact]
    public void ALongTextWrapsOntoSeveralLinesAndNothingIsDrawnPastTheRightEdge()
    {
        var engine = window.NewWorld();
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        var bg = RectTransform.Create("bg", root);
        bg.Stretch();
        bg.SceneObject.AddComponent<Image>().Color = new Color(Paper.R / 255f, Paper.G / 255f, Paper.B / 255f);
        // No clip on the field: whatever the label drew past its edge would show.
        var box = RectTransform.Create("field", root);
        box.SizeDelta = new Vector2(300, 160);
        box.SceneObject.AddComponent<Image>().Color = Color.White;
        var label = RectTransform.Create("text", box.SceneObject);
        label.Stretch();
        label.OffsetMin = new Vector2(8, 8);
        label.OffsetMax = new Vector2(-8, -8);
        var text = label.SceneObject.AddComponent<Toolkit.Text>();
        text.FontSize = 24;
        text.Alignment = TextAnchor.UpperLeft;
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.LineType = LineType.MultiLineNewline;
        engine.Step();
        field.ActivateInputField();
        engine.Step();
        InputScript.Type("The needle swings toward the south when the house faces north, 罗盘的指针在天池中轻轻摆动，房屋坐北朝南，门开在东南角。"
            + "A long description keeps going well past the box.");
        engine.Step(2);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();

        // The field spans x 170..470 and y 400..560 (UI pixels, origin bottom-left).
        var bands = new List<(int Top, int Bottom, int Right)>();
        bool inBand = false;
        for (int y = 559; y >= 400; y--)
        {
            int right = -1;
            for (int x = 170; x < 470; x++)
                if (Ink(Pixels.AtUi(shot, x, y))) right = x;
            if (right >= 0 && !inBand) bands.Add((y, y, right));
            else if (right >= 0) bands[^1] = (bands[^1].Top, y, Math.Max(bands[^1].Right, right));
            inBand = right >= 0;
        }
        Assert.True(bands.Count >= 3, $"{bands.Count} lines of text in the field");
        // The lines fill most of the width before they wrap (a word may go to the next), and stay inside the label.
        Assert.All(bands.Take(bands.Count - 1), b => Assert.InRange(b.Right, 340, 462));

        for (int y = 380; y < 580; y++)
            for (int x = 471; x < 640; x++)
                Assert.False(Ink(Pixels.AtUi(shot, x, y)), $"ink at ({x}, {y}), right of the field");
    }
}

namespace Gyrodial.Render.Tests;

/// <summary>An outline baked into the glyph images looks like the four copies drawn around each glyph, at a fifth of the quads.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextOutlineRenderTests
{
    static readonly Color Paper = new(0.94f, 0.90f, 0.82f);
    readonly WindowFixture window;

    public TextOutlineRenderTests(WindowFixture window) => this.window = window;

    /// <summary>The brightness of a pixel's 3×3 neighbourhood, averaged over the colours (0..255).</summary>
    static int Seen(Texture2D shot, int x, int y)
    {
        int sum = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                var p = shot.GetPixel(x + dx, y + dy);
                sum += p.R + p.G + p.B;
            }
        return sum / 27;
    }

    [Theory]
    [InlineData("向子 185.0° 正南", 30f, 0.7f, 1.6f, 1f)]
    [InlineData("Facing 7.4° <color=#ff5a3c>on a line</color>", 18f, 0.85f, 2f, 1f)]
    [InlineData("子山午向兼癸丁  偏 +5.0°", 24f, 0.8f, 1.4f, 1.5f)]
    public void ABakedOutlineLooksLikeTheFourCopiesWithOneQuadAGlyph(string value, float size, float alpha, float width, float scale)
    {
        var engine = window.NewWorld();
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        var bg = RectTransform.Create("bg", root);
        bg.Stretch();
        bg.SceneObject.AddComponent<Image>().Color = Paper;
        var rt = RectTransform.Create("label", root);
        rt.SizeDelta = new Vector2(600, 80);
        rt.LocalScale = new Vector3(scale, scale, 1);
        var label = rt.SceneObject.AddComponent<Toolkit.Text>();
        label.Value = value;
        label.FontSize = size;
        label.Color = new Color(0.97f, 0.93f, 0.82f);
        label.OutlineColor = new Color(0, 0, 0, alpha);
        label.OutlineWidth = width;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.Alignment = TextAnchor.MiddleCenter;

        try
        {
            Toolkit.Text.BakedOutlines = false;
            engine.Step(2);
            int copiesQuads = window.Backend.FrameQuads;
            var copies = ScreenCapture.CaptureScreenshotAsTexture();
            Toolkit.Text.BakedOutlines = true;
            engine.Step(2);
            int bakedQuads = window.Backend.FrameQuads;
            var baked = ScreenCapture.CaptureScreenshotAsTexture();

            // The backdrop is one quad (or a clear); every glyph was five and is one.
            int glyphs = (copiesQuads - bakedQuads) / 4;
            Assert.True(glyphs >= 8, $"{copiesQuads} quads with copies, {bakedQuads} baked");
            Assert.Equal(copiesQuads - 4 * glyphs, bakedQuads);
            Assert.InRange(bakedQuads - glyphs, 0, 1);

            // Around the text the outline shows, and the pictures differ only by a fraction of a pixel at the
            // outline's edge (the baked outline is filtered twice, and may reach over a neighbour's fill):
            // seen as a person sees it, a 3×3 neighbourhood at a time, nowhere by much.
            int dark = 0, off = 0, worst = 0;
            long sum = 0;
            for (int y = 400; y < 560; y++)
                for (int x = 1; x < 639; x++)
                {
                    if (copies.GetPixel(x, y).R < 90) dark++;
                    int d = Math.Abs(Seen(copies, x, y) - Seen(baked, x, y));
                    sum += d;
                    worst = Math.Max(worst, d);
                    if (d > 16) off++;
                }
            double mean = sum / (638.0 * 160);
            Assert.True(dark > 100, $"only {dark} outline pixels");
            Assert.True(worst <= 56 && off <= dark / 4 && mean < 1, $"worst {worst}, {off} off by more than 16 among {dark} outline pixels, mean {mean:F2}");
        }
        finally
        {
            Toolkit.Text.BakedOutlines = true;
        }
    }
}

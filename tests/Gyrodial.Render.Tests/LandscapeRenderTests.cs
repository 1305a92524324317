using GyrodialApp;

namespace Gyrodial.Render.Tests;

/// <summary>A wide window puts the face on the left and the bars on the right, instead of shrinking everything by height.</summary>
[Collection(WindowCollection.Name)]
public sealed class LandscapeRenderTests : IDisposable
{
    static readonly Color32 Backdrop = new(41, 38, 33, 255);

    readonly string root = Directory.CreateTempSubdirectory("gyrodial-landscape-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>The mean x (0 to 1 of the width) of what is not the backdrop along a band of rows.</summary>
    static float DrawnCentre(Texture2D shot, float top, float bottom)
    {
        double sum = 0;
        long n = 0;
        for (int y = (int)(shot.Height * top); y < (int)(shot.Height * bottom); y += 2)
            for (int x = 0; x < shot.Width; x++)
                if (!Pixels.Near(Pixels.AtUi(shot, x, y), Backdrop, 24))
                {
                    sum += x;
                    n++;
                }
        return n == 0 ? -1 : (float)(sum / n / shot.Width);
    }

    [Theory]
    [InlineData("Player2DScene", 1280, 720)]
    [InlineData("Player2DScene", 1200, 500)]
    [InlineData("Player3DScene", 1280, 720)]
    public void The_face_takes_the_left_and_the_bars_the_right(string scene, int w, int h)
    {
        string data = Path.Combine(root, $"{scene}-{w}x{h}");
        Directory.CreateDirectory(data);
        // Without the first-run help over the middle.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"VAR_HIDE_TIPS_PLAY\":\"True\",\"VAR_OPT_AUTO\":\"True\"}");
        var shot = AppProcess.Screenshot(data, 30, "--size", $"{w}x{h}", "--scene", scene, "--sensor", "none", "--lang", "zh_CN");
        Assert.Equal((w, h), (shot.Width, shot.Height));
        float split = LandscapeLayout.SplitFor(new System.Numerics.Vector2(960f * w / h, 960f));
        Assert.InRange(split, 0.3f, 0.7f);
        // The face: centred in the left column, over the middle rows.
        Assert.InRange(DrawnCentre(shot, 0.4f, 0.6f), split / 2 - 0.06f, split / 2 + 0.06f);
        // The reading bar: at the top of the right column, nothing of it over the face.
        Assert.InRange(DrawnCentre(shot, 0.0f, 0.04f), split + 0.1f, 1f);
        Assert.True(Pixels.Near(Pixels.AtUi(shot, w * split * 0.1f, 2), Backdrop, 24), "the top-left corner is not the backdrop");
    }

    [Theory]
    [InlineData(640, 960)]
    [InlineData(1024, 768)]
    public void Tall_or_nearly_square_windows_keep_the_stacked_layout(int w, int h) =>
        Assert.Equal(1f, LandscapeLayout.SplitFor(new System.Numerics.Vector2(960f * w / h, 960f)));
}

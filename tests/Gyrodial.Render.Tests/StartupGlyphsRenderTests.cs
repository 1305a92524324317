namespace Gyrodial.Render.Tests;

/// <summary>
/// The first screen's glyphs are kept in the data folder and made ahead at the next start: that start
/// draws the same picture, and a damaged record costs it nothing but the head start.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupGlyphsRenderTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("gyrodial-startup-glyphs-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static Texture2D Start(string root) =>
        AppProcess.Screenshot(root, 20, "--scene", "Player2DScene", "--sensor", "none", "--lang", "zh_CN");

    [Fact]
    public void A_start_with_the_glyphs_made_ahead_draws_the_same_picture()
    {
        File.WriteAllText(Path.Combine(root, "prefs.json"), "{\"VAR_HIDE_TIPS_PLAY\":\"True\",\"VAR_OPT_AUTO\":\"True\"}");
        var record = Path.Combine(root, "startup.glyphs");

        var cold = Start(root);
        Assert.True(File.Exists(record), "no glyph record in the data folder");
        string kept = File.ReadAllText(record);
        // The facing reading's 向 is among them, from the text face.
        Assert.Contains("LXGWWenKai-Regular.ttf", kept);
        Assert.Contains(" 5411", kept);

        var warm = Start(root);
        AssertSamePicture(cold, warm);

        // A record cut short or overwritten must not stop the next start or change what it shows.
        var junk = new byte[4096];
        new Random(11).NextBytes(junk);
        File.WriteAllBytes(record, junk);
        AssertSamePicture(cold, Start(root));
        Assert.Equal(kept, File.ReadAllText(record));
        Assert.False(File.Exists(record + ".part"));
    }

    static void AssertSamePicture(Texture2D a, Texture2D b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) differ++;
        Assert.Equal(0, differ);
    }
}

using Gyrodial.TestSupport;
using Gyrodial.Desktop;
using GyrodialApp;

namespace Gyrodial.Render.Tests;

/// <summary>The third reading line in a real window, the face turned by a replayed heading.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReadingLineRenderTests(WindowFixture window) : AppWindowTest(window, "readings")
{

    /// <summary>Plays the lines as the desktop does: the source ticks each frame, its reports go to the scene.</summary>
    static void Replay(Engine engine, params string[] lines)
    {
        var source = ReplayHeadingSource.FromLines(lines);
        source.Start();
        var reports = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            source.Tick(Time.DeltaTime);
            reports.Clear();
            source.Drain(reports);
            foreach (var json in reports) PlatformUtils.update_sensor(json);
            engine.Step();
        }
        source.Stop();
    }

    // Pixels of the strip (below the 150-unit reading bar, 48 high) in the warning colours.
    static int WarningPixels(Texture2D shot, Color32 colour)
    {
        int n = 0;
        for (int y = 154; y < 196; y++)
            for (int x = 0; x < 640; x++)
                if (Pixels.Near(colour, shot.GetPixel(x, y), 40)) n++;
        return n;
    }

    [Theory]
    [InlineData(185f, "子山午向兼癸丁  偏 +5.0°", false)]
    [InlineData(187.4f, "子山午向 / 癸山丁向  偏 +7.4°  <color=#ff5a3c>骑线 小空亡</color>", true)]
    [InlineData(180f, "子山午向  偏 0.0°", false)]
    public void ThirdLineReadsTheReplayedHeading(float heading, string text, bool warned)
    {
        var screen = CompassRig.Start(engine, Player2DSceneTemplate.Name, Player2DSceneTemplate.Register, CompassStyle.Simple);
        Replay(engine, $$"""{"t":0,"heading":{{heading.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""");
        var line = screen.GetComponent<ReadingLineUI>()!;
        Assert.Equal(text, line.textReading!.Value);
        Assert.DoesNotContain(warned ? "兼" : "<color", text, StringComparison.Ordinal);

        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        int red = WarningPixels(shot, new Color32(0xff, 0x5a, 0x3c, 255));
        Assert.True(warned ? red > 40 : red < 5, $"{red} pixels in the warning colour on the strip");
        // Light text on the dark strip: the line is drawn, not only set.
        int light = 0;
        for (int x = 100; x < 540; x++)
            if (shot.GetPixel(x, 174).R > 200) light++;
        Assert.True(light > 20, $"only {light} light pixels across the strip");
    }
}

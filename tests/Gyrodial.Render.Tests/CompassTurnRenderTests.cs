namespace Gyrodial.Render.Tests;

/// <summary>The flat compass driven by a replayed heading, seen in the application's own screenshots.</summary>
public sealed class CompassTurnRenderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gyrodial-render-" + Guid.NewGuid().ToString("N"));

    public CompassTurnRenderTests()
    {
        Directory.CreateDirectory(dir);
        // Automatic rotation, no help panel: what a user who finished the first run sees.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"VAR_OPT_AUTO":"True","VAR_HIDE_TIPS_PLAY":"True"}""");
    }

    public void Dispose() => Directory.Delete(dir, true);

    Texture2D ShotAt(params float[] headings)
    {
        var replay = Path.Combine(dir, $"turn-{headings.Length}.jsonl");
        File.WriteAllLines(replay, headings.Select((h, i) => $"{{\"t\":{i * 0.05:0.00},\"heading\":{h}}}"));
        return AppProcess.Screenshot(dir, 45, "--scene", "Player2DScene", "--sensor", "replay:" + replay);
    }

    [Fact]
    public void FaceTurnsWithTheReplayedHeading()
    {
        var at0 = ShotAt(0);
        var at90 = ShotAt(0, 30, 60, 90);
        Assert.Equal((640, 960), (at90.Width, at90.Height));

        // The face is centred (320, 480) with a radius of about 300 px. Turned by 90° counter-clockwise,
        // what was at angle a in the first picture is at a + 90° in the second.
        int turnedMismatch = 0, directMismatch = 0, total = 0;
        var rnd = new Random(7);
        for (int i = 0; i < 600; i++)
        {
            float r = 110 + (float)rnd.NextDouble() * 170, a = (float)(rnd.NextDouble() * Math.PI * 2);
            var v = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
            var turned = new Vector2(-v.Y, v.X);
            var before = Pixels.AtUi(at0, 320 + v.X, 480 + v.Y);
            var after = Pixels.AtUi(at90, 320 + turned.X, 480 + turned.Y);
            var unturned = Pixels.AtUi(at90, 320 + v.X, 480 + v.Y);
            total++;
            if (!Pixels.Near(before, after, 40)) turnedMismatch++;
            if (!Pixels.Near(before, unturned, 40)) directMismatch++;
        }
        // Much of the face is plain paper; the characters and lines decide.
        Assert.True(directMismatch > total / 20, $"only {directMismatch} of {total} samples changed: the face did not turn");
        Assert.True(turnedMismatch * 3 < directMismatch, $"{turnedMismatch} samples differ from the face turned by 90°, against {directMismatch} unturned");
    }
}

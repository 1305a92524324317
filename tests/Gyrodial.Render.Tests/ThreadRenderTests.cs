namespace Gyrodial.Render.Tests;

/// <summary>The red threads of the flat compass: hairlines between the bars, never over a control or a reading.</summary>
public sealed class ThreadRenderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gyrodial-threads-" + Guid.NewGuid().ToString("N"));

    public ThreadRenderTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    static bool Reddish(Color32 c) => c.R > 120 && c.R - c.G > 60 && c.R - c.B > 60;

    [Theory]
    // Style, rotation mode (manual adds the facing line on the upper thread), scale of the face.
    [InlineData("Simple", "True", "1")]
    [InlineData("Black", "False", "1")]
    [InlineData("Standard", "False", "3")]
    public void Threads_are_hairlines_between_the_bars(string style, string auto, string scale)
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            $$"""{"VAR_OPT_AUTO":"{{auto}}","VAR_HIDE_TIPS_PLAY":"True","VAR_STYLE":"{{style}}","VAR_SCALE":"{{scale}}"}""");
        var shot = AppProcess.Screenshot(dir, 30, "--scene", "Player2DScene", "--sensor", "none");
        const int top = 150, bottom = 960 - 128;

        // Along the vertical thread: red between the bars, nothing red in either bar.
        int inBars = 0, between = 0;
        for (int y = 0; y < 960; y++)
        {
            bool red = Enumerable.Range(317, 7).Any(x => Reddish(Pixels.AtUi(shot, x, 959 - y)));
            if (y < top - 1 || y > bottom + 1) inBars += red ? 1 : 0;
            else if (y > top + 4 && y < bottom - 4) between += red ? 1 : 0;
        }
        Assert.Equal(0, inBars);
        Assert.True(between > (bottom - top) * 0.9, $"{style}: the thread shows on only {between} rows between the bars");

        // Across the threads just outside the heaven pool, where every face is plain: a red core of at most two pixels.
        foreach (var (x0, y0, dx, dy) in new[] { (305, 435, 1, 0), (305, 525, 1, 0), (275, 465, 0, 1), (365, 465, 0, 1) })
        {
            int width = 0;
            for (int i = 0; i < 30; i++)
                if (Reddish(Pixels.AtUi(shot, x0 + dx * i, 959 - (y0 + dy * i)))) width++;
            Assert.InRange(width, 1, 2);
        }
    }
}

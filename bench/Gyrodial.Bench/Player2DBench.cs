using GyrodialApp;
using Raylib_cs;

namespace Gyrodial.Bench;

/// <summary>"Player2DScene" turning with the heading, against raylib drawing the same face picture turning.</summary>
public static class Player2DBench
{
    const float ShotHeading = 320;

    /// <summary>P2D_OFF=Name,Name hides those objects of the scene first (Background, TopBar, BottomBar,
    /// ReadingStrip, FaceImage, ...), to see where the time goes; P2D_SHOT=FILE saves the picture of one
    /// turning frame, to compare the pictures of two builds.</summary>
    public static (FrameTimer scene, FrameTimer bare, long clears, FrameTimer still) Run(Engine engine, WindowBackend backend, int frames)
    {
        var screen = BenchCompass.Open(engine, "gyrodial-bench", Player2DSceneTemplate.Name, Player2DSceneTemplate.Register);
        foreach (var name in (Environment.GetEnvironmentVariable("P2D_OFF") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            foreach (var root in engine.Roots)
                if (Player3DBench.Find(root, name) is { } o) o.SetActive(false);
        var bytes = Resources.LoadBytes("Items/Simple")!;
        Code.v(bytes);
        var face = Gyrodial.Toolkit.Texture2D.Decode(bytes, out _)!;
        using var bare = new BareLoop(face, new Rectangle(20, 180, 600, 600), 0.5f);

        int heading = 0;
        var (timer, bareTimer, clears) = InTurns.Measure(frames, backend, t =>
        {
            screen.UpdateHeading(heading++ * 0.5f);
            t?.Begin();
            engine.Frame();
            t?.End();
        }, bare.Frames);
        // At a fixed heading, so two builds can be compared whatever the untimed frames counted.
        screen.UpdateHeading(ShotHeading);
        engine.Frame();
        if (Environment.GetEnvironmentVariable("P2D_SHOT") is { Length: > 0 } shot) ScreenCapture.CaptureScreenshot(shot);
        // Each quad costs the loop thread in the GL driver whatever its size: the count says how much the scene asks.
        Console.WriteLine($"  quads drawn into the window in the last frame: {backend.FrameQuads}");
        // Then held still: nothing changes, so a frame should allocate nothing at all.
        var still = FrameTimer.Measure(120, engine.Frame);
        return (timer, bareTimer, clears, still);
    }
}

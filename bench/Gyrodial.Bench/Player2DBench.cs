using GyrodialApp;
using Raylib_cs;

namespace Gyrodial.Bench;

/// <summary>"Player2DScene" turning with the heading, against raylib drawing the same face picture turning.</summary>
public static class Player2DBench
{
    /// <summary>P2D_OFF=Name,Name hides those objects of the scene first (Background, TopBar, BottomBar,
    /// ReadingStrip, FaceImage, ...), to see where the time goes; P2D_SHOT=FILE saves the picture of the
    /// last turning frame, to compare the pictures of two builds.</summary>
    public static (FrameTimer scene, FrameTimer bare, long clears, FrameTimer still) Run(Engine engine, WindowBackend backend, int frames)
    {
        var screen = BenchCompass.Open(engine, "gyrodial-bench", Player2DSceneTemplate.Name, Player2DSceneTemplate.Register);
        foreach (var name in (Environment.GetEnvironmentVariable("P2D_OFF") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            foreach (var root in engine.Roots)
                if (Player3DBench.Find(root, name) is { } o) o.SetActive(false);
        var timer = new FrameTimer(frames);
        long clears = backend.WindowClears;
        for (int i = 0; i < frames; i++)
        {
            screen.UpdateHeading(i * 0.5f);
            timer.Begin();
            engine.Frame();
            timer.End();
        }
        clears = backend.WindowClears - clears;
        if (Environment.GetEnvironmentVariable("P2D_SHOT") is { Length: > 0 } shot) ScreenCapture.CaptureScreenshot(shot);
        // Each quad costs the loop thread in the GL driver whatever its size: the count says how much the scene asks.
        Console.WriteLine($"  quads drawn into the window in the last frame: {backend.FrameQuads}");
        // Then held still: nothing changes, so a frame should allocate nothing at all.
        var still = FrameTimer.Measure(120, engine.Frame);

        var bytes = Resources.LoadBytes("Items/Simple")!;
        Code.v(bytes);
        var face = Gyrodial.Toolkit.Texture2D.Decode(bytes, out _)!;
        var dest = new Rectangle(20, 180, 600, 600);
        BareLoop.Run(face, 30, dest, 0.5f);
        return (timer, BareLoop.Run(face, frames, dest, 0.5f), clears, still);
    }
}

using System.Diagnostics;
using GyrodialApp;

namespace Gyrodial.Bench;

/// <summary>
/// "Player2DScene" at 60 frames a second with and without a 1280 × 720 test pattern at 30 fps as
/// its background, in turns. The cost per frame is all the process's CPU time over the run (the pattern's own
/// thread and the uploads included) divided by the frames, so the idle wait between frames counts for neither.
/// CAMERA_SHOT=FILE saves the scene over one fixed picture of the pattern, to compare the pictures of two builds.
/// </summary>
public static class CameraBench
{
    public static void Run(Engine engine, int frames)
    {
        WebCamTexture.UseRealCameras = false;
        var screen = BenchCompass.Open(engine, "gyrodial-bench", Player2DSceneTemplate.Name, Player2DSceneTemplate.Register);
        WebCamTexture.AddTestPattern("Bench 1280x720", 1280, 720, fps: 30);

        // Without and with the camera in turns, so a slow spell of the machine falls on both alike.
        const int Turns = 4;
        int block = Math.Max(30, frames / Turns);
        double offCpu = 0, offLoop = 0, onCpu = 0, onLoop = 0;
        int uploads = 0;
        Paced(engine, screen, 60);
        for (int turn = 0; turn < Turns; turn++)
        {
            Paced(engine, screen, 15);
            var (c0, l0) = Paced(engine, screen, block);
            offCpu += c0;
            offLoop += l0;
            screen.webCam!.StartDevice("Bench 1280x720");
            Paced(engine, screen, 30);
            var (c1, l1) = Paced(engine, screen, block, () => { if (screen.webCam.camTexture!.DidUpdateThisFrame) uploads++; });
            onCpu += c1;
            onLoop += l1;
            screen.webCam.Stop();
        }
        offCpu /= Turns;
        offLoop /= Turns;
        onCpu /= Turns;
        onLoop /= Turns;
        if (Environment.GetEnvironmentVariable("CAMERA_SHOT") is { Length: > 0 } shot) Shot(engine, screen, shot);

        Console.WriteLine($"camera: Player2DScene, {Turns} turns of {block} frames without and {block} with the camera, at 60 fps, 640x960");
        Console.WriteLine($"  no camera            CPU {offCpu:F3} ms/frame, loop thread {offLoop:F3} ms/frame");
        Console.WriteLine($"  1280x720 at 30 fps   CPU {onCpu:F3} ms/frame, loop thread {onLoop:F3} ms/frame ({uploads} new pictures shown)");
        Console.WriteLine($"  ratio                {onCpu / Math.Max(1e-6, offCpu):F2} (CPU), {onLoop / Math.Max(1e-6, offLoop):F2} (loop thread); goals 1.2 (CPU), 1.3 (loop thread)");
        BenchTable.Row("camera", "CPU ratio", onCpu / Math.Max(1e-6, offCpu), "<= 1.2");
        BenchTable.Row("camera", "loop-thread ratio", onLoop / Math.Max(1e-6, offLoop), "<= 1.3");
    }

    /// <summary>The scene at a fixed heading over the pattern's third picture, saved as PNG.</summary>
    static void Shot(Engine engine, PlayerScreen screen, string path)
    {
        var still = WebCamTexture.AddTestPattern("Bench still 1280x720", 1280, 720, manualFrames: true);
        screen.webCam!.StartDevice("Bench still 1280x720");
        for (int i = 0; i < 3; i++)
        {
            still.PushFrame();
            screen.UpdateHeading(33.5f);
            engine.Step(5);
        }
        ScreenCapture.CaptureScreenshot(path);
        screen.webCam.Stop();
    }

    /// <summary>Mean process CPU and loop-thread CPU per frame, frames started every 1/60 s.</summary>
    static (double cpu, double loop) Paced(Engine engine, PlayerScreen screen, int frames, Action? after = null)
    {
        var wall = Stopwatch.StartNew();
        var cpu0 = FrameTimer.ProcessCpuNow();
        var loop0 = FrameTimer.ThreadCpuNow();
        for (int i = 0; i < frames; i++)
        {
            screen.UpdateHeading(i * 0.5f);
            engine.Frame();
            after?.Invoke();
            double next = (i + 1) / 60.0, wait = next - wall.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        return ((FrameTimer.ProcessCpuNow() - cpu0).TotalMilliseconds / frames,
            (FrameTimer.ThreadCpuNow() - loop0).TotalMilliseconds / frames);
    }
}

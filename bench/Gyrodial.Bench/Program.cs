using Gyrodial.Bench;
using Gyrodial.Desktop;
using Gyrodial.Examples;

// Prints per-frame figures of toolkit scenes beside a bare raylib loop in the same window.
// Usage: Gyrodial.Bench [gallery|player2d|player3d|capture|lists|camera|logpanel|server|startup|accounts] [--frames N]   (run under xvfb-run on a machine without a display)
// lists: LISTS_SIZES=10,1000 picks the row counts (default 10, 1 000 and 100 000).
// logpanel: the log panel open over an empty log, then over a 1 MiB one (its last 64 KiB shown).
// startup: starts the application (STARTUP_RUNS=N times each, default 5) with the built-in server and with --server.
// server, accounts: no window; loopback traffic to an embedded server, SERVER_SECONDS=N per route (default 10).
int frames = 600;
string what = "gallery";
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n)) { frames = n; i++; }
    else what = args[i];
}

if (what == "startup")
{
    var runs = int.TryParse(Environment.GetEnvironmentVariable("STARTUP_RUNS"), out var r) ? r : 5;
    return StartupBench.Run(runs);
}

if (what == "server")
{
    var seconds = double.TryParse(Environment.GetEnvironmentVariable("SERVER_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
    return ServerBench.Run(seconds);
}
if (what == "accounts")
{
    var seconds = double.TryParse(Environment.GetEnvironmentVariable("SERVER_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
    return AccountBench.Run(seconds);
}

FontLibrary.Install(DesktopFonts.Load(null, null, null));
var backend = new WindowBackend(640, 960, "bench", resizable: false);
backend.SetTargetFrameRate(0);
var engine = Engine.Create(backend);
// The packaged templates, registered once as the executable does at start.
GyrodialApp.AppTemplates.RegisterAll();
Application.TargetFrameRate = 0;

switch (what)
{
    case "gallery":
    {
        GalleryScene.Register();
        SceneManager.LoadSceneNow(GalleryScene.Name);
        engine.Step(30); // warm up: atlas, uploads, JIT
        var timer = new FrameTimer();
        for (int i = 0; i < frames; i++)
        {
            timer.Begin();
            engine.Frame();
            timer.End();
        }
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        BareLoop.Run(shot, 30);
        var bare = BareLoop.Run(shot, frames);
        Report("gallery", frames, timer, bare);
        break;
    }
    case "player2d":
    {
        var (scene, bare) = Player2DBench.Run(engine, frames);
        Report("player2d (Player2DScene turning, against the face picture turning)", frames, scene, bare);
        break;
    }
    case "player3d":
    {
        var (scene, bare) = Player3DBench.Run(engine, frames);
        Report("player3d (Player3DScene turning and tilting, against raylib drawing the disc into a target)", frames, scene, bare);
        break;
    }
    case "capture":
        Player3DBench.Capture(engine, Math.Clamp(frames, 3, 50));
        break;
    case "lists":
        ListsBench.RunAll(engine, frames);
        break;
    case "camera":
        CameraBench.Run(engine, frames);
        break;
    case "logpanel":
        LogPanelBench.Run(engine, frames);
        break;
    default:
        Console.Error.WriteLine($"unknown benchmark '{what}' (known: gallery, player2d, player3d, capture, lists, camera, logpanel, server, startup, accounts)");
        backend.Shutdown();
        return 2;
}
backend.Shutdown();
return 0;

static string Ratio(double a, double b) => (a / Math.Max(1e-6, b)).ToString("F2");

static void Report(string name, int frames, FrameTimer scene, FrameTimer bare)
{
    Console.WriteLine($"{name}: {frames} frames at 640x960");
    Console.WriteLine($"  scene      median CPU {scene.MedianCpu:F3} ms/frame, loop thread {scene.MedianMainThread:F3} ms, wall {scene.MedianWall:F3} ms");
    Console.WriteLine($"  bare loop  median CPU {bare.MedianCpu:F3} ms/frame, loop thread {bare.MedianMainThread:F3} ms, wall {bare.MedianWall:F3} ms");
    Console.WriteLine($"  ratio      {Ratio(scene.MedianCpu, bare.MedianCpu)} (CPU), {Ratio(scene.MedianMainThread, bare.MedianMainThread)} (loop thread), {Ratio(scene.MedianWall, bare.MedianWall)} (wall)");
}

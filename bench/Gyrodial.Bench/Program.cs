using Gyrodial.Bench;
using Gyrodial.Desktop;
using Gyrodial.Examples;

// Prints per-frame figures of toolkit scenes beside a bare raylib loop in the same window.
// Usage: Gyrodial.Bench [gallery|player2d|player3d|capture|lists|camera|latency|firstframe|logpanel|server|startup|accounts|community|phone] [--frames N] [--msaa 0|2|4]
// (run under xvfb-run on a machine without a display)
// lists: LISTS_SIZES=10,1000 picks the row counts (default 10, 1 000 and 100 000).
// logpanel: the log panel open over an empty log, then over a 1 MiB one (its last 64 KiB shown).
// startup: starts the application (STARTUP_RUNS=N times each, default 5) with the built-in server and with --server.
// server, accounts, community: no window; loopback traffic to an embedded server, SERVER_SECONDS=N per route (default 10).
// community: also on PostgreSQL when GYRODIAL_BENCH_POSTGRES names a cluster.
// firstframe: process start to the first frame with content, and peak memory, against a bare
// Raylib-cs window; it runs fresh child processes and opens no window itself.
if (args.Length > 0 && args[0] == "firstframe") return FirstFrameBench.Run(args);
int frames = 600;
int? msaa = null;
string what = "gallery";
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n)) { frames = n; i++; }
    else if (args[i] == "--msaa" && i + 1 < args.Length && int.TryParse(args[i + 1], out var m)) { msaa = m; i++; }
    else if (!args[i].StartsWith("--", StringComparison.Ordinal)) what = args[i];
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
if (what == "community")
{
    var seconds = double.TryParse(Environment.GetEnvironmentVariable("SERVER_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
    return CommunityBench.Run(seconds);
}
if (what == "accounts")
{
    var seconds = double.TryParse(Environment.GetEnvironmentVariable("SERVER_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
    return AccountBench.Run(seconds);
}

FontLibrary.Install(DesktopFonts.Load(null, null, null));
var backend = new WindowBackend(640, 960, "bench", resizable: false, samples: msaa);
backend.SetTargetFrameRate(0);
Console.WriteLine($"renderer: {backend.Renderer}; multisampling {backend.Samples}x");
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
        var timer = new FrameTimer(frames);
        long clears = backend.WindowClears;
        for (int i = 0; i < frames; i++)
        {
            timer.Begin();
            engine.Frame();
            timer.End();
        }
        clears = backend.WindowClears - clears;
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        var bare = BareLoop.Run(shot, frames);
        Report("gallery", "gallery", frames, timer, bare, clears);
        break;
    }
    case "player2d":
    {
        var (scene, bare, clears, still) = Player2DBench.Run(engine, backend, frames);
        Report("player2d", "player2d (Player2DScene turning, against the face picture turning)", frames, scene, bare, clears, still);
        break;
    }
    case "player3d":
    {
        var (scene, bare, clears, still) = Player3DBench.Run(engine, backend, frames);
        Report("player3d", "player3d (Player3DScene turning and tilting, against raylib drawing the disc into a target)", frames, scene, bare, clears, still);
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
    case "phone":
    {
        int code = PhoneBench.Run(engine, Math.Clamp(frames, 20, 500)); // the page keeps its last 512 sends
        backend.Shutdown();
        return code;
    }
    case "latency":
        LatencyBench.Run(engine, backend, frames, wake: !args.Contains("--no-wake"));
        break;
    case "logpanel":
        LogPanelBench.Run(engine, frames);
        break;
    case "flood":
    {
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("FLOOD_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var fs) ? fs : 10;
        int code = FloodBench.Run(engine, seconds);
        backend.Shutdown();
        return code;
    }
    default:
        Console.Error.WriteLine($"unknown benchmark '{what}' (known: gallery, player2d, player3d, capture, lists, camera, latency, firstframe, logpanel, server, startup, accounts, community, phone, flood)");
        backend.Shutdown();
        return 2;
}
backend.Shutdown();
return 0;

static string Ratio(double a, double b) => (a / Math.Max(1e-6, b)).ToString("F2");

static void Report(string key, string name, int frames, FrameTimer scene, FrameTimer bare, long clears, FrameTimer? still = null)
{
    Console.WriteLine($"{name}: {frames} frames at 640x960");
    Console.WriteLine($"  scene      median CPU {scene.MedianCpu:F3} ms/frame, loop thread {scene.MedianMainThread:F3} ms, wall {scene.MedianWall:F3} ms");
    Console.WriteLine($"  bare loop  median CPU {bare.MedianCpu:F3} ms/frame, loop thread {bare.MedianMainThread:F3} ms, wall {bare.MedianWall:F3} ms");
    Console.WriteLine($"  ratio      {Ratio(scene.MedianCpu, bare.MedianCpu)} (CPU), {Ratio(scene.MedianMainThread, bare.MedianMainThread)} (loop thread), {Ratio(scene.MedianWall, bare.MedianWall)} (wall)");
    Console.WriteLine($"  loop thread allocated {scene.MeanAllocated:F0} B/frame on average, {scene.MaxAllocated} B in the worst frame; window cleared {clears / (double)frames:F2} times a frame");
    var goals = key switch
    {
        "gallery" => ("<= 1.2", ""),
        _ => ("<= 1.3", "<= 1.6"),
    };
    BenchTable.Row(key, "CPU ratio", scene.MedianCpu / Math.Max(1e-6, bare.MedianCpu), goals.Item1);
    BenchTable.Row(key, "loop-thread ratio", scene.MedianMainThread / Math.Max(1e-6, bare.MedianMainThread), goals.Item2);
    BenchTable.Row(key, "allocated B/frame turning", scene.MeanAllocated);
    if (still != null)
    {
        Console.WriteLine($"  held still: loop thread allocated {still.MeanAllocated:F0} B/frame on average, {still.MaxAllocated} B in the worst frame; CPU {still.MedianCpu:F3} ms");
        BenchTable.Row(key, "allocated B/frame still", still.MeanAllocated, "0");
    }
    BenchTable.Row(key, "window clears/frame", clears / (double)frames, "1");
}

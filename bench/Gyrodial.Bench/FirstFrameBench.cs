using System.Diagnostics;
using System.Globalization;
using Gyrodial.Desktop;
using Raylib_cs;

namespace Gyrodial.Bench;

/// <summary>
/// Start-up: from starting the process to the swap of its first frame with something drawn, and
/// the peak resident memory, for the application and for a bare Raylib-cs window. Each is a fresh
/// child process of this executable, timed from here; the application's figures are of the starts
/// after the first in one data folder, as a user starts it, and the first start is shown beside them.
/// </summary>
public static class FirstFrameBench
{
    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "firstframe");
        if (at + 2 < args.Length && args[at + 1] == "child-app") return Child("child-app", args[at + 2]);
        if (at + 1 < args.Length && args[at + 1] == "child-bare") return Child("child-bare", "");
        int runs = 3;
        // A data folder as a user's is: the first start makes it (and the start-up record kept in it),
        // the starts after it are the ones compared.
        var data = Path.Combine(Path.GetTempPath(), "gyrodial-bench-firstframe-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"VAR_OPT_AUTO":"True","VAR_HIDE_TIPS_PLAY":"True"}""");
        List<(double ms, double mb, int frame)> first, app = new(), bare = new();
        try
        {
            first = [Spawn("child-app", data, stages: false)];
            AtContent.Clear();
            // In turns, so a slow spell of the machine falls on both alike.
            for (int i = 0; i < runs; i++)
            {
                bare.Add(Spawn("child-bare"));
                app.Add(Spawn("child-app", data));
            }
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
        Console.WriteLine($"firstframe: first frame with content and peak memory, {runs} fresh processes each");
        Print("bare Raylib-cs", bare);
        Print("Gyrodial", app);
        Print("  first start", first);
        Console.WriteLine("                  (the Gyrodial line: the starts after the first in the same data folder)");
        // Where the start-up goes, each stage's median by this process's clock: the runtime until Main,
        // the steps before the window (data folder, fonts, scenes, sensor), the window, the start-up
        // components and the first scene, then frame 1 itself.
        double main = Median(Stages["main"]), open = Median(Stages["opened"]), frame = Median(Stages["frame"]);
        double content = Median(app.Select(r => r.ms));
        Console.WriteLine($"  Gyrodial        Main at {main:F0} ms, window open at {open:F0} ms, frame 1 begins at {frame:F0} ms, " +
            $"its content at {content:F0} ms");
        Console.WriteLine($"                  runtime {main:F0} ms, before the window {open - main:F0} ms (window included), " +
            $"components and scene {frame - open:F0} ms, frame 1 {content - frame:F0} ms");
        // The built-in server starts after frame 1: what it adds shows between the two figures.
        Console.WriteLine($"                  peak {Median(AtContent):F0} MB at the first content, {Median(app.Select(r => r.mb)):F0} MB over the run (the built-in server started)");
        double ratioMs = Median(app.Select(r => r.ms)) / Median(bare.Select(r => r.ms));
        double ratioMb = Median(app.Select(r => r.mb)) / Median(bare.Select(r => r.mb));
        Console.WriteLine($"  ratio           {ratioMs:F2} (time), {ratioMb:F2} (peak memory); goals 1.5 and 1.5");
        BenchTable.Row("firstframe", "first content ms", Median(app.Select(r => r.ms)));
        BenchTable.Row("firstframe", "first start's content ms", first[0].ms);
        BenchTable.Row("firstframe", "time ratio", ratioMs, "<= 1.5");
        BenchTable.Row("firstframe", "peak MB", Median(app.Select(r => r.mb)));
        BenchTable.Row("firstframe", "memory ratio", ratioMb, "<= 1.5");
        BenchTable.Row("firstframe", "peak MB at content", Median(AtContent));
        return 0;
    }

    static void Print(string what, List<(double ms, double mb, int frame)> r) =>
        Console.WriteLine($"  {what,-15} first content {Median(r.Select(x => x.ms)):F0} ms (min {r.Min(x => x.ms):F0}, max {r.Max(x => x.ms):F0}) " +
            $"at frame {r[0].frame}; peak {Median(r.Select(x => x.mb)):F0} MB (min {r.Min(x => x.mb):F0}, max {r.Max(x => x.mb):F0})");

    static double Median(IEnumerable<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    static readonly List<double> AtContent = new();

    static readonly Dictionary<string, List<double>> Stages = new() { ["main"] = new(), ["opened"] = new(), ["frame"] = new() };

    static (double ms, double mb, int frame) Spawn(string kind, string? data = null, bool stages = true)
    {
        var self = typeof(FirstFrameBench).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(self);
        info.ArgumentList.Add("firstframe");
        info.ArgumentList.Add(kind);
        if (data != null) info.ArgumentList.Add(data);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("the start-up child did not start");
        double ms = double.NaN, mb = double.NaN;
        int frame = 0;
        var seen = new Dictionary<string, double>();
        for (string? line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
        {
            var parts = line.Split(' ');
            if (Stages.ContainsKey(parts[0])) seen.TryAdd(parts[0], clock.Elapsed.TotalMilliseconds);
            else if (parts[0] == "content" && double.IsNaN(ms))
            {
                ms = clock.Elapsed.TotalMilliseconds;
                frame = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
            else if (parts[0] == "peak") mb = double.Parse(parts[1], CultureInfo.InvariantCulture) / 1024;
            else if (parts[0] == "peak-at-content" && kind == "child-app") AtContent.Add(double.Parse(parts[1], CultureInfo.InvariantCulture) / 1024);
        }
        p.WaitForExit();
        if (kind == "child-app" && stages)
            foreach (var (stage, at) in seen) Stages[stage].Add(at);
        return (ms, mb, frame);
    }

    static int Child(string kind, string data)
    {
        if (kind == "child-bare")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(640, 960, "bare");
            Raylib.SetTargetFPS(60);
            for (int i = 1; i <= 60; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.DrawRectangle(20, 180, 600, 600, Raylib_cs.Color.Beige);
                Raylib.DrawText("bare", 40, 200, 40, Raylib_cs.Color.DarkGray);
                Raylib.EndDrawing();
                if (i == 1) Say("content 1");
            }
            Raylib.CloseWindow();
        }
        else
        {
            var options = Options.Parse(["--frames", "60", "--data-dir", data, "--sensor", "none"], out _);
            int frames = 0;
            bool said = false;
            Say("main");
            Runner.Run(options, opened: (engine, backend) =>
            {
                Say("opened");
                bool begun = false;
                engine.AddHook(FramePhase.Input, () =>
                {
                    if (begun) return;
                    begun = true;
                    Say("frame");
                }, order: int.MinValue);
                engine.FrameDrawn += () =>
                {
                    frames++;
                    if (said || backend.FrameQuads == 0) return;
                    said = true;
                    Say($"content {frames}");
                    Say("peak-at-content " + PeakKilobytes().ToString(CultureInfo.InvariantCulture));
                };
            });
        }
        Say("peak " + PeakKilobytes().ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>VmHWM: the most resident memory the process ever had.</summary>
    static long PeakKilobytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }
}

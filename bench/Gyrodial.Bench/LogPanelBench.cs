/*
 * Writes a log file of a given size, opens LogPanel in a newly loaded scene and times frames with
 * it open; both passes share every other step, so the gap between the two printed lines is the
 * cost of the log's size.
 */
using GyrodialApp;

namespace Gyrodial.Bench;

/// <summary>Frame cost with the log panel open over a large log, against the same panel over an empty one.</summary>
public static class LogPanelBench
{
    public static void Run(Engine engine, int frames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gyrodial-bench-log");
        AppPaths.Configure("Tarnwick", "GyrodialBench", dir);
        Directory.CreateDirectory(Path.Combine(dir, "log"));
        string file = Path.Combine(dir, "log", "app.log");
        foreach (var (label, bytes) in new[] { ("empty", 0), ("1 MiB log", 1 << 20) })
        {
            var sb = new System.Text.StringBuilder();
            // A limit of 0 adds no line and leaves an empty file; the other pass stops at the
            // first line to reach 1,048,576 characters.
            for (int i = 0; sb.Length < bytes; i++) sb.Append($"2026-12-24 03:00:00.000 network post <config>:{{\"guid\":\"{i:x32}\",\"ver\":1023}}\n");
            File.WriteAllText(file, sb.ToString());
            SceneManager.Register("LogBench", () => SceneBuilder.Create<BaseScene>("LogBench"));
            SceneManager.LoadSceneNow("LogBench");
            // Set after the load, because starting the first scene asks for 60 frames a second.
            Application.TargetFrameRate = 0;
            var open = System.Diagnostics.Stopwatch.StartNew();
            UIManager.ShowPanel<LogPanel>();
            // This step is inside the stopwatch, so the opening time includes the panel's first
            // frame.
            engine.Step(1);
            double openMs = open.Elapsed.TotalMilliseconds;
            engine.Step(30);
            var timer = new FrameTimer();
            for (int i = 0; i < frames; i++)
            {
                timer.Begin();
                engine.Frame();
                timer.End();
            }
            Console.WriteLine($"logpanel {label}: open {openMs:F1} ms, median CPU {timer.MedianCpu:F3} ms/frame, loop thread {timer.MedianMainThread:F3} ms, wall {timer.MedianWall:F3} ms");
            BasePanel.Clear();
        }
    }
}

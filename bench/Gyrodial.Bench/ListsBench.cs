using Gyrodial.Examples;
using GyrodialApp;

namespace Gyrodial.Bench;

/// <summary>
/// A full-window scroll view of N lab topics scrolled steadily (back and forth where the list is
/// short), one content move per frame: the per-frame cost should not grow with N.
/// </summary>
public static class ListsBench
{
    public const string SceneName = "ListsBench";
    const float Speed = 23; // units a frame; not a multiple of the row pitch, so rows come and go unevenly
    static int rows;
    static LabScrollView? view;

    public sealed record Result(int Rows, FrameTimer Timer, double FillMs, int MaxAlive, int EndAlive);

    /// <summary>Runs every row count (LISTS_SIZES, else 10, 1 000 and 100 000) and prints the figures.</summary>
    public static void RunAll(Engine engine, int frames)
    {
        int[] sizes = [10, 1_000, 100_000];
        if (Environment.GetEnvironmentVariable("LISTS_SIZES") is { Length: > 0 } env)
            sizes = env.Split(',').Select(t => int.TryParse(t, out int n) ? n : -1).Where(n => n >= 0).ToArray();
        if (sizes.Length == 0) sizes = [10];
        var results = sizes.Select(n => Run(engine, n, frames)).ToList();
        Console.WriteLine($"lists: {frames} frames of steady scrolling at 640x960");
        foreach (var r in results)
            Console.WriteLine($"  {r.Rows,7} rows  median CPU {r.Timer.MedianCpu:F3} ms/frame, loop thread {r.Timer.MedianMainThread:F3} ms, wall {r.Timer.MedianWall:F3} ms; " +
                $"row objects alive max {r.MaxAlive}, at end {r.EndAlive}; fill {r.FillMs:F1} ms");
        Result small = results[0], large = results[^1];
        Console.WriteLine($"  {large.Rows} / {small.Rows} rows: {Ratio(large.Timer.MedianCpu, small.Timer.MedianCpu)} (CPU), " +
            $"{Ratio(large.Timer.MedianMainThread, small.Timer.MedianMainThread)} (loop thread)");
        BenchTable.Row("lists", $"{large.Rows}/{small.Rows} rows CPU ratio", large.Timer.MedianCpu / Math.Max(1e-6, small.Timer.MedianCpu), "<= 1.05");
        BenchTable.Row("lists", $"{large.Rows}/{small.Rows} rows loop-thread ratio", large.Timer.MedianMainThread / Math.Max(1e-6, small.Timer.MedianMainThread));
    }

    static string Ratio(double a, double b) => (a / Math.Max(1e-6, b)).ToString("F2");

    public static Result Run(Engine engine, int count, int frames)
    {
        rows = count;
        // The scene's start reads the preference store; keep the bench's away from the user's.
        AppPaths.Configure("Tarnwick", "GyrodialBench", Path.Combine(Path.GetTempPath(), "gyrodial-bench"));
        SceneManager.Register(SceneName, Build);
        SceneManager.LoadSceneNow(SceneName);
        Application.TargetFrameRate = 0; // the UI system asks for 60 when the first scene starts
        var v = view!;
        var content = v.tranformListItemParent!.RectTransform!;
        var fill = System.Diagnostics.Stopwatch.StartNew();
        v.InitListItems(LabFeed.Page(0, rows, rows), append: false);
        double fillMs = fill.Elapsed.TotalMilliseconds;
        engine.Step(30); // warm up: glyphs, uploads, JIT

        float viewHeight = content.ParentRect!.Rect.Height;
        float end = MathF.Max(0, content.Rect.Height - viewHeight);
        float y = 0, dir = 1;
        int maxAlive = 0;
        var timer = new FrameTimer(frames);
        for (int i = 0; i < frames; i++)
        {
            y += dir * Speed;
            if (y > end) { y = end; dir = -1; }
            if (y < 0) { y = 0; dir = 1; }
            timer.Begin();
            content.AnchoredPosition = new Vector2(0, y);
            engine.Frame();
            timer.End();
            maxAlive = Math.Max(maxAlive, Alive(content.SceneObject));
        }
        return new Result(rows, timer, fillMs, maxAlive, Alive(content.SceneObject));
    }

    /// <summary>Row objects under the content (the hidden template not counted).</summary>
    static int Alive(SceneObject content) =>
        content.Children.Count(c => !c.IsDestroyed && c.ActiveSelf && c.GetComponent<LabRow>() != null);

    static void Build()
    {
        var scene = SceneBuilder.Create<BaseScene>(SceneName);
        view = ScrollFrame.Build<LabScrollView, LabTopic>(scene.screenLayer!, "Topics", LabRow.Build);
    }
}

using Gyrodial.Desktop;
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
        var timer = new FrameTimer();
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

/*
 * Checks the engine as a world: what happens without one, in which order a frame's phases run, and
 * how one world gives way to the next. Engine.Current is static, so creating an engine ends the
 * one before it. The tests record callbacks in Recorder.Journal and compare their order.
 */
namespace Gyrodial.Toolkit.Tests.Scene;

public sealed class WorldTests
{
    public WorldTests() => Recorder.Journal.Clear();

    sealed class Service : IDisposable
    {
        public void Dispose() => Recorder.Journal.Add("disposed");
    }

    [Fact]
    public void WithoutAWorldTheToolkitSaysSo()
    {
        Engine.EndCurrent();
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => new SceneObject("early"));
            Assert.Contains("Engine.CreateHeadless", e.Message, StringComparison.Ordinal);
            Assert.Throws<InvalidOperationException>(() => Engine.Current);
        }
        finally
        {
            // Puts a world back even if an assertion fails, so the static state is not left empty.
            Engine.CreateHeadless();
        }
    }

    [Fact]
    public void StepsRunInTheirSlotsAroundUpdateAndTheUIDraw()
    {
        var engine = Engine.CreateHeadless();
        var r = new SceneObject("r").AddComponent<Recorder>();
        // Gets Awake, OnEnable and Start out of the way, leaving only repeating hooks for the
        // measured frame.
        engine.Step();
        Recorder.Journal.Clear();
        // Hooks are added out of order on purpose: phase comes first, then the order number within
        // it. UIDrawOrder plus or minus 1 lands directly on either side of the UI.
        void Add(FramePhase phase, string name, int order = 0) => engine.AddHook(phase, () => Recorder.Journal.Add(name), order, name);
        Add(FramePhase.Draw, "draw after ui", Engine.UIDrawOrder + 1);
        Add(FramePhase.Draw, "draw before ui", Engine.UIDrawOrder - 1);
        Add(FramePhase.Layout, "late layout");
        Add(FramePhase.Input, "sensor");
        // Posted work runs after the Input hooks and before Update, so "posted" follows "sensor".
        MainThread.Post(() => Recorder.Journal.Add("posted"));
        engine.FrameDrawn += () => Recorder.Journal.Add("drawn");
        engine.Step();
        Assert.Equal(["sensor", "posted", "r.Update", "r.LateUpdate", "late layout", "draw before ui", "draw after ui", "drawn"], Recorder.Journal);
        // The world's own services come first in their slots; the UI draws at its order.
        Assert.Equal(["events", "gestures", "sensor", "layout", "late layout", "draw before ui", "ui", "draw after ui"], engine.Steps.Select(s => s.Name));
    }

    [Fact]
    public void AWorldEndsWhenTheNextOneStarts()
    {
        var backend = new HeadlessBackend(640, 960);
        var old = Engine.Create(backend);
        old.Own(new Service());
        old.Ending += () => Recorder.Journal.Add("ending");
        old.Resized += (w, h) => Recorder.Journal.Add($"old {w}x{h}");
        old.AddHook(FramePhase.Input, () => Recorder.Journal.Add("old step"));

        // Both worlds share one backend. Creating the second raises Ending on the first and then
        // disposes what it owns; later resizes and steps must reach only the new world.
        var next = Engine.Create(backend);
        next.Resized += (w, h) => Recorder.Journal.Add($"new {w}x{h}");
        backend.Resize(800, 600);
        next.Step();

        Assert.True(old.HasEnded);
        Assert.False(next.HasEnded);
        Assert.Equal(["ending", "disposed", "new 800x600"], Recorder.Journal);
    }

    [Fact]
    public void TheToolkitReportsTheRealOperatingSystem()
    {
        // On other systems neither condition holds, and the test passes without checking anything.
        if (OperatingSystem.IsLinux()) Assert.Equal("Linux", Application.Platform);
        if (OperatingSystem.IsWindows()) Assert.Equal("Windows", Application.Platform);
    }
}

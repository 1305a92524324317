/*
 * Checks the order and timing of component hooks, activation, destruction, scene loading,
 * templates and main-thread work. Each test builds objects in a fresh headless engine, mostly with
 * Recorder components, and compares the shared journal after stepping. Many tests clear the
 * journal midway so that setup hooks do not mix with those being measured. Awake and OnEnable run
 * as soon as an object is active, whereas Start waits for a frame and Destroy for the end of one.
 */
namespace Gyrodial.Toolkit.Tests.Scene;

public sealed class LifecycleTests
{
    readonly Engine engine = Engine.CreateHeadless();

    /// <summary>
    /// The journal is static, so entries left by an earlier test must be dropped. The engine field
    /// is initialised before this runs.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    /// <summary>
    /// Sets the active state before adding the component, so that an inactive object does not wake
    /// on the way. Awake runs before Id is set, but the object's name is the same text.
    /// </summary>
    static Recorder Make(string id, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(id, parent);
        o.SetActive(active);
        var r = o.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void HooksRunInOrderAcrossFrames()
    {
        new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Journal);
        engine.Step(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivated()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        // The child is active itself; its inactive parent alone keeps it from waking.
        var child = new SceneObject("c", parent);
        child.AddComponent<Recorder>();
        engine.Step();
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();

        parent.SetActive(false);
        // Switched off and on before any frame has run, so Start is still pending. It must then
        // run once, in the next frame.
        parent.SetActive(true);
        engine.Step();
        // Awake and Start never run twice.
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        var host = Make("host");
        Recorder? added = null;
        host.OnUpdate = h =>
        {
            // The callback runs in both frames, so the guard keeps it from adding a second object.
            if (added != null) return;
            added = Make("late");
        };
        engine.Step();
        Assert.DoesNotContain("late.Update", Recorder.Journal);
        Assert.DoesNotContain("late.Start", Recorder.Journal);
        Recorder.Journal.Clear();
        engine.Step();
        // Pending Start hooks run before the frame's first Update, so the late object starts ahead
        // of the older host's update.
        Assert.Equal(["late.Start", "host.Update", "late.Update", "host.LateUpdate", "late.LateUpdate"],
            Recorder.Journal.Where(e => !e.EndsWith("Awake")).ToList());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyDuringIteration(bool immediate)
    {
        // Updates follow creation order here, so first runs while second is still waiting for its
        // turn in the same loop.
        var first = Make("first");
        var second = Make("second");
        engine.Step();
        Recorder.Journal.Clear();
        first.OnUpdate = _ =>
        {
            if (immediate) SceneObject.DestroyImmediate(second.SceneObject);
            else SceneObject.Destroy(second.SceneObject);
        };
        engine.Step();
        if (immediate)
        {
            // Gone at once: no more hooks this frame, and the loop carries on.
            Assert.Equal(["first.Update", "second.OnDisable", "second.OnDestroy", "first.LateUpdate"], Recorder.Journal);
        }
        else
        {
            // Still alive for the rest of the frame, destroyed at its end.
            Assert.Equal(["first.Update", "second.Update", "first.LateUpdate", "second.LateUpdate", "second.OnDisable", "second.OnDestroy"], Recorder.Journal);
        }
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.DoesNotContain(second.SceneObject, engine.Roots);
    }

    [Fact]
    public void DestroyedParentTakesItsChildrenAtTheEndOfTheFrame()
    {
        var parent = Make("p");
        var child = Make("c", parent.SceneObject);
        // Called between frames, Destroy only marks the parent. Parent and child stay alive until
        // the end of the next step.
        SceneObject.Destroy(parent.SceneObject);
        Assert.False(child.SceneObject.IsDestroyed);
        engine.Step();
        Assert.True(child.SceneObject.IsDestroyed);
        Assert.Contains("c.OnDestroy", Recorder.Journal);
    }

    [Fact]
    public void NeverActivatedObjectGetsNoDestroyHook()
    {
        var o = new SceneObject("x");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        // OnDestroy is paired with Awake: a component that never woke gets neither hook, yet it
        // still counts as destroyed.
        SceneObject.DestroyImmediate(o);
        Assert.Empty(Recorder.Journal);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void GetComponentsInChildrenHonoursInactive()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", a);
        var c = new SceneObject("c", root);
        foreach (var o in new[] { root, a, b, c }) o.AddComponent<Recorder>().Id = o.Name;
        // Turning off a also hides b, although b itself is active. The search goes depth first, so
        // b comes before c.
        a.SetActive(false);
        Assert.Equal(["root", "c"], root.GetComponentsInChildren<Recorder>().Select(r => r.Id));
        Assert.Equal(["root", "a", "b", "c"], root.GetComponentsInChildren<Recorder>(includeInactive: true).Select(r => r.Id));
        // Find follows names through inactive objects, and a missing last part gives null.
        Assert.Same(b, root.Find("a/b"));
        Assert.Null(root.Find("a/x"));
    }

    [Fact]
    public void SceneLoadHappensAtEndOfFrameAndKeepsPersistentObjects()
    {
        SceneManager.Register("one", () => Make("inOne"));
        SceneManager.Register("two", () => Make("inTwo"));
        // LoadSceneNow switches at once, so "one" is already the active scene when the keeper is
        // made.
        SceneManager.LoadSceneNow("one");
        var keeper = Make("keeper");
        SceneObject.DontDestroyOnLoad(keeper.SceneObject);
        engine.Step();
        Recorder.Journal.Clear();

        // LoadScene only queues the switch. True means the name is registered, and the active name
        // stays "one" until the step ends.
        Assert.True(SceneManager.LoadScene("two"));
        Assert.Equal("one", SceneManager.ActiveSceneName);
        engine.Step();
        Assert.Equal("two", SceneManager.ActiveSceneName);
        Assert.Contains("inOne.OnDestroy", Recorder.Journal);
        Assert.False(keeper.SceneObject.IsDestroyed);
        Assert.Contains(engine.Roots, r => r.Name == "inTwo");
        Assert.False(SceneManager.LoadScene("nowhere"));
    }

    [Fact]
    public void InstantiateRerunsTheBuilder()
    {
        int built = 0;
        Templates.Register("Rows/Row", () =>
        {
            built++;
            var o = new SceneObject("Row");
            _ = new SceneObject("Label", o);
            return o;
        });
        var original = Templates.Load("Rows/Row")!;
        // Load has run the builder once, giving an original that stands outside the world.
        // Instantiate runs it again, hence the count of 2.
        Assert.False(original.InWorld);
        original.SetActive(false);
        var parent = new SceneObject("list");
        var copy = SceneObject.Instantiate(original, parent);
        Assert.Equal(2, built);
        Assert.NotSame(original, copy);
        Assert.Same(parent, copy.Parent);
        // The builder makes active objects, so the inactive state must have been carried over from
        // the original.
        Assert.False(copy.ActiveSelf);
        Assert.NotNull(copy.Find("Label"));
        // A copy of a copy works the same way.
        Assert.NotNull(SceneObject.Instantiate(copy, parent).Find("Label"));
        // A plain object has no builder to run again, so it cannot be instantiated.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(new SceneObject("plain")));
    }

    [Fact]
    public void FailingHookDoesNotStopTheFrame()
    {
        // Made before good, so its exception strikes while good has yet to update.
        var bad = Make("bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = Make("good");
        var errors = new List<string>();
        // Log.Error is shared static state; the finally block puts it back even if the step
        // throws.
        var old = Log.Error;
        Log.Error = errors.Add;
        try { engine.Step(); }
        finally { Log.Error = old; }
        Assert.Contains("good.Update", Recorder.Journal);
        Assert.Single(errors);
    }

    [Fact]
    public async Task MainThreadWorkRunsAtTheStartOfTheNextFrame()
    {
        var r = Make("r");
        engine.Step();
        Recorder.Journal.Clear();
        // Posts from a pool thread and waits only until the action is queued. The action itself
        // runs inside the next Step, before Update.
        await Task.Run(() => MainThread.Post(() => Recorder.Journal.Add("posted")));
        engine.Step();
        Assert.Equal(["posted", "r.Update", "r.LateUpdate"], Recorder.Journal);
    }
}

namespace Gyrodial.Toolkit;

/// <summary>
/// The running world: scene roots, the frame loop and the queues it drains. A frame is:
/// input → main-thread queue → Start/Update → coroutines → LateUpdate → layout → draw →
/// end-of-frame coroutines → destroys → scene switch.
/// </summary>
public sealed class Engine
{
    static Engine? current;

    readonly List<SceneObject> roots = new();
    readonly List<object> destroyQueue = new();
    readonly List<(int order, Action action)> drawStages = new();
    readonly List<Action> inputHooks = new();
    readonly List<Action> layoutHooks = new();
    List<Component> ordered = new();
    int treeVersion, orderedVersion = -1;
    bool quitRequested;

    Engine(IBackend backend)
    {
        Backend = backend;
        Coroutines = new CoroutineScheduler();
        AddHook(FramePhase.Draw, UIRenderer.DrawScreen, 100);
    }

    public static Engine Current => current ??= new Engine(new HeadlessBackend(640, 960));

    public IBackend Backend { get; }
    internal CoroutineScheduler Coroutines { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Starts a fresh world over <paramref name="backend"/>; the old world is dropped without hooks.</summary>
    public static Engine Create(IBackend backend)
    {
        if (current != null && current.Backend != backend) current.Backend.Shutdown();
        current = new Engine(backend);
        Graphics.Device = backend.Device;
        Time.Reset();
        Input.Reset();
        RenderTexture.Active = null;
        SceneManager.ResetActive();
        MainThread.Clear();
        Templates.ClearCache();
        Canvas.Live.Clear();
        Created?.Invoke();
        return current;
    }

    /// <summary>A fresh headless world of the given pretend screen size, stepping time by <paramref name="step"/>.</summary>
    public static Engine CreateHeadless(int width = 640, int height = 960, float step = 1f / 60f) =>
        Create(new HeadlessBackend(width, height, step));

    /// <summary>Raised on each new world, so services can register their hooks again.</summary>
    public static event Action? Created;

    public HeadlessBackend? Headless => Backend as HeadlessBackend;

    public void AddHook(FramePhase phase, Action action, int order = 0)
    {
        switch (phase)
        {
            case FramePhase.Input: inputHooks.Add(action); break;
            case FramePhase.Layout: layoutHooks.Add(action); break;
            default:
                drawStages.Add((order, action));
                drawStages.Sort((a, b) => a.order.CompareTo(b.order));
                break;
        }
    }

    public void RemoveHook(Action action)
    {
        inputHooks.Remove(action);
        layoutHooks.Remove(action);
        drawStages.RemoveAll(s => s.action == action);
    }

    /// <summary>Runs frames until the window closes or the application quits.</summary>
    public void Run()
    {
        while (!Backend.ShouldClose && !quitRequested) Frame();
        Backend.Shutdown();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !quitRequested; i++) Frame();
    }

    /// <summary>Steps frames until the condition holds or the limit is reached; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public bool QuitRequested => quitRequested;
    internal void RequestQuit() => quitRequested = true;

    public void Frame()
    {
        Time.Advance(Backend.NextDeltaTime());
        Backend.BeginFrame();
        foreach (var hook in inputHooks.ToArray()) Guard(hook, "input");
        MainThread.Drain();

        var snapshot = OrderedComponents();
        foreach (var c in snapshot)
        {
            if (!c.started && c.IsActiveAndEnabled)
            {
                c.started = true;
                c.InvokeStart();
            }
        }
        foreach (var c in snapshot)
            if (c.started && c.IsActiveAndEnabled && c.HasUpdate) c.InvokeUpdate();

        Coroutines.RunFrame(Time.FixedStepsThisFrame > 0);

        foreach (var c in snapshot)
            if (c.started && c.IsActiveAndEnabled && c.HasUpdate) c.InvokeLateUpdate();

        foreach (var hook in layoutHooks.ToArray()) Guard(hook, "layout");

        if (UIRenderer.ShouldHoldFrame())
        {
            Backend.RepeatLastFrame();
        }
        else
        {
            Backend.BeginDraw();
            foreach (var (_, draw) in drawStages.ToArray()) Guard(draw, "draw");
            FrameDrawn?.Invoke();
            Backend.EndDraw();
        }

        Coroutines.RunEndOfFrame();
        ProcessDestroys();
        SceneManager.ProcessPending(this);
    }

    /// <summary>Raised after the draw stages, before the frame is shown (screen capture reads here).</summary>
    public event Action? FrameDrawn;

    static void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{what} hook failed: {e}"); }
    }

    List<Component> OrderedComponents()
    {
        if (orderedVersion != treeVersion)
        {
            var list = new List<Component>(ordered.Count);
            foreach (var r in roots.ToArray()) CollectActive(r, list);
            ordered = list;
            orderedVersion = treeVersion;
        }
        return ordered;
    }

    static void CollectActive(SceneObject o, List<Component> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var c in o.components) into.Add(c);
        foreach (var child in o.ChildList) CollectActive(child, into);
    }

    internal void TreeChanged() => treeVersion++;

    internal void AddRoot(SceneObject o)
    {
        o.worldRoot = true;
        roots.Add(o);
        TreeChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        TreeChanged();
    }

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void QueueDestroy(object target) => destroyQueue.Add(target);

    void ProcessDestroys()
    {
        // Destroys queued by OnDestroy hooks run in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: Lifecycle.DestroyNow(o); break;
                case Component c: Lifecycle.DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    /// <summary>Ends every scene root except those kept across loads.</summary>
    internal void UnloadScene()
    {
        foreach (var r in roots.ToArray())
            if (!r.keepOnLoad) Lifecycle.DestroyNow(r);
    }
}

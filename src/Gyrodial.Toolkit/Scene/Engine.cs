namespace Gyrodial.Toolkit;

/// <summary>
/// The running world: scene roots, the frame loop, and the services it owns. The services are
/// built in the constructor and nowhere else; each adds its per-frame work as a named
/// <see cref="FrameStep"/> in a <see cref="FramePhase"/> slot, and a later service (a callback
/// pump, a server's lifetime) registers the same way with <see cref="AddHook"/> and, for what
/// must end with the world, <see cref="Own"/>. There is no world until one is created.
/// </summary>
public sealed class Engine
{
    /// <summary>Sort key of the UI drawing among the draw steps (3D cameras draw below it).</summary>
    public const int UIDrawOrder = 100;

    static Engine? current;

    readonly List<SceneObject> roots = new();
    readonly List<object> destroyQueue = new();
    readonly List<FrameStep> steps = new();
    // The steps as they were when the running pass began: a step may add or remove steps.
    FrameStep[] running = [];
    bool stepsChanged = true;
    readonly List<IDisposable> owned = new();
    List<Component> ordered = new();
    // The components of `ordered` whose type has Update or LateUpdate, in the same order: most have
    // neither, and asking each of them every frame whether it is active walks up its parents.
    List<Component> orderedUpdaters = new();
    int treeVersion, orderedVersion = -1;
    bool quitRequested;

    Engine(IBackend backend)
    {
        Backend = backend;
        Graphics.Device = backend.Device;

        // What a world starts from: its clock, its input state, no target, no scene, nothing queued.
        Time.Reset();
        Input.Reset();
        RenderTexture.Active = null;
        SceneManager.ResetActive();
        MainThread.Clear();

        // The services, in the order their steps run within a slot.
        Coroutines = new CoroutineScheduler();
        Events = new EventSystem(this);
        Gestures = new GestureSystem();
        Layout = new LayoutRebuilder(this);
        Renderer = new UIRenderer();
        AddHook(FramePhase.Input, Events.Process, name: "events");
        AddHook(FramePhase.Input, Gestures.Run, name: "gestures");
        AddHook(FramePhase.Layout, Layout.RunFrame, name: "layout");
        AddHook(FramePhase.Draw, Renderer.DrawScreen, UIDrawOrder, "ui");

        backend.Resized += OnBackendResized;
    }

    /// <summary>The running world; there is none until <see cref="Create"/> or <see cref="CreateHeadless"/> made one.</summary>
    public static Engine Current => current
        ?? throw new InvalidOperationException("no world is running: create one first with Engine.Create(backend) or Engine.CreateHeadless()");

    public IBackend Backend { get; }
    internal CoroutineScheduler Coroutines { get; }

    /// <summary>Pointer and keyboard events, and the keyboard focus, of this world.</summary>
    public EventSystem Events { get; }

    internal GestureSystem Gestures { get; }
    internal LayoutRebuilder Layout { get; }
    internal UIRenderer Renderer { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The registered steps, in the order they run within their slots.</summary>
    public IReadOnlyList<FrameStep> Steps => steps;

    /// <summary>True once the world has ended (replaced by another, or its loop has finished).</summary>
    public bool HasEnded { get; private set; }

    /// <summary>Starts a fresh world over <paramref name="backend"/>; the old world ends first (its routines are stopped, what it owns is disposed).</summary>
    public static Engine Create(IBackend backend)
    {
        var old = current;
        if (old != null)
        {
            old.End();
            if (old.Backend != backend) old.Backend.Shutdown();
        }
        current = new Engine(backend);
        return current;
    }

    /// <summary>Ends the running world and leaves none until the next <see cref="Create"/>; its backend stays open.</summary>
    public static void EndCurrent()
    {
        current?.End();
        current = null;
    }

    /// <summary>A fresh headless world of the given pretend screen size, stepping time by <paramref name="step"/>.</summary>
    public static Engine CreateHeadless(int width = 640, int height = 960, float step = 1f / 60f) =>
        Create(new HeadlessBackend(width, height, step));

    public HeadlessBackend? Headless => Backend as HeadlessBackend;

    /// <summary>Raised when the window's drawable area changes size, with the new size in pixels.</summary>
    public event Action<int, int>? Resized;

    /// <summary>Raised once when the world ends, after its routines have stopped.</summary>
    public event Action? Ending;

    /// <summary>Adds a step to a slot of every frame; <paramref name="order"/> sorts the steps of a slot (draw steps by it, lowest first).</summary>
    public FrameStep AddHook(FramePhase phase, Action action, int order = 0, string? name = null)
    {
        var step = new FrameStep(phase, name ?? action.Method.Name, order, action);
        // Stable: steps with the same order keep the order they were added in.
        int at = steps.FindLastIndex(s => s.Phase < phase || (s.Phase == phase && s.Order <= order)) + 1;
        steps.Insert(at, step);
        stepsChanged = true;
        return step;
    }

    public void RemoveHook(Action action)
    {
        if (steps.RemoveAll(s => s.Run == action) > 0) stepsChanged = true;
    }

    /// <summary>Disposes <paramref name="service"/> when the world ends, last owned first.</summary>
    public T Own<T>(T service) where T : IDisposable
    {
        owned.Add(service);
        return service;
    }

    /// <summary>
    /// Ends the world: every routine still running is stopped (its <c>finally</c> blocks run), the
    /// cached template copies go, then <see cref="Ending"/> is raised and the owned services are
    /// disposed. The scene's objects get no hooks.
    /// </summary>
    public void End()
    {
        if (HasEnded) return;
        HasEnded = true;
        Backend.Resized -= OnBackendResized;
        Coroutines.StopEverything();
        // Cached template copies are objects of this world.
        Templates.ClearCache();
        try { Ending?.Invoke(); }
        catch (Exception e) { Log.Error($"world end hook failed: {e}"); }
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); }
            catch (Exception e) { Log.Error($"{owned[i].GetType().Name} failed to end: {e}"); }
        }
        owned.Clear();
    }

    void OnBackendResized(int width, int height)
    {
        foreach (var handler in Resized?.GetInvocationList() ?? [])
        {
            try { ((Action<int, int>)handler)(width, height); }
            catch (Exception e) { Log.Error($"resize handler failed: {e}"); }
        }
    }

    /// <summary>Runs frames until the window closes or the application quits.</summary>
    public void Run()
    {
        while (!Backend.ShouldClose && !quitRequested) Frame();
        End();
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

    /// <summary>
    /// Any thread: something arrived that should be on screen at the next swap (a sensor report), so
    /// the loop starts the next frame now instead of at its tick, within the frame rate cap.
    /// </summary>
    public void Wake() => Backend.Wake();

    public bool QuitRequested => quitRequested;
    internal void RequestQuit() => quitRequested = true;

    /// <summary>
    /// One frame, in this order:
    /// <list type="number">
    /// <item>the wait for the frame's turn: its tick at the target frame rate, or at once when
    /// <see cref="Wake"/> or input came (never faster than the rate);</item>
    /// <item>time advances by the backend's delta (and counts the 0.02 s fixed steps);</item>
    /// <item>the backend reads window events and input (a resize raises <see cref="Resized"/> here);</item>
    /// <item><see cref="FramePhase.Input"/> steps: UI events, gestures, then later services (sensor reports, camera uploads);</item>
    /// <item>the main-thread queue: work finished on other threads before this frame;</item>
    /// <item>Start of components new this frame, then Update;</item>
    /// <item>routines waiting for the next frame, seconds, a fixed step or a condition;</item>
    /// <item>LateUpdate;</item>
    /// <item><see cref="FramePhase.Layout"/> steps: the layout pass, then later services;</item>
    /// <item>drawing: the <see cref="FramePhase.Draw"/> steps by order (3D cameras, then the UI at
    /// <see cref="UIDrawOrder"/>), then <see cref="FrameDrawn"/>; or the last frame again while a
    /// camera renders into a target;</item>
    /// <item>routines waiting for the end of the frame;</item>
    /// <item>destroys asked for during the frame;</item>
    /// <item>the scene switch asked for during the frame.</item>
    /// </list>
    /// </summary>
    public void Frame()
    {
        Backend.WaitForNextFrame();
        Time.Advance(Backend.NextDeltaTime());
        Backend.BeginFrame();
        RunSteps(FramePhase.Input);
        MainThread.Drain();

        // The updaters of the tree as Start found it: a component added since waits for the next frame.
        StartNew(out var updaters);
        foreach (var c in updaters)
            if (c.started && c.IsActiveAndEnabled) c.InvokeUpdate();

        Coroutines.RunFrame(Time.FixedStepsThisFrame > 0);

        foreach (var c in updaters)
            if (c.started && c.IsActiveAndEnabled) c.InvokeLateUpdate();

        RunSteps(FramePhase.Layout);

        if (Renderer.ShouldHoldFrame())
        {
            Backend.RepeatLastFrame();
        }
        else
        {
            Backend.BeginDraw();
            RunSteps(FramePhase.Draw);
            FrameDrawn?.Invoke();
            Backend.EndDraw();
        }

        Coroutines.RunEndOfFrame();
        ProcessDestroys();
        SceneManager.ProcessPending(this);
    }

    /// <summary>
    /// Runs Start of the components that have not started, as the next frame does before its
    /// Update; the executable calls it once before the first frame, so start-up components have
    /// done their work when the first scene is built and frame 1 already shows it.
    /// </summary>
    public IReadOnlyList<Component> StartNewComponents() => StartNew(out _);

    List<Component> StartNew(out List<Component> updaters)
    {
        var snapshot = OrderedComponents();
        updaters = orderedUpdaters;
        foreach (var c in snapshot)
        {
            if (!c.started && c.IsActiveAndEnabled)
            {
                c.started = true;
                c.InvokeStart();
            }
        }
        return snapshot;
    }

    void RunSteps(FramePhase phase)
    {
        // A copy, made again only when the steps changed: a step may add or remove steps.
        if (stepsChanged)
        {
            running = steps.ToArray();
            stepsChanged = false;
        }
        foreach (var step in running)
        {
            if (step.Phase != phase) continue;
            try { step.Run(); }
            catch (Exception e) { Log.Error($"{phase} step '{step.Name}' failed: {e}"); }
        }
    }

    /// <summary>Raised after the draw stages, before the frame is shown (screen capture reads here).</summary>
    public event Action? FrameDrawn;

    List<Component> OrderedComponents()
    {
        if (orderedVersion != treeVersion)
        {
            var list = new List<Component>(ordered.Count);
            foreach (var r in roots.ToArray()) CollectActive(r, list);
            var updaters = new List<Component>();
            foreach (var c in list)
                if (c.HasUpdate) updaters.Add(c);
            ordered = list;
            orderedUpdaters = updaters;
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

using System.Collections;

namespace Gyrodial.Toolkit;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Hooks run in the usual order:
/// Awake when first active, OnEnable on each activation, Start once before the first Update,
/// Update and LateUpdate each frame in tree order, OnDisable, and OnDestroy.
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    bool enabled = true;
    internal bool awoken, started, enabledCalled;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("component is not attached");
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>False skips Update and LateUpdate and calls OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            if (owner == null || !owner.ActiveInHierarchy) return;
            if (value) Lifecycle.ActivateComponent(this);
            else Lifecycle.DisableComponent(this);
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && enabled && owner != null && owner.ActiveInHierarchy;

    public RectTransform? RectTransform => owner?.RectTransform;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Runs a routine on this component's object: its first step now, the rest on later frames.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Coroutines.Start(this, routine);

    public static void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Engine.Current.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => Engine.Current.Coroutines.StopAll(this);

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>Called once when attached, before Awake; lets toolkit components wire themselves up.</summary>
    internal virtual void OnAttached() { }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    static readonly Dictionary<Type, bool> updaters = new();

    /// <summary>Whether the type overrides Update or LateUpdate, so the loop can skip the rest.</summary>
    internal bool HasUpdate
    {
        get
        {
            var t = GetType();
            if (!updaters.TryGetValue(t, out var has))
            {
                const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
                has = t.GetMethod(nameof(Update), f, Type.EmptyTypes)?.DeclaringType != typeof(Component)
                      || t.GetMethod(nameof(LateUpdate), f, Type.EmptyTypes)?.DeclaringType != typeof(Component);
                updaters[t] = has;
            }
            return has;
        }
    }

    internal void InvokeAwake() => Guard(Awake, nameof(Awake));
    internal void InvokeOnEnable() => Guard(OnEnable, nameof(OnEnable));
    internal void InvokeStart() => Guard(Start, nameof(Start));
    // The per-frame hooks are called directly: a delegate made for each call would allocate every frame.
    internal void InvokeUpdate()
    {
        try { Update(); }
        catch (Exception e) { Failed(nameof(Update), e); }
    }

    internal void InvokeLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Failed(nameof(LateUpdate), e); }
    }
    internal void InvokeOnDisable() => Guard(OnDisable, nameof(OnDisable));
    internal void InvokeOnDestroy() => Guard(OnDestroy, nameof(OnDestroy));

    // One faulty component must not stop the frame for all the others.
    void Guard(Action hook, string name)
    {
        try { hook(); }
        catch (Exception e) { Failed(name, e); }
    }

    void Failed(string name, Exception e) => Log.Error($"{GetType().Name}.{name} on '{owner?.Name}': {e}");
}

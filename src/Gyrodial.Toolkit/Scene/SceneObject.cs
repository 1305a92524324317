/*
 * Holds the scene tree and keeps component hooks in step with it. Changes to links or flags go
 * through SetActive, SetParent, AttachChild and AddComponent, which tell the engine the tree
 * changed and hand over to Lifecycle when the active state in the world changes. An object counts
 * as in the world only when its topmost ancestor is marked worldRoot, so trees under construction
 * and template originals run no activation hooks. Destroy queues work with the engine, while
 * DestroyImmediate goes straight to Lifecycle. Copies come from re-running a builder.
 */
namespace Gyrodial.Toolkit;

/// <summary>
/// A node of the scene tree: a name, an active flag, a layer, children and components.
/// Objects created while a template is being built belong to no scene until they are
/// attached under one; objects created otherwise become roots of the current scene.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    SceneObject? parent;
    bool activeSelf = true;
    /// <summary>
    /// Only the value on the topmost object counts, as InWorld reads it there; gaining a parent
    /// clears it.
    /// </summary>
    internal bool worldRoot;
    internal bool keepOnLoad;
    /// <summary>
    /// Keeps a second Destroy in the same frame from queueing the object again.
    /// </summary>
    internal bool destroyQueued;
    RectTransform? rectCache;

    /// <summary>
    /// With a parent, the object is attached and, if that parent is active in the world, activated
    /// before the constructor returns. Without one it becomes a root, unless a builder is running.
    /// </summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        Name = name;
        if (parent != null)
        {
            parent.AttachChild(this, -1);
        }
        else if (!Templates.IsBuilding)
        {
            Engine.Current.AddRoot(this);
        }
    }

    public string Name { get; set; }

    /// <summary>Layer index 0..31, used by camera layer masks.</summary>
    public int Layer { get; set; }

    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public bool IsDestroyed { get; internal set; }

    /// <summary>The builder that made this object, so that copies re-run it.</summary>
    public Func<SceneObject>? Builder { get; internal set; }

    /// <summary>True when this object hangs under a root of the running scene.</summary>
    public bool InWorld
    {
        get
        {
            var o = this;
            while (o.parent != null) o = o.parent;
            return o.worldRoot && !o.IsDestroyed;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Needs every flag up to the top to be set and the top to be a world root. A template's
    /// original is therefore inactive here even when its ActiveSelf is true.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (!o.activeSelf) return false;
            return InWorld;
        }
    }

    /// <summary>
    /// Looked up again when the cached one is missing or destroyed, so a RectTransform added later
    /// is still found.
    /// </summary>
    public RectTransform? RectTransform
    {
        get
        {
            if (rectCache == null || rectCache.IsDestroyed) rectCache = GetComponent<RectTransform>();
            return rectCache;
        }
    }

    public int SiblingIndex => parent == null ? Engine.Current.RootIndex(this) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // The clamp uses the count after removal. With three children, int.MaxValue is clamped to
        // 2, which is the last place. Roots have no parent list and were left alone above.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        Engine.Current.TreeChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Taken before the flag changes and compared afterwards: under an inactive ancestor both
        // values are false, so the flag changes but no hook runs.
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        Engine.Current.TreeChanged();
        bool nowActive = ActiveInHierarchy;
        if (wasActive && !nowActive) Lifecycle.Deactivate(this);
        else if (!wasActive && nowActive) Lifecycle.Activate(this);
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: a scene root), at the end.
    /// With <paramref name="worldPositionStays"/> a UI element keeps its place on screen.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = false)
    {
        if (IsDestroyed || newParent == parent) return;
        // Starts at the new parent itself, so making an object its own parent is refused too. The
        // check precedes Detach, so a refused move leaves the tree as it was.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");

        var rt = RectTransform;
        // Captured while the old parent still applies; after Detach the place on screen could no
        // longer be worked out from it.
        var keep = worldPositionStays && rt != null ? rt.CaptureWorld() : null;
        bool wasActive = ActiveInHierarchy;
        Detach();
        // Activation is held back with notify: false until the position is restored and the tree
        // change announced. A move between two active parents runs neither enable nor disable
        // hooks.
        if (newParent != null) newParent.AttachChild(this, -1, notify: false);
        else Engine.Current.AddRoot(this);
        if (keep != null) rt!.RestoreWorld(keep.Value);
        Engine.Current.TreeChanged();
        if (rt != null) RectTransform.MarkDirty();
        bool nowActive = ActiveInHierarchy;
        if (wasActive && !nowActive) Lifecycle.Deactivate(this);
        else if (!wasActive && nowActive) Lifecycle.Activate(this);
    }

    void AttachChild(SceneObject child, int index, bool notify = true)
    {
        child.parent = this;
        child.worldRoot = false;
        // A negative or too large index appends; -1 is the usual way to ask for the end.
        if (index < 0 || index > children.Count) children.Add(child);
        else children.Insert(index, child);
        if (notify)
        {
            Engine.Current.TreeChanged();
            if (child.ActiveInHierarchy) Lifecycle.Activate(child);
        }
    }

    /// <summary>
    /// Only cuts the links and does not announce a tree change or run hooks itself; SetParent and
    /// Lifecycle.DestroyNow do that around it.
    /// </summary>
    internal void Detach()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else if (worldRoot)
        {
            Engine.Current.RemoveRoot(this);
        }
        worldRoot = false;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The component is attached and listed before OnAttached, and that runs before any awake hook.
    /// On an object that is not active in the world, waking waits until Lifecycle.Activate reaches
    /// it.
    /// </summary>
    Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Attach(this);
        components.Add(c);
        Engine.Current.TreeChanged();
        c.OnAttached();
        if (ActiveInHierarchy) Lifecycle.ActivateComponent(c);
        return c;
    }

    /// <summary>
    /// T may be an interface, since it is only constrained to a class type. The first match in list
    /// order wins, and destroyed components are skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class =>
        components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public IReadOnlyList<Component> Components => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Within the world, an inactive ancestor hides the whole search. Outside it, as in a
        // template's original, only the flags from this object downwards count, so templates can
        // be searched without includeInactive.
        if (!includeInactive && !ActiveInHierarchy && InWorld) return null;
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Components of type T in this object and its descendants, in tree order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result;
    }

    /// <summary>
    /// Looks at flags from the starting object downwards, not at its ancestors. An inactive object
    /// drops its whole subtree unless includeInactive is set.
    /// </summary>
    static void Collect<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        foreach (var c in o.components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in o.children) Collect(child, into, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and pays no attention to active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A descendant by a slash-separated path of names ("Bar/Lock"), or none.</summary>
    public SceneObject? Find(string path)
    {
        var o = this;
        // Empty parts are dropped, so "Bar//Lock" equals "Bar/Lock" and an empty path returns this
        // object. The first child with a matching name is followed without backtracking: a second
        // "Bar" is not tried when the first lacks "Lock".
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in o.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>The first descendant with this name, depth first, or none.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in children)
        {
            // A child's name is tested before its subtree, and that subtree before the next
            // sibling.
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Destroys the object (with its children) at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.destroyQueued) return;
        obj.destroyQueued = true;
        Engine.Current.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        Engine.Current.QueueDestroy(component);
    }

    /// <summary>Destroys the object (with its children) now.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Lifecycle.DestroyNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        Lifecycle.DestroyComponentNow(component);
    }

    /// <summary>Keeps a scene root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // The flag goes on the topmost ancestor, so passing a child marks the tree it hangs in.
        var root = obj;
        while (root.parent != null) root = root.parent;
        root.keepOnLoad = true;
    }

    /// <summary>A fresh copy of <paramref name="original"/>, made by re-running its builder, under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        var build = original.Builder
            ?? throw new InvalidOperationException($"'{original.Name}' was not made by a builder and cannot be copied");
        SceneObject copy;
        // While this scope is open, parentless objects made by the builder do not become scene
        // roots.
        using (Templates.BeginBuild())
        {
            copy = build();
        }
        // Set on the copy as well, so a copy can itself be copied.
        copy.Builder = build;
        // Only these values and the layout of the top object are carried over; other changes made
        // to the original after it was built are not. They are set before attaching, so hooks see
        // the final values.
        copy.Name = original.Name;
        copy.activeSelf = original.activeSelf;
        copy.Layer = original.Layer;
        var srt = original.RectTransform;
        var drt = copy.RectTransform;
        if (srt != null && drt != null) drt.CopyLayoutFrom(srt);
        if (parent != null) parent.AttachChild(copy, -1);
        else
        {
            Engine.Current.AddRoot(copy);
            // A new root wakes like a child attached to the world does.
            if (copy.ActiveInHierarchy) Lifecycle.Activate(copy);
        }
        return copy;
    }

    public static T Instantiate<T>(T original, SceneObject? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        // Copies the whole object, then returns its first T; a builder that adds none causes the
        // exception.
        return copy.GetComponent<T>()
            ?? throw new InvalidOperationException($"the copy of '{original.SceneObject.Name}' lacks its {typeof(T).Name}");
    }

    /// <summary>
    /// Called by Lifecycle.DestroyComponentNow as its last step, so the component is still listed
    /// while its hooks run.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        Engine.Current.TreeChanged();
    }

    /// <summary>
    /// This is the live list, so walks that run hooks must copy it first, as Lifecycle does.
    /// </summary>
    internal List<SceneObject> ChildList => children;

    /// <summary>
    /// Changes the flag without the hooks or tree-change notice that SetActive gives.
    /// </summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    public override string ToString() => Name;
}

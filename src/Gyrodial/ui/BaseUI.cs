namespace GyrodialApp;

/// <summary>
/// Base of every on-screen component. Components never call each other across the
/// screen: they raise <see cref="UIEvent"/>s and follow persisted values through the bus.
/// </summary>
public class BaseUI : Component
{
    /// <summary>A listener of a persisted value; <c>first</c> is true only for the call at registration.</summary>
    public delegate void DataHandler(object? val_old, object? val_new, bool first);

    public readonly Dictionary<string, List<DataHandler>> DicDataListener = new();

    // Virtual slots, in this order: start, destroy, the three download and three HTTP
    // callbacks, OnEvent, OnData.

    protected override void Start() { }

    protected override void OnDestroy() { }

    public virtual void OnDownloadError(string url, object? request, object? flag) { }

    public virtual void OnDownloadResponse(string url, byte[] data, object? flag) { }

    public virtual void OnDownloadDone(string url, object? flag) { }

    public virtual void OnHttpError(string api, object? request, object? flag) { }

    public virtual void OnHttpResponse(string api, JsonValue json, object? flag) { }

    public virtual void OnHttpDone(string api, object? flag) { }

    public virtual void OnEvent(UIEvent evt) { }

    /// <summary>Runs the listeners registered for the value, in registration order.</summary>
    public virtual void OnData(UIData evt)
    {
        if (!DicDataListener.TryGetValue(evt.name, out List<DataHandler>? handlers))
            return;
        // A listener may register further listeners; they wait for the next change.
        foreach (DataHandler handler in handlers.ToArray())
            handler(evt.val_old, evt.val_new, false);
    }

    /// <summary>
    /// Raises an event: over <paramref name="target"/>'s subtree only when given,
    /// otherwise to the whole current scene.
    /// </summary>
    public void PushEvent(string name, object? value = null, SceneObject? target = null)
    {
        if (target != null)
        {
            var evt = new UIEvent(SceneObject, name, value);
            Broadcast(target, ui => ui.OnUIEvent(evt));
        }
        else
        {
            UISystem.instance.PushEvent(SceneObject, name, value);
        }
    }

    /// <summary>Follows the persisted value <paramref name="name"/>; the handler runs at once with the stored value.</summary>
    public void AddDataListener<T>(string name, DataHandler handler)
    {
        if (!DicDataListener.TryGetValue(name, out List<DataHandler>? handlers))
        {
            handlers = new List<DataHandler>();
            DicDataListener[name] = handlers;
        }
        handlers.Add(handler);
        GData<T>? data = Global.GetData<T>(name);
        if (data == null)
        {
            Log.Warning($"AddDataListener: {name} is not a persisted value of type {typeof(T).Name}");
            return;
        }
        T current = data.Get();
        handler(current, current, true);
    }

    /// <summary>Posts to the api with this component as the sender (see <see cref="UISystem.HttpPost"/>).</summary>
    public bool HttpPost(string api, JsonValue json, object? flag = null) => UISystem.HttpPost(this, api, json, flag);

    /// <summary>Downloads with this component as the sender (see <see cref="UISystem.HttpDownload"/>).</summary>
    public bool HttpDownload(string url, bool cache, object? flag = null) => UISystem.HttpDownload(this, url, cache, flag);

    /// <summary>Appends <paramref name="action"/> to the button's click handlers.</summary>
    public static void AddButtonListener(Button? button, Action action) => button?.OnClick.AddListener(action);

    /// <summary>Receiving entry point of an event broadcast.</summary>
    public void OnUIEvent(object? value)
    {
        if (value is UIEvent evt)
            OnEvent(evt);
    }

    /// <summary>Receiving entry point of a data broadcast.</summary>
    public void OnUIData(object? value)
    {
        if (value is UIData data)
            OnData(data);
    }

    /// <summary>
    /// Delivers to every <see cref="BaseUI"/> of <paramref name="root"/> and its descendants,
    /// depth first, parents before children, children in tree order; inactive objects and
    /// everything under them are skipped. Receivers may change the tree meanwhile.
    /// </summary>
    public static void Broadcast(SceneObject root, Action<BaseUI> deliver)
    {
        if (root.IsDestroyed || !root.ActiveInHierarchy)
            return;
        Visit(root, deliver);
    }

    static void Visit(SceneObject node, Action<BaseUI> deliver)
    {
        foreach (BaseUI ui in node.GetComponents<BaseUI>())
        {
            if (!ui.IsDestroyed)
                deliver(ui);
        }
        foreach (SceneObject child in node.Children.ToArray())
        {
            // A receiver may have hidden, destroyed or moved this child meanwhile.
            if (child.IsDestroyed || !child.ActiveSelf || child.Parent != node)
                continue;
            Visit(child, deliver);
        }
    }
}

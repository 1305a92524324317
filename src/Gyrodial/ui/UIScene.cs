namespace GyrodialApp;

/// <summary>
/// The scene as the bus sees it: the broadcast root and the host's entry point. The
/// scene component derives from it; while enabled it is the current scene.
/// </summary>
public class UIScene : BaseUI
{
    protected override void OnEnable() => UISystem.instance.SetScene(this);

    protected override void OnDisable()
    {
        // Only the current scene clears itself: an old scene ending after the new one
        // started must not take the new one's place away.
        UISystem? system = UISystem.mInstance;
        if (system != null && system.GetScene() == this)
            system.SetScene(null);
    }

    /// <summary>Further roots that receive every broadcast after the scene's own tree, in order.</summary>
    protected virtual IEnumerable<BaseUI> GetExtraReceivers() => [];

    /// <summary>Broadcasts one event from the scene root, then from each extra receiver.</summary>
    public virtual void PushEvent(SceneObject? owner, string name, object? value)
    {
        var evt = new UIEvent(owner, name, value);
        BroadcastAll(ui => ui.OnUIEvent(evt));
    }

    /// <summary>Broadcasts one data change from the scene root, then from each extra receiver.</summary>
    public virtual void PushData(string name, object? val_old, object? val_new)
    {
        var data = new UIData(name, val_old, val_new);
        BroadcastAll(ui => ui.OnUIData(data));
    }

    /// <summary>A host event: JSON with "name" and "data", raised as an untargeted event.</summary>
    public virtual void OnPlatEvent(string str)
    {
        JsonValue? json = JsonValue.Parse(str);
        if (json == null || !json.IsObject)
        {
            Log.Warning("OnPlatEvent: the host sent something that is not a JSON object");
            return;
        }
        string name = GJson.GetString(json, "name", "");
        string data = GJson.GetString(json, "data", "");
        PushEvent(SceneObject, name, data);
    }

    /// <summary>A sensor report from the host; scenes that show a compass override it.</summary>
    public virtual void update_sensor(string json) { }

    void BroadcastAll(Action<BaseUI> deliver)
    {
        Broadcast(SceneObject, deliver);
        foreach (BaseUI extra in GetExtraReceivers().ToArray())
        {
            if (extra != null && !extra.IsDestroyed)
                Broadcast(extra.SceneObject, deliver);
        }
    }
}

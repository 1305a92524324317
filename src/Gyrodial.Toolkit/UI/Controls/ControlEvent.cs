namespace Gyrodial.Toolkit;

/// <summary>A list of callbacks a control raises (a click). A failing listener is logged and the rest still run.</summary>
public sealed class ControlEvent
{
    readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"control listener failed: {e}"); }
        }
    }
}

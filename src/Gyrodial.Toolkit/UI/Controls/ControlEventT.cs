namespace Gyrodial.Toolkit;

/// <summary>A list of callbacks that take the control's new value. A failing listener is logged and the rest still run.</summary>
public sealed class ControlEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"control listener failed: {e}"); }
        }
    }
}

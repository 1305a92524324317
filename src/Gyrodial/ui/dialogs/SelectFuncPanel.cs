namespace GyrodialApp;

/// <summary>A chooser whose layout buttons are numbered choices, each running its registered action.</summary>
public class SelectFuncPanel : BasePanel
{
    public Dictionary<int, Action> dicCallback = new();

    public void SetItem(int idx, Action callback) => dicCallback[idx] = callback;

    /// <summary>A choice without an action only closes the panel.</summary>
    public void OnButtonClick(int idx)
    {
        if (dicCallback.TryGetValue(idx, out Action? callback)) callback?.Invoke();
        OnButtonClose();
    }
}

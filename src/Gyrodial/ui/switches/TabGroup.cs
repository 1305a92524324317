namespace GyrodialApp;

/// <summary>A tab bar: reports a change of tab, and separately a click on the tab that already has the focus.</summary>
public class TabGroup : ToggleGroupPro
{
    public Toggle? toggleSelected;
    public Toggle? toggleFocus;
    public Action<Toggle>? lpfnClickCallback;

    protected override void Start()
    {
        base.Start();
        // Off and on again, so the start tab is reported even when it was on already.
        if (toggleSelected != null)
        {
            toggleSelected.IsOn = false;
            toggleSelected.IsOn = true;
        }
    }

    protected override void OnToggleChanged(Toggle toggle, bool on)
    {
        if (!on) return;
        if (toggle == toggleFocus)
        {
            lpfnClickCallback?.Invoke(toggle);
            return;
        }
        toggleFocus = toggle;
        lpfnCallback?.Invoke(toggle);
    }

    public override void SetOn(string name, bool manual)
    {
        if (manual) toggleSelected = null;
        base.SetOn(name, manual);
    }

    public Toggle? GetFocusToggle() => toggleFocus;

    public void SetToggleClick(Action<Toggle>? callback) => lpfnClickCallback = callback;
}

namespace GyrodialApp;

/// <summary>
/// An exclusive toggle group that reports the toggle switched on, and switches toggles on by
/// their element name (the names link templates to code). The state found at start is not reported.
/// </summary>
public class ToggleGroupPro : ToggleGroup
{
    public Action<Toggle>? lpfnCallback;

    protected override void Start()
    {
        base.Start();
        // Listeners only now, so the group settling its initial state reports nothing.
        foreach (var toggle in Toggles.ToArray())
        {
            var t = toggle;
            t.OnValueChanged.AddListener(on => OnToggleChanged(t, on));
        }
    }

    public void SetToggleChanged(Action<Toggle>? callback) => lpfnCallback = callback;

    /// <summary>
    /// Switches on the first toggle named <paramref name="name"/> (reported like a user's switch
    /// when its state changes); <paramref name="manual"/> also hands it to the callback directly.
    /// </summary>
    public virtual void SetOn(string name, bool manual)
    {
        foreach (var toggle in Toggles.ToArray())
        {
            if (toggle.SceneObject.Name != name) continue;
            toggle.IsOn = true;
            if (manual) lpfnCallback?.Invoke(toggle);
            return;
        }
    }

    /// <summary>Switching off is not reported.</summary>
    protected virtual void OnToggleChanged(Toggle toggle, bool on)
    {
        if (on) lpfnCallback?.Invoke(toggle);
    }

    /// <summary>Part <paramref name="pos"/> of an underscore-separated name as a number (Tab_2, 1 → 2); 0 when there is none.</summary>
    public static int GetIdxFromStr(string? str, int pos)
    {
        if (string.IsNullOrEmpty(str) || pos < 0) return 0;
        string[] parts = str.Split('_');
        if (parts.Length <= pos) return 0;
        if (int.TryParse(parts[pos], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int idx))
            return idx;
        Log.Warning($"GetIdxFromStr: part {pos} of '{str}' is not a number");
        return 0;
    }
}

namespace GyrodialApp;

/// <summary>A toggle bound to a persisted switch ("don't show again"): shows it and writes it, flushed, on change.</summary>
public sealed class HideTipToggle : Component
{
    public string key = "";

    protected override void Start()
    {
        var toggle = GetComponent<Toggle>();
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(Global.Get<bool>(key));
        toggle.OnValueChanged.AddListener(on => Global.Write(key, on, true));
    }
}

namespace GyrodialApp;

/// <summary>A toggle bound to a boolean persisted value: shows it, and stores every change at once.</summary>
public class VarToggle : BaseUI
{
    public string varName = "";

    protected override void Start()
    {
        base.Start();
        var toggle = GetComponent<Toggle>();
        if (toggle == null) return;
        var data = Global.GetData<bool>(varName);
        if (data == null)
        {
            Log.Warning($"VarToggle: {varName} is not a boolean persisted value");
            return;
        }
        toggle.SetIsOnWithoutNotify(data.Get());
        toggle.OnValueChanged.AddListener(on => Global.Write(varName, on, true));
    }
}

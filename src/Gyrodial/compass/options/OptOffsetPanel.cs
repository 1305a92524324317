namespace GyrodialApp;

/// <summary>Switches the calibration offset on or off; its size is stepped in the compass screen's adjust mode.</summary>
public class OptOffsetPanel : BasePanel
{
    public Toggle? toggle;

    protected override void Start()
    {
        base.Start();
        toggle?.SetIsOnWithoutNotify(Global.Get<bool>(Compass.VAR_OPT_OFFSET));
    }

    public void OnButtonOK()
    {
        if (toggle != null) Global.Write(Compass.VAR_OPT_OFFSET, toggle.IsOn, true);
        OnButtonClose();
    }
}

namespace GyrodialApp;

/// <summary>Chooses the sensor that drives the heading; nothing is written until Apply.</summary>
public class OptMagicPanel : BasePanel
{
    public ToggleGroupPro? toggleGroupMagic;
    public Compass? mCompass;
    public MagicMethod mMethod = MagicMethod.Undefined;

    public const string TOGGLE_DIRECTION = "ToggleDirection";
    public const string TOGGLE_MAGNETIC = "ToggleMagnetic";

    protected override void Start()
    {
        base.Start();
        mCompass = Global.GetMember<Compass>();
        mMethod = mCompass?.OptMethod.Get() ?? MagicMethod.Undefined;
        if (toggleGroupMagic == null) return;
        // Undefined shows the magnetic toggle but stays pending until the user picks one.
        toggleGroupMagic.SetOn(mMethod == MagicMethod.Direction ? TOGGLE_DIRECTION : TOGGLE_MAGNETIC, false);
        toggleGroupMagic.SetToggleChanged(OnToggleChanged);
    }

    public void OnToggleChanged(Toggle toggle)
    {
        mMethod = toggle.SceneObject.Name == TOGGLE_MAGNETIC ? MagicMethod.Magnetic : MagicMethod.Direction;
    }

    public void OnButtonApply()
    {
        mCompass?.OptMethod.Write(mMethod, true);
        PlatformUtils.CommC2PInt("set_magnetic", 0, ((int)mMethod).ToString(System.Globalization.CultureInfo.InvariantCulture));
        OnButtonClose();
    }
}

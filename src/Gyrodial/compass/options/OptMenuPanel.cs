namespace GyrodialApp;

/// <summary>The compass screen's option menu: the rotation mode (written at once) and the way to every setting panel.</summary>
public class OptMenuPanel : BasePanel
{
    public ToggleGroupPro? toggleGroupMode;
    public Button? buttonMagic;
    public Compass? mCompass;

    public const string TOGGLE_AUTO = "ToggleAuto";
    public const string TOGGLE_MANUAL = "ToggleManual";

    protected override void Start()
    {
        base.Start();
        mCompass = Global.GetMember<Compass>();
        if (toggleGroupMode == null) return;
        bool auto = mCompass?.OptAuto.Get() ?? false;
        // The initial state is shown before the callback exists, so it is not reported.
        toggleGroupMode.SetOn(auto ? TOGGLE_AUTO : TOGGLE_MANUAL, false);
        toggleGroupMode.SetToggleChanged(OnToggleChanged);
    }

    public void OnToggleChanged(Toggle toggle)
    {
        mCompass?.OptAuto.Write(toggle.SceneObject.Name == TOGGLE_AUTO, true);
    }

    public void OnButtonAdjust()
    {
        PushEvent(UIEventName.ON_ADJUST);
        OnButtonClose();
    }

    public static void OnButtonStyle() => UIManager.ShowPanel<OptStylePanel>();

    public static void OnButtonOffset() => UIManager.ShowPanel<OptOffsetPanel>();

    public static void OnButtonMagic() => UIManager.ShowPanel<OptMagicPanel>();

    public static void OnButtonAlpha() => UIManager.ShowPanel<OptAlphaPanel>();

    public void OnButtonBack() => OnButtonClose();

    public override void OnButtonClose() => base.OnButtonClose();

    public static void OnButtonExit() => UIManager.LoadScene(LaunchScreen.SCENE_NAME);
}

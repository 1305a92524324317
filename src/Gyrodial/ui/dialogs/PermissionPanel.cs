namespace GyrodialApp;

/// <summary>
/// Explains why a permission is needed and asks the host for it; the continuation runs once a
/// check answers granted, and never while the permission stays denied.
/// </summary>
public class PermissionPanel : BasePanel
{
    public Text? TxtInfo;
    public Action? mCallbackOK;
    public string sPemission = "";

    bool granted;

    /// <summary>Callers pass an explanation that is already localised.</summary>
    public void SetText(string format, params object?[] args)
    {
        if (TxtInfo != null) TxtInfo.Value = GDebug.Format(format, args);
    }

    /// <summary>A permission already granted closes the panel and continues at once.</summary>
    public void SetItem(string permission, Action? callback)
    {
        sPemission = permission;
        mCallbackOK = callback;
        if (PlatformUtils.CommC2PInt("check_permission", 1, sPemission) == 1) Grant();
    }

    /// <summary>
    /// Asks the host for the permission while it is refused; the user presses again after
    /// answering the system's prompt.
    /// </summary>
    public void OnButtonOK()
    {
        if (PlatformUtils.CommC2PInt("check_permission", 1, sPemission) == 0)
        {
            PlatformUtils.CommC2PInt("request_permission", 0, sPemission);
            return;
        }
        Grant();
    }

    void Grant()
    {
        // The panel goes at the end of the frame; a second press before then must not continue twice.
        if (granted) return;
        granted = true;
        OnButtonClose();
        mCallbackOK?.Invoke();
    }

    public override void OnKeyBack() { }
}

namespace GyrodialApp;

/// <summary>
/// The consent panel for the user agreement and the privacy policy. Accepting records the consent
/// with the versions of the two texts and runs the continuation; refusing, once confirmed, ends the
/// application. The back key cannot dismiss it.
/// </summary>
public class PrivacyPanelEx : BasePanel
{
    /// <summary>The marker telling that the texts changed since the last consent.</summary>
    public SceneObject? objectHasUpdate;
    public Action? callbackConfirm;
    public ResSystem? resSystem;

    protected override void Start()
    {
        base.Start();
        var option = Global.GetMember<Option>();
        objectHasUpdate?.SetActive(option != null && option.AgreePrivacy.Get());
        var system = UISystem.mInstance;
        resSystem = system == null || system.IsDestroyed ? null : system.GetComponent<ResSystem>();
    }

    public void SetConfirm(Action? callback) => callbackConfirm = callback;

    public void OnButtonYes()
    {
        var option = Global.GetMember<Option>();
        if (option != null)
        {
            if (resSystem != null)
            {
                option.AgreementTime.Write(new GString(ConsentTimes.ToRecord(ResSystem.Get("agreement").time)));
                option.PolicyTime.Write(new GString(ConsentTimes.ToRecord(ResSystem.Get("policy").time)));
            }
            option.AgreePrivacy.Write(true, flush: true);
        }
        OnButtonClose();
        callbackConfirm?.Invoke();
    }

    public static void OnButtonNo()
    {
        var confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm == null) return;
        confirm.SetText(Global.Lang("若不同意《用户协议》和《隐私政策》，应用将退出。"));
        confirm.SetOK(Global.Lang("确认退出"), () => PlatformUtils.CommC2PInt("exit_app", 0, "exit"));
        // Nothing recorded: the consent panel underneath is read again.
        confirm.SetCancel(Global.Lang("重新阅读"), null);
    }

    public static void OnButtonUserAgreement() => GFunc.ShowUserAgreement();

    public static void OnButtonPrivacy() => GFunc.ShowPrivacyPolicy();

    public static void OnButtonTips() => GFunc.ShowPermission();

    public override void OnKeyBack() { }
}

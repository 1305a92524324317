/*
 * Shows the host's personalised-advertising setting as a pill and changes it through a question;
 * the pill moves only after the host has accepted the choice by returning 1.
 */
namespace GyrodialApp;

/// <summary>The personalised-advertising switch; the host keeps the choice, which applies from the next start.</summary>
public class PersonalAdsOptionItem : Component
{
    const string Question = "如果打开，会增加广告相关性。如果关闭，用户看到的广告数量不变，相关度会降低。\n该开关会在下次启动APP时生效。";

    public Image? toggle;

    protected override void Start()
    {
        // Any answer but "0" is shown as on.
        SetOn(PlatformUtils.CommC2PStr("get_config", "", "pa") != "0");
        BaseUI.AddButtonListener(GetComponent<Button>(), onButtonClick);
    }

    void SetOn(bool on) => toggle?.SceneObject.SetActive(on);

    public void onButtonClick()
    {
        var panel = UIManager.ShowPanel<ConfirmPanel>();
        if (panel == null) return;
        panel.SetText(Global.Lang(Question));
        panel.SetOK(Global.Lang("打开"), () => onPersonalAds(true));
        // The second button is an answer too: it sends "0" to the host instead of leaving the
        // setting alone.
        panel.SetCancel(Global.Lang("关闭"), () => onPersonalAds(false));
    }

    public void onPersonalAds(bool open)
    {
        if (PlatformUtils.CommC2PInt("personal_ads", 0, open ? "1" : "0") == 1) SetOn(open);
    }
}

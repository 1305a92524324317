/*
 * Announces its problem type on a click and sets its check mark when it hears such an event. The
 * choice itself is held by FBReasonContainer.
 */
namespace GyrodialApp;

/// <summary>One problem-type button of the form; its check mark shows while its type is chosen.</summary>
public class FBReaonButton : BaseUI
{
    public const string EVT_CLICK = "fb_on_reason_click";

    public SceneObject? objCheck;
    public Text? txtCaption;
    public FBReason? mReason;
    public Button? button;

    protected override void Start()
    {
        objCheck?.SetActive(false);
    }

    public void SetItem(FBReason type)
    {
        mReason = type;
        if (txtCaption != null) txtCaption.Value = type.caption;
    }

    public void UpdateCheck(bool on) => objCheck?.SetActive(on);

    public void OnButtonClick()
    {
        if (mReason != null) PushEvent(EVT_CLICK, mReason);
    }

    public override void OnEvent(UIEvent evt)
    {
        // Types are compared by id, not by reference: when type 3 is chosen, the button for 3 is
        // checked and the one for 5 is cleared.
        if (evt.name == EVT_CLICK && evt.value is FBReason chosen) UpdateCheck(mReason != null && chosen.id == mReason.id);
    }
}

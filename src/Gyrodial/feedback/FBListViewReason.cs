/*
 * Shows one problem type and opens its editor on a click by the administrator. SetItem fills the
 * texts, then LayoutPass sizes the row over two frames; FBMainPanel reads the resulting height
 * when it stacks the rows.
 */
namespace GyrodialApp;

/// <summary>The row of one problem type (administrator's tab): caption, application and explanation.</summary>
public class FBListViewReason : BaseUI
{
    public Text? TxtCaption;
    public Text? TxtAppId;
    public Text? TxtComment;
    public FBReason? mItem;
    public Button? button;

    protected override void Start()
    {
        if (button != null) button.Interactable = Feedback.isAdmin;
    }

    public void SetItem(FBReason type)
    {
        mItem = type;
        if (TxtCaption != null) TxtCaption.Value = type.caption;
        if (TxtAppId != null) TxtAppId.Value = type.app;
        if (TxtComment != null) TxtComment.Value = type.comment;
        if (button != null) button.Interactable = Feedback.isAdmin;
        StartCoroutine(LayoutPass());
    }

    System.Collections.IEnumerator LayoutPass()
    {
        yield return new WaitForEndOfFrame();
        var box = TxtComment?.SceneObject.Parent?.RectTransform;
        // A comment 60 high gives a box of 80 with the padding, and a row of 130 with the caption
        // line of 50.
        float h = TxtComment == null ? 0 : TxtComment.PreferredHeight + FBListViewItem.Pad;
        if (box != null)
        {
            box.SizeDelta = new Vector2(box.SizeDelta.X, h);
            // The box hangs one line height below the top, leaving that strip to the caption.
            box.AnchoredPosition = new Vector2(box.AnchoredPosition.X, -FBListViewItem.LineHeight);
        }
        yield return new WaitForEndOfFrame();
        var rt = SceneObject.RectTransform;
        if (rt != null) rt.SizeDelta = new Vector2(rt.SizeDelta.X, h + FBListViewItem.LineHeight);
    }

    public void OnButtonClick()
    {
        // The role is checked again here, besides the button's Interactable flag.
        if (!Feedback.isAdmin || mItem == null) return;
        UIManager.ShowPanel<FBReasonPanel>()?.SetItem(mItem);
    }
}

namespace GyrodialApp;

/// <summary>The row of one question: its title line, the question, the answer's time, the answer
/// and, when the answering side left a link, a button that opens it.</summary>
public class FBListViewItem : BaseUI
{
    public const float LineHeight = 50, Pad = 20;

    public Text? TxtAsk;
    public Text? TxtAns;
    public Text? TxtTmAsk;
    public Text? TxtTmAns;
    public SceneObject? ObjComment;
    public FBItem? mItem;
    public Button? button;

    protected override void Start()
    {
        if (button != null) button.Interactable = Feedback.isAdmin;
    }

    public void SetItem(FBItem item)
    {
        mItem = item;
        if (TxtAsk != null) TxtAsk.Value = item.GetViewContent();
        if (TxtAns != null) TxtAns.Value = item.ans;
        if (TxtTmAsk != null) TxtTmAsk.Value = item.GetViewTitle();
        if (TxtTmAns != null) TxtTmAns.Value = item.tm_ans;
        ObjComment?.SetActive(item.comment.Length > 0);
        // An empty answer keeps its place in the row but shows no box.
        if (TxtAns?.SceneObject.Parent?.GetComponent<Image>() is { } ansPlate) ansPlate.Enabled = item.ans.Length > 0;
        if (button != null) button.Interactable = Feedback.isAdmin;
        StartCoroutine(LayoutPass());
    }

    System.Collections.IEnumerator LayoutPass()
    {
        yield return new WaitForEndOfFrame();
        float ask = Box(TxtAsk);
        float ans = Box(TxtAns);
        yield return new WaitForEndOfFrame();
        Arrange(ask, ans);
    }

    /// <summary>Sets a text's box to the text's height plus the padding; returns the box height.</summary>
    static float Box(Text? label)
    {
        var box = label?.SceneObject.Parent?.RectTransform;
        if (label == null || box == null) return 0;
        float h = label.PreferredHeight + Pad;
        box.SizeDelta = new Vector2(box.SizeDelta.X, h);
        return h;
    }

    /// <summary>Stacks the parts top-down and gives the row its height.</summary>
    public void Arrange(float askBox, float ansBox)
    {
        float top = 0;
        Place(TxtTmAsk?.RectTransform, ref top, LineHeight);
        Place(TxtAsk?.SceneObject.Parent?.RectTransform, ref top, askBox);
        Place(TxtTmAns?.RectTransform, ref top, LineHeight);
        Place(TxtAns?.SceneObject.Parent?.RectTransform, ref top, ansBox);
        if (ObjComment != null && mItem is { comment.Length: > 0 })
        {
            Place(ObjComment.RectTransform, ref top, LineHeight);
            if (ObjComment.RectTransform is { } link)
            {
                link.AnchorMax = new Vector2(0, 1);
                link.Pivot = new Vector2(0, 1);
                link.SizeDelta = new Vector2(200, LineHeight - 6);
                link.AnchoredPosition = new Vector2(12, link.AnchoredPosition.Y);
            }
        }
        var rt = SceneObject.RectTransform;
        if (rt != null) rt.SizeDelta = new Vector2(rt.SizeDelta.X, top);
    }

    static void Place(RectTransform? rt, ref float top, float h)
    {
        if (rt == null) { top += h; return; }
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, h);
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -top);
        top += h;
    }

    public void OnButtonClick()
    {
        if (!Feedback.isAdmin || mItem == null) return;
        UIManager.ShowPanel<FBAnswerPanel>()?.SetItem(mItem);
    }

    public void OnButtonComment()
    {
        if (mItem != null && mItem.comment.Length > 0) UIManager.OpenURL(mItem.comment);
    }
}

/*
 * Lets the administrator deal with one question. SetItem copies an FBItem into the widgets and
 * keeps it in mItem, whose id goes into both the submit and the delete request. The two requests
 * share one address and differ in their act field. A reply shows a message, raises the refresh
 * event that makes the main panel fetch again, and closes the card.
 */
namespace GyrodialApp;

/// <summary>The administrator's answer editor: answer, publish or keep private, or delete a question.</summary>
public class FBAnswerPanel : BasePanel
{
    public Text? TxtTitle;
    public Text? TxtContent;
    public Toggle? TogglePublic;
    public InputField? InputAnswer;
    public InputField? InputComment;
    public Feedback? mFeedback;
    public FBItem? mItem;

    protected override void Start()
    {
        base.Start();
        mFeedback = Global.GetMember<Feedback>();
    }

    public void SetItem(FBItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        mItem = item;
        if (TxtTitle != null) TxtTitle.Value = item.GetViewTitle();
        if (TxtContent != null) TxtContent.Value = item.GetViewContent();
        InputAnswer?.SetTextWithoutNotify(item.ans);
        InputComment?.SetTextWithoutNotify(item.comment);
        // State 1 is what submit writes for an unticked toggle, so any other state, such as 0 for
        // a missing value, opens ticked.
        if (TogglePublic != null) TogglePublic.IsOn = item.state != 1;
        StartCoroutine(FitContent());
    }

    System.Collections.IEnumerator FitContent()
    {
        // The preferred height is read at the end of the frame, after SetItem has put the new text
        // in place.
        yield return new WaitForEndOfFrame();
        // At most as tall as the room above the answer input; a longer question is clipped.
        if (TxtContent?.SceneObject.Parent?.RectTransform is { } box)
            box.SizeDelta = new Vector2(box.SizeDelta.X, Math.Min(TxtContent.PreferredHeight + 20, 240));
    }

    /// <summary>
    /// Base64 here matches FBItem.FromJson, which decodes the answer and the comment when they are
    /// fetched again.
    /// </summary>
    public string GetAnswer() => GCrypto.Base64Encode(InputAnswer?.Text ?? "");

    public string GetComment() => GCrypto.Base64Encode(InputComment?.Text ?? "");

    public void OnButtonSubmit()
    {
        if (mItem == null) return;
        if ((InputAnswer?.Text ?? "").Length == 0)
        {
            UIManager.ShowFloat(Global.Lang("描述详情不能为空"), "FloatTips");
            return;
        }
        // State becomes 2 for a ticked toggle and 1 otherwise, also when there is no toggle.
        var json = JsonValue.NewObject().Set("id", mItem.id).Set("act", "ans")
            .Set("state", TogglePublic?.IsOn == true ? 2 : 1).Set("answer", GetAnswer()).Set("comment", GetComment());
        HttpPost(Feedback.API_ANSWER, Feedback.WithAdminKey(json));
    }

    public void OnButtonDelete()
    {
        if (mItem == null) return;
        HttpPost(Feedback.API_ANSWER, Feedback.WithAdminKey(JsonValue.NewObject().Set("id", mItem.id).Set("act", "del")));
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        // Submitting and deleting share this address, so both end in the same message, refresh and
        // close.
        if (api != Feedback.API_ANSWER) return;
        UIManager.ShowFloat(Global.Lang("提交成功"), "FloatTips");
        PushEvent(Feedback.EVT_REFRESH_LIST);
        OnButtonClose();
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        UIManager.ShowFloat(Global.Lang("通讯错误"), "FloatTips");
    }
}

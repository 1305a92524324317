/*
 * Shows the feedback lists and keeps them in step with the server. Start picks the public tab and
 * fetches; the reply refills the shared Feedback member, and UpdateListView rebuilds the rows of
 * the tab in mOprTab from it. Changing tabs uses the lists already held, while the refresh button
 * and EVT_REFRESH_LIST fetch again. Rows find their own height in coroutines, so LateUpdate
 * restacks them on each frame.
 */
namespace GyrodialApp;

/// <summary>
/// The feedback panel: the public questions with their answers, this installation's own
/// questions, and (administrator) the problem types, one tab at a time, all from one fetch.
/// </summary>
public class FBMainPanel : BasePanel
{
    public Button? BtnPublic;
    public Button? BtnReason;
    public Button? BtnHistory;
    public Text? TxtCaption;
    public SceneObject? prefabItem;
    public SceneObject? prefabReason;
    public Feedback? mFeedback;
    public OprTab mOprTab;
    public SceneObject? listContainer;

    protected override void Start()
    {
        base.Start();
        // The templates stay hidden; Copy switches on the copies it makes from them.
        prefabItem?.SetActive(false);
        prefabReason?.SetActive(false);
        mFeedback = Global.GetMember<Feedback>();
        // The problem-type tab is offered to the administrator alone.
        BtnReason?.SceneObject.SetActive(Feedback.isAdmin);
        UpdateTabUI(OprTab.Public);
        RequestFetch();
    }

    /// <summary>Stacks the shown rows top-down as their layout passes change their heights.</summary>
    protected override void LateUpdate()
    {
        var content = listContainer?.RectTransform;
        if (content == null) return;
        float top = 0;
        foreach (var child in content.SceneObject.Children)
        {
            // Inactive children take no room, which keeps the hidden templates out of the stack.
            if (!child.ActiveSelf || child.IsDestroyed || child.RectTransform is not { } rt) continue;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            // Positions are written when they differ, so a settled list is not changed on each
            // frame.
            if (rt.AnchoredPosition.Y != -top) rt.AnchoredPosition = new Vector2(0, -top);
            // Rows 130 and 90 high stand at 0 and -142 and give a content height of 244, as the
            // last row adds its gap too.
            top += rt.SizeDelta.Y + RowGap;
        }
        if (content.SizeDelta.Y != top) content.SizeDelta = new Vector2(content.SizeDelta.X, top);
    }

    const float RowGap = 12;

    public void UpdateTabUI(OprTab tab)
    {
        mOprTab = tab;
        // The button of the current tab is switched off, which also marks where the user is.
        if (BtnPublic != null) BtnPublic.Interactable = tab != OprTab.Public;
        if (BtnReason != null) BtnReason.Interactable = tab != OprTab.Reason;
        if (BtnHistory != null) BtnHistory.Interactable = tab != OprTab.History;
        if (TxtCaption != null) TxtCaption.Value = GetTabTitle(tab);
    }

    public static string GetTabTitle(OprTab tab) => tab switch
    {
        OprTab.Public => Global.Lang("公共反馈"),
        OprTab.History => Global.Lang("历史反馈"),
        OprTab.Reason => "问题类型",
        _ => "未知标题",
    };

    public void RequestFetch()
    {
        var json = JsonValue.NewObject()
            .Set("guid", Global.Get<GString>(Option.VAR_GUID).str)
            .Set("role", Feedback.isAdmin ? "admin" : "user");
        HttpPost(Feedback.API_FETCH, Feedback.WithAdminKey(json));
    }

    public override void OnEvent(UIEvent evt)
    {
        if (evt.name != Feedback.EVT_REFRESH_LIST) return;
        // The submit form sends History along, so the user lands on their own questions; the
        // administrator's editors send no tab, and the current one stays.
        if (evt.value is OprTab tab) UpdateTabUI(tab);
        RequestFetch();
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api != Feedback.API_FETCH || mFeedback == null) return;
        // Clear empties both question lists but keeps the problem types. A reply without "items"
        // thus leaves the public tab empty, while one without "reasons" keeps the earlier types.
        mFeedback.Clear();
        if (GJson.GetField(json, "reasons") is { IsArray: true } reasons) mFeedback.SetReasons(reasons.Items);
        if (GJson.GetField(json, "items") is { IsArray: true } items) mFeedback.SetItems(items.Items);
        if (GJson.GetField(json, "history") is { IsArray: true } history) mFeedback.SetHistory(history.Items);
        // Rows are built after the three lists are set, because a row's title looks up its caption
        // among the types.
        UpdateListView();
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        UIManager.ShowFloat(Global.Lang("通讯错误"), "FloatTips");
    }

    public void OnButtonPublic() => SelectTab(OprTab.Public);

    public void OnButtonReason() => SelectTab(OprTab.Reason);

    public void OnButtonHistory() => SelectTab(OprTab.History);

    void SelectTab(OprTab tab)
    {
        // The tab is set first, since UpdateListView reads mOprTab to choose its list.
        UpdateTabUI(tab);
        UpdateListView();
    }

    public void OnButtonRefresh() => RequestFetch();

    public static void OnButtonNew() => UIManager.ShowPanel<FBSubmitPanel>();

    public void UpdateListView()
    {
        // Old rows go before the null check, so a missing member leaves an empty list on screen.
        ClearListView();
        if (mFeedback == null) return;
        switch (mOprTab)
        {
            case OprTab.History:
                foreach (var item in mFeedback.GetHistoryList()) CreateListItem(item);
                break;
            case OprTab.Reason:
                foreach (var type in mFeedback.GetReasonList()) CreateListReason(type);
                break;
            default:
                foreach (var item in mFeedback.GetPublicList()) CreateListItem(item);
                break;
        }
    }

    public void ClearListView()
    {
        if (listContainer == null) return;
        // The loop runs over a snapshot because destroying a row changes Children.
        foreach (var child in listContainer.Children.ToArray())
        {
            // The templates may sit in the same container and must outlive the rows, as later rows
            // are copied from them.
            if (child != prefabItem && child != prefabReason) SceneObject.DestroyImmediate(child);
        }
    }

    public void CreateListItem(FBItem item) => Copy(prefabItem)?.GetComponent<FBListViewItem>()?.SetItem(item);

    public void CreateListReason(FBReason type) => Copy(prefabReason)?.GetComponent<FBListViewReason>()?.SetItem(type);

    SceneObject? Copy(SceneObject? prefab)
    {
        if (prefab == null || listContainer == null) return null;
        var row = SceneObject.Instantiate(prefab);
        // A copy of the hidden template starts hidden as well. It is switched on here, before
        // SetItem starts the row's layout coroutine.
        row.SetActive(true);
        row.SetParent(listContainer);
        if (row.RectTransform != null) row.RectTransform.LocalScale = Vector3.One;
        return row;
    }
}

namespace GyrodialApp;

/// <summary>
/// A long, paged list in a vertical scroll area. Every row is a <see cref="BaseScrollItem{T}"/> record
/// with a rectangle in content coordinates; a row has a scene object (a copy of the hidden row
/// template) only while it overlaps the visible window. A pull-down head refreshes, a tail after the
/// last row loads the next page, a centre shows the empty and error pages. The owning page drives a
/// request through <see cref="BeforeRequest"/>, <see cref="InitListItems"/>, <see cref="SetSpace"/>,
/// <see cref="RespRequest"/> or <see cref="RespError"/>, and <see cref="AfterRequest"/>.
/// </summary>
public class BaseScrollView<T> : BaseUI
{
    /// <summary>The content must be this far down (UI units) before the back-to-top button shows.</summary>
    public const float TOP_BUTTON_OFFSET = 1000;

    public Button? buttonTop;
    public ScrollSpace? spaceHead;
    public ScrollSpace? spaceTail;
    public ScrollCenter? spaceCenter;
    public SceneObject? objectLoading;
    public SceneObject? prefabListItem;
    public SceneObject? tranformListItemParent;
    public List<BaseScrollItem<T>> listItems = new();

    /// <summary>The scroll area that moves the content; found above the content when not set.</summary>
    public ScrollRect? scrollRect;

    /// <summary>Room below the tail, so that a scroll to the very end shows the tail wholly.</summary>
    public float tailPadding = 12;

    // Rows that have an on-screen object, ascending. While the rows run top to bottom in list order,
    // a scroll only needs to visit these and the rows now in the window, not the whole list.
    List<int> liveRows = new();
    List<int> nextLive = new();
    List<BaseScrollItem<T>>? indexedList;
    int indexedCount = -1;
    int indexedStamp;
    bool ordered;
    float contentBottom;
    Action<Vector2>? valueListener;
    ScrollRect? subscribed;

    protected override void Start()
    {
        prefabListItem?.SetActive(false);
        subscribed = Scroll;
        if (subscribed != null)
        {
            valueListener = OnValueChanged;
            subscribed.OnValueChanged.AddListener(valueListener);
        }
        buttonTop?.OnClick.AddListener(OnButtonTop);
    }

    protected override void OnDestroy()
    {
        if (subscribed != null && valueListener != null) subscribed.OnValueChanged.RemoveListener(valueListener);
        buttonTop?.OnClick.RemoveListener(OnButtonTop);
    }

    ScrollRect? Scroll => scrollRect ??= tranformListItemParent?.GetComponentInParent<ScrollRect>();

    RectTransform? Content => tranformListItemParent?.RectTransform;

    RectTransform? Viewport => Scroll is { } s ? s.Viewport ?? s.RectTransform : Content?.ParentRect;

    /// <summary>Rows that have an on-screen object now.</summary>
    public int VisibleItemCount => liveRows.Count;

    // ---- virtual slots, in order ----

    public virtual void OnValueChanged(Vector2 pos) => Hint();

    /// <summary>A copy of the row template under the content, told its value and its view.</summary>
    public virtual SceneObject? CreateObject(BaseScrollItem<T> item)
    {
        if (prefabListItem == null || tranformListItemParent == null) return null;
        SceneObject copy = SceneObject.Instantiate(prefabListItem, tranformListItemParent);
        copy.SetActive(true);
        if (copy.RectTransform != null) copy.RectTransform.LocalScale = Vector3.One;
        BaseScrollItemUI<T>? ui = copy.GetComponent<BaseScrollItemUI<T>>();
        if (ui != null) ui.SetItem(item.GetItem(), SceneObject);
        else Log.Warning($"{SceneObject.Name}: row template '{prefabListItem.Name}' has no {typeof(BaseScrollItemUI<T>).Name}");
        return copy;
    }

    /// <summary>The record of row <paramref name="idx"/> with its rectangle; the base makes none.</summary>
    public virtual BaseScrollItem<T>? CreateListItem(int idx) => null;

    public virtual void InitListItems(IList<T>? list, bool append)
    {
        if (!append) ClearItems();
        if (list != null)
        {
            for (int idx = 0; idx < list.Count; idx++)
            {
                BaseScrollItem<T>? item = CreateListItem(listItems.Count);
                if (item == null) continue;
                item.SetItem(list, idx, CreateObject);
                listItems.Add(item);
            }
        }
        LayoutContent();
        spaceCenter?.Show(listItems.Count == 0 ? ScrollCenterPage.Empty : ScrollCenterPage.None);
        spaceHead?.Stop();
        spaceTail?.Stop();
        if (!append) Hint();
    }

    // ---- the rest ----

    public int GetItemCount() => listItems.Count;

    public BaseScrollItem<T>? GetItem(int idx) => idx >= 0 && idx < listItems.Count ? listItems[idx] : null;

    public void SetLoading(bool loading) => objectLoading?.SetActive(loading);

    /// <summary>Drops every row and its object and scrolls to the top.</summary>
    public void ClearItems()
    {
        foreach (BaseScrollItem<T> item in listItems) item.Clear();
        listItems.Clear();
        liveRows.Clear();
        indexedCount = -1;
        contentBottom = 0;
        ScrollToTop();
    }

    public void OnButtonTop() => ScrollToTop();

    /// <summary>Builds the rows now in the window, drops those that left it, and runs the head and tail.</summary>
    public void Hint()
    {
        RectTransform? content = Content, view = Viewport;
        if (content == null || view == null) return;
        float a = content.AnchoredPosition.Y;
        Rect viewRect = view.Rect;
        var visible = new Rect(0, -viewRect.Height - a, viewRect.Width, viewRect.Height);
        HintItems(visible);
        buttonTop?.SceneObject.SetActive(a > TOP_BUTTON_OFFSET);
        if (spaceHead != null)
        {
            // The head was pulled wholly into view and the content has sprung back to the top: refresh.
            if (MathF.Abs(a) < 0.01f && spaceHead.ReadyPlay()) spaceHead.Run();
            if (spaceHead.HintRect(visible)) spaceHead.Ready();
        }
        if (spaceTail != null && spaceTail.HintRect(visible) && spaceTail.Play()) spaceTail.Run();
    }

    /// <summary>Right after a request started: nothing in the centre, the loading indicator on, no head or tail.</summary>
    public void BeforeRequest()
    {
        spaceCenter?.Show(ScrollCenterPage.None);
        SetLoading(true);
        UpdateSpace(false, false);
    }

    /// <summary>After a successful reply; <paramref name="tail"/> is true when a full page came back.</summary>
    public void RespRequest(bool tail)
    {
        spaceCenter?.Show(listItems.Count == 0 ? ScrollCenterPage.Empty : ScrollCenterPage.None);
        spaceTail?.Show(tail);
        FitContent();
    }

    /// <summary>After a failed request: the error page only when there is nothing to show.</summary>
    public void RespError()
    {
        if (listItems.Count > 0)
        {
            spaceCenter?.Show(ScrollCenterPage.None);
        }
        else
        {
            spaceCenter?.Show(ScrollCenterPage.Error);
            spaceTail?.Show(false);
        }
        FitContent();
    }

    /// <summary>When the request is done, whatever its outcome.</summary>
    public void AfterRequest()
    {
        SetLoading(false);
        spaceHead?.Show(true);
        spaceHead?.Stop();
        spaceTail?.Stop();
        FitContent();
    }

    /// <summary>The refresh and append actions; the error page's retry runs the append action.</summary>
    public void SetSpace(Action? head, Action? tail)
    {
        spaceHead?.SetCallback(head);
        spaceTail?.SetCallback(tail);
        spaceCenter?.SetNetRetryCallback(tail);
        FitContent();
    }

    public void UpdateSpace(bool head, bool tail)
    {
        spaceHead?.Show(head);
        spaceTail?.Show(tail);
        FitContent();
    }

    // ---- layout helpers for concrete views ----

    /// <summary>The top edge (content y) for a row placed under the rows before it, <paramref name="spacing"/> apart.</summary>
    protected float NextRowTop(int idx, float spacing) =>
        idx <= 0 || idx > listItems.Count ? 0 : listItems[idx - 1].m_Rect.YMin - spacing;

    /// <summary>Puts an on-screen object on its item's rectangle.</summary>
    protected static void PlaceObject(SceneObject obj, BaseScrollItem<T> item)
    {
        RectTransform? rt = obj.RectTransform;
        if (rt == null) return;
        rt.Place(new Vector2(0, 1), item.GetPosistion(), item.m_Rect.Size, new Vector2(0.5f, 0.5f));
    }

    /// <summary>Sizes the content to its rows and moves the tail after the last one.</summary>
    protected virtual void LayoutContent()
    {
        float bottom = 0;
        foreach (BaseScrollItem<T> item in listItems) bottom = MathF.Min(bottom, item.m_Rect.YMin);
        contentBottom = bottom;
        FitContent();
    }

    /// <summary>
    /// Content height = the rows plus the tail while it shows. The tail is expected anchored at the
    /// content's top with its pivot on its top edge.
    /// </summary>
    protected void FitContent()
    {
        RectTransform? content = Content;
        if (content == null) return;
        float extra = 0;
        if (spaceTail?.RectTransform is { } tail)
        {
            tail.AnchoredPosition = new Vector2(tail.AnchoredPosition.X, contentBottom);
            if (spaceTail.SceneObject.ActiveSelf) extra = tail.Rect.Height + tailPadding;
        }
        float height = -contentBottom + extra;
        if (content.SizeDelta.Y != height) content.SizeDelta = new Vector2(content.SizeDelta.X, height);
    }

    void ScrollToTop()
    {
        RectTransform? content = Content;
        if (content == null) return;
        Scroll?.StopMovement();
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0);
    }

    /// <summary>
    /// <see cref="BaseScrollItem{T}.HintRect"/> on the rows in list order. While the rows run top to
    /// bottom (each edge at or below the one before), only the rows with objects and those in the
    /// window can change, so only they are visited; any other row order gets the whole list.
    /// </summary>
    void HintItems(Rect visible)
    {
        List<BaseScrollItem<T>> items = listItems;
        bool fresh = items.Count != indexedCount || BaseScrollItem<T>.RectStamp != indexedStamp || !ReferenceEquals(items, indexedList);
        if (fresh) Reindex(items);
        nextLive.Clear();
        if (fresh || !ordered)
        {
            for (int i = 0; i < items.Count; i++) Visit(items, i, visible);
        }
        else
        {
            int lo = FirstBelowTop(items, visible.YMax);
            int hi = LastAboveBottom(items, visible.Y);
            int k = 0;
            for (int i = lo; i <= hi; i++)
            {
                while (k < liveRows.Count && liveRows[k] < i) Visit(items, liveRows[k++], visible);
                if (k < liveRows.Count && liveRows[k] == i) k++;
                Visit(items, i, visible);
            }
            while (k < liveRows.Count) Visit(items, liveRows[k++], visible);
        }
        (liveRows, nextLive) = (nextLive, liveRows);
    }

    void Visit(List<BaseScrollItem<T>> items, int i, Rect visible)
    {
        if (i >= items.Count) return;
        BaseScrollItem<T> item = items[i];
        item.HintRect(visible);
        if (item.m_Object != null) nextLive.Add(i);
    }

    void Reindex(List<BaseScrollItem<T>> items)
    {
        indexedList = items;
        indexedCount = items.Count;
        indexedStamp = BaseScrollItem<T>.RectStamp;
        ordered = true;
        for (int i = 1; i < items.Count && ordered; i++)
        {
            Rect prev = items[i - 1].m_Rect, cur = items[i].m_Rect;
            ordered = cur.YMin <= prev.YMin && cur.YMax <= prev.YMax;
        }
    }

    /// <summary>The first row whose bottom lies below <paramref name="top"/> (bottoms fall along the list).</summary>
    static int FirstBelowTop(List<BaseScrollItem<T>> items, float top)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (items[mid].m_Rect.YMin < top) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>The last row whose top lies above <paramref name="bottom"/> (tops fall along the list).</summary>
    static int LastAboveBottom(List<BaseScrollItem<T>> items, float bottom)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (items[mid].m_Rect.YMax > bottom) lo = mid + 1; else hi = mid;
        }
        return lo - 1;
    }
}

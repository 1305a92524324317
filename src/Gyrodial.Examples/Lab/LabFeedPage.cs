using System.Collections;
using GyrodialApp;

namespace Gyrodial.Examples;

/// <summary>
/// Drives the lab's scroll view the way a page drives a real one, over a made-up network: ten topics
/// a page of 47 in all, a short delay per request, and every fifth request failing (or all of them
/// while "offline" is on).
/// </summary>
public sealed class LabFeedPage : BaseUI
{
    public const int PageSize = 10, Total = 47;
    public const float Delay = 0.6f;

    public LabScrollView? view;
    public Text? textStatus;
    public bool offline, nextEmpty;
    public int requests;
    bool busy;

    /// <summary>"pull", "bottom" or "error": holds the view in that state, for looking at it.</summary>
    public string pose = "";

    protected override void Start()
    {
        if (pose == "error") offline = true;
        Refresh();
    }

    public void Refresh() => Request(append: false);

    public void Append() => Request(append: true);

    void Request(bool append)
    {
        if (busy || view == null) return;
        busy = true;
        requests++;
        view.BeforeRequest();
        Say(append ? "正在拉取下一页..." : "正在刷新...");
        StartCoroutine(Reply(append, requests));
    }

    IEnumerator Reply(bool append, int n)
    {
        yield return new WaitForSeconds(Delay);
        if (view == null) yield break;
        if (offline || n % 5 == 0)
        {
            // A failed request keeps what is shown; only an empty view shows the error page.
            view.InitListItems(null, append: true);
            view.SetSpace(Refresh, Append);
            view.RespError();
            Say($"第 {n} 次请求失败" + (view.GetItemCount() > 0 ? "，再拉一次试试" : ""));
        }
        else
        {
            int start = append ? view.GetItemCount() : 0;
            List<LabTopic> page = nextEmpty ? [] : LabFeed.Page(start, PageSize, Total);
            nextEmpty = false;
            view.InitListItems(page, append);
            view.SetSpace(Refresh, Append);
            view.RespRequest(page.Count >= PageSize);
            Say($"第 {n} 次请求：{page.Count} 条，共 {view.GetItemCount()} 条" + (page.Count < PageSize ? "，已到底" : ""));
        }
        view.AfterRequest();
        busy = false;
    }

    protected override void Update()
    {
        if (view?.tranformListItemParent?.RectTransform is not { } content || view.GetItemCount() == 0) return;
        switch (pose)
        {
            case "pull":
                content.AnchoredPosition = new Vector2(0, -ScrollFrame.HeadHeight - 20);
                view.scrollRect?.StopMovement();
                break;
            case "bottom":
                if (view.scrollRect != null) view.scrollRect.VerticalNormalizedPosition = 0;
                break;
        }
    }

    public void ToggleOffline()
    {
        offline = !offline;
        Say(offline ? "已断网：请求都会失败" : "已联网");
    }

    public void EmptyNext()
    {
        nextEmpty = true;
        Say("下一次刷新返回空列表");
    }

    void Say(string text)
    {
        if (textStatus != null) textStatus.Value = text;
    }
}

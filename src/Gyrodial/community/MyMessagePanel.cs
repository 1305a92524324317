/*
 * Lists the signed-in user's messages in pages. Start asks for the first page, and the scroll view
 * gets RequestRefresh and RequestAppend as callbacks for later ones. Each request takes a new
 * generation number and carries it in a ListFlag; the reply, error and done handlers ignore a flag
 * whose number is not the current one. The cursor strTid is the id of the last row received.
 */
namespace GyrodialApp;

/// <summary>The signed-in user's messages, twenty at a time, paged by the last message's id.</summary>
public class MyMessagePanel : BasePanel
{
    public const int PAGE_ITEM_COUNT = 20;

    public MessageScrollView? scrollViewMessageList;
    public string strTid = "";
    public int generation;

    protected override void Start()
    {
        base.Start();
        RequestRefresh();
    }

    public void RequestRefresh()
    {
        // Without this reset, an empty first page would leave the old cursor for the next append.
        strTid = "";
        RequestMessage("");
    }

    public void RequestAppend() => RequestMessage(strTid);

    public static JsonValue MessageRequest(string iid)
    {
        var json = JsonValue.NewObject().Set("cnt", PAGE_ITEM_COUNT);
        UserInfo user = Session.User;
        if (!user.IsNull()) json.Set("uid", user.uid);
        // An empty cursor is left out of the request, which then asks for the first page.
        if (iid.Length > 0) json.Set("iid", iid);
        return json;
    }

    public void RequestMessage(string iid)
    {
        // The flag keeps the cursor as well as the number, so OnHttpError can tell which kind of
        // request failed.
        if (HttpPost(ApiIndex.MESSAGE, MessageRequest(iid), new ListFlag(iid, ++generation)))
            scrollViewMessageList?.BeforeRequest();
    }

    bool IsLatest(object? flag) => flag is ListFlag f && f.Generation == generation;

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api != ApiIndex.MESSAGE || !IsLatest(flag)) return;
        string cursor = GJson.GetString(GJson.GetField(json, "arg"), "iid", "");
        List<MessageConfig> rows = MessageConfig.ParseList(GJson.GetField(json, "items"));
        // A non-empty cursor in the reply's "arg" marks the rows as an append.
        scrollViewMessageList?.InitListItems(rows, cursor.Length > 0);
        scrollViewMessageList?.SetSpace(RequestRefresh, RequestAppend);
        if (rows.Count > 0) strTid = rows[^1].id;
        // 20 rows count as a full page with more to come; 19 end the list.
        scrollViewMessageList?.RespRequest(rows.Count >= PAGE_ITEM_COUNT);
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        if (api != ApiIndex.MESSAGE || !IsLatest(flag)) return;
        UIManager.ShowFloat(Global.Lang("网络请求失败!"), "FloatTips");
        scrollViewMessageList?.InitListItems(null, flag is ListFlag { IsAppend: true });
        scrollViewMessageList?.SetSpace(RequestRefresh, RequestAppend);
        scrollViewMessageList?.RespError();
    }

    public override void OnHttpDone(string api, object? flag)
    {
        base.OnHttpDone(api, flag);
        // The done call of an outdated request is ignored, so it cannot end the waiting state of a
        // newer one.
        if (api == ApiIndex.MESSAGE && IsLatest(flag)) scrollViewMessageList?.AfterRequest();
    }
}

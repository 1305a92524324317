/*
 * Loads one kind of card list page by page and deletes records from it. BeganRequest sets the kind
 * and topic, RequestRefresh starts again without a cursor, and RequestAppend continues from
 * strIid; all of them go through RequestTopic, which numbers the request. The reply, error and
 * done handlers compare that number with generation before they touch the scroll view, so a slow
 * reply cannot overwrite a newer list. A remove request carries no number, and its reply reloads
 * the first page.
 */
namespace GyrodialApp;

/// <summary>
/// One paged list of cards filled by the "topic" api: the list kind ("public", "review", "topic",
/// "self"), the topic filter and the cursor (the last row's time). Rows raise "remove_card" to
/// delete their record; the page then refreshes from the first page.
/// </summary>
public class CardPage : BaseUI
{
    public const int PAGE_ITEM_COUNT = 10;
    public const string REMOVE_CARD = "remove_card";

    public CardScrollView? scrollViewTopic;
    public string strAct = "self";
    public string strIid = "";
    public string strTid = "";

    /// <summary>The number of the latest list request; replies to older ones are dropped.</summary>
    public int generation;

    public void BeganRequest(string act, string tid)
    {
        strAct = act;
        strTid = tid;
        RequestRefresh();
    }

    public void RequestRefresh()
    {
        // Clearing the cursor also covers an empty reply: OnRespTopic sets strIid only when rows
        // arrive, so an old cursor would otherwise survive into the next append.
        strIid = "";
        RequestTopic(strAct, strTid, "");
    }

    public void RequestAppend() => RequestTopic(strAct, strTid, strIid);

    /// <summary>The "topic" request, fields in their order; "uid" only while signed in.</summary>
    public static JsonValue TopicRequest(string act, string tid, string iid)
    {
        // The page is the constant -1; the position in the list is given by "iid", which is left
        // out for the first page.
        var json = JsonValue.NewObject().Set("act", act).Set("page", -1).Set("cnt", PAGE_ITEM_COUNT);
        if (iid.Length > 0) json.Set("iid", iid);
        if (tid.Length > 0) json.Set("tid", tid);
        UserInfo user = Session.User;
        if (!user.IsNull()) json.Set("uid", user.uid);
        return json;
    }

    public void RequestTopic(string act, string tid, string iid)
    {
        // The number rises before the post, so replies still under way to earlier requests stop
        // matching at once. BeforeRequest runs only if HttpPost returns true.
        var flag = new ListFlag(iid, ++generation);
        if (HttpPost(ApiIndex.TOPIC, TopicRequest(act, tid, iid), flag))
            scrollViewTopic?.BeforeRequest();
    }

    public virtual List<CardConfig> ParseList(JsonValue? items) => CardConfig.ParseList<CardConfig>(items);

    public void RequestRemove(CardConfig config)
    {
        // Here "iid" is the record's own id, while in TopicRequest the same field carries the
        // cursor, a time.
        var json = JsonValue.NewObject().Set("iid", config.id).Set("tid", config.tid).Set("rid", config.rid);
        UserInfo user = Session.User;
        if (!user.IsNull()) json.Set("uid", user.uid);
        HttpPost(ApiIndex.REMOVE, json);
    }

    public override void OnEvent(UIEvent evt)
    {
        base.OnEvent(evt);
        if (evt.name == REMOVE_CARD && evt.value is CardConfig config)
            RequestRemove(config);
    }

    bool IsLatest(object? flag) => flag is ListFlag f && f.Generation == generation;

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api == ApiIndex.TOPIC && IsLatest(flag)) OnRespTopic(json);
        else if (api == ApiIndex.REMOVE) RequestRefresh();
    }

    public void OnRespTopic(JsonValue json)
    {
        // Whether the rows extend the list or replace it is read from the cursor in the reply's
        // "arg", not from the page's state.
        string cursor = GJson.GetString(GJson.GetField(json, "arg"), "iid", "");
        List<CardConfig> rows = ParseList(GJson.GetField(json, "items"));
        scrollViewTopic?.InitListItems(rows, cursor.Length > 0);
        scrollViewTopic?.SetSpace(RequestRefresh, RequestAppend);
        // The next append starts after the last row, by its time text exactly as received, which
        // avoids any change from parsing and formatting.
        if (rows.Count > 0) strIid = rows[^1].tm;
        // A full page suggests there is more: 10 rows give true, 9 give false.
        scrollViewTopic?.RespRequest(rows.Count > PAGE_ITEM_COUNT - 1);
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        if (api == ApiIndex.TOPIC && IsLatest(flag))
        {
            UIManager.ShowFloat(Global.Lang("网络请求失败!"), "FloatTips");
            // With no reply to read, the flag of the failed request tells an append from a
            // refresh.
            scrollViewTopic?.InitListItems(null, flag is ListFlag { IsAppend: true });
            scrollViewTopic?.SetSpace(RequestRefresh, RequestAppend);
            scrollViewTopic?.RespError();
        }
        else if (api == ApiIndex.REMOVE)
        {
            UIManager.ShowFloat(Global.Lang("网络请求失败!"), "FloatTips");
        }
    }

    public override void OnHttpDone(string api, object? flag)
    {
        base.OnHttpDone(api, flag);
        if (api == ApiIndex.TOPIC && IsLatest(flag)) scrollViewTopic?.AfterRequest();
    }
}

/*
 * Runs the community scene: it switches between the profile page and the topic list, and guards
 * the posting panel behind a server check. Tabs 1 and 2 share a single TopicPage that is asked for
 * a different list each time. A "push_post" or "push_reply" event leads to RequestPrepush, which
 * puts up a mask and posts; the reply opens PushPanel through OnRespPrepush, and OnHttpDone takes
 * the mask away.
 */
namespace GyrodialApp;

/// <summary>
/// The community: a tab bar over the profile page (tab 0), the public topics (tab 1) and the
/// user's topics under review (tab 2); "push_post" and "push_reply" run the pre-check that opens
/// the posting panel.
/// </summary>
public class DiscuzScreen : BaseScreen
{
    public const string SCENE_NAME = "DiscuzScene";

    public TabGroup? tabNavigation;
    public SwitchUI? switchPage;
    public TopicPage? topicPage;

    protected override void Start()
    {
        base.Start();
        // Both the change and the click lead to OnTab, so a click also reaches SelectTab, which
        // requests the list again.
        tabNavigation?.SetToggleChanged(OnTab);
        tabNavigation?.SetToggleClick(OnTab);
    }

    /// <summary>
    /// The tab's index is taken from its object name, so renaming a tab object can change which
    /// page it opens.
    /// </summary>
    public void OnTab(Toggle toggle) => SelectTab(ToggleGroupPro.GetIdxFromStr(toggle.SceneObject.Name, 1));

    public void SelectTab(int idx)
    {
        if (idx == 0)
        {
            switchPage?.Switch(0);
            return;
        }
        switchPage?.Switch(1);
        // Index 1 asks for "public" and any other non-zero index for "review"; the empty topic id
        // means no topic filter.
        topicPage?.BeganRequest(idx == 1 ? "public" : "review", "");
    }

    public static void OnButtonBack() => UIManager.LoadScene(LaunchScreen.SCENE_NAME);

    public override void OnKeyBack() => OnButtonBack();

    public override void OnEvent(UIEvent evt)
    {
        base.OnEvent(evt);
        // A reply event carries the topic id as a string; any other value becomes "" and the
        // request then has no "tid". A finished post refreshes the list only while the object at
        // switch index 1 is active, so nothing is fetched behind the profile page.
        if (evt.name == "push_post") RequestPrepush("post", "");
        else if (evt.name == "push_reply") RequestPrepush("reply", evt.value as string ?? "");
        else if (evt.name == PushPanel.PUSH_DONE && evt.value is "post" && topicPage != null && switchPage?.listObjects.Count > 1 && switchPage.listObjects[1]?.ActiveSelf == true)
            topicPage.RequestRefresh();
    }

    public static JsonValue PrepushRequest(string act, string tid)
    {
        var json = JsonValue.NewObject().Set("act", act);
        if (tid.Length > 0) json.Set("tid", tid);
        UserInfo user = Session.User;
        if (!user.IsNull()) json.Set("uid", user.uid);
        return json;
    }

    public void RequestPrepush(string act, string tid)
    {
        UIManager.ShowMask(Global.Lang("正在检查上传"), 8);
        // When HttpPost returns false the mask is cleared here instead of being left to
        // OnHttpDone.
        if (!HttpPost(ApiIndex.PREPUSH, PrepushRequest(act, tid))) UIManager.ClearMask();
    }

    /// <summary>The posting panel opens only for a reply that names what to post.</summary>
    public static PushPanel? OnRespPrepush(JsonValue json)
    {
        JsonValue? arg = GJson.GetField(json, "arg");
        string act = GJson.GetString(arg, "act", "");
        // An empty or missing "act" gives null and no panel. The act and topic id handed to the
        // panel come from the reply, not from the request.
        if (act.Length == 0) return null;
        PushPanel? panel = UIManager.ShowPanel<PushPanel>();
        panel?.SetItem(act, GJson.GetString(arg, "tid", ""), GJson.GetString(json, "image", "").Replace("\\/", "/", StringComparison.Ordinal));
        return panel;
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api == ApiIndex.PREPUSH) OnRespPrepush(json);
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        if (api == ApiIndex.PREPUSH) UIManager.ShowFloat(Global.Lang("检查上传出错！"), "FloatTips");
    }

    public override void OnHttpDone(string api, object? flag)
    {
        base.OnHttpDone(api, flag);
        if (api == ApiIndex.PREPUSH) UIManager.ClearMask();
    }
}

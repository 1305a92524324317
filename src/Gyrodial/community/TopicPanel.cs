namespace GyrodialApp;

/// <summary>A topic with its replies below; "回复" asks to reply to it, and a posted reply refreshes them.</summary>
public class TopicPanel : BasePanel
{
    public ReplyPage? topicPage;
    public TopicTopItem? topicItem;
    public CardConfig configItem = new();

    protected override void Start()
    {
        base.Start();
        if (topicPage == null) return;
        topicPage.strTid = configItem.tid;
        topicPage.strAct = "topic";
        topicPage.RequestRefresh();
    }

    public void SetItem(CardConfig config)
    {
        configItem = config;
        topicItem?.SetItem(config, SceneObject);
    }

    public void OnButtonReply() => PushEvent("push_reply", configItem.tid);

    public override void OnEvent(UIEvent evt)
    {
        base.OnEvent(evt);
        // A server that approves at once shows the new reply; one that holds it, the same list.
        if (evt.name == PushPanel.PUSH_DONE && evt.value is "reply") topicPage?.RequestRefresh();
    }
}

namespace GyrodialApp;

/// <summary>A topic with its replies below; "回复" asks to reply to it.</summary>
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
}

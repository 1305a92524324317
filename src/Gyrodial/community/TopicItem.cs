namespace GyrodialApp;

/// <summary>A topic row: opens the topic, or says it waits for review.</summary>
public class TopicItem : CardItem
{
    public override void OnButtonPreview()
    {
        if (m_Value.IsReviewed())
        {
            UIManager.ShowFloat(Global.Lang("请等待审核"), "FloatTips");
            return;
        }
        UIManager.ShowPanel<TopicPanel>()?.SetItem(m_Value);
    }
}

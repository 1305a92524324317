namespace GyrodialApp;

/// <summary>The topic at the head of its panel: never deleted from there; a tap opens its picture.</summary>
public class TopicTopItem : CardItem
{
    public override void SetItem(CardConfig value, SceneObject parent)
    {
        base.SetItem(value, parent);
        buttonDelete?.SceneObject.SetActive(false);
    }

    public override void OnButtonPreview() => UIManager.ShowPanel<ImagePanel>()?.SetItem(m_Value);
}

namespace GyrodialApp;

/// <summary>A reply row: opens its picture.</summary>
public class ReplyItem : CardItem
{
    public override void OnButtonPreview() => UIManager.ShowPanel<ImagePanel>()?.SetItem(m_Value);
}

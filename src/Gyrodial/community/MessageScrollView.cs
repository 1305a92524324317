namespace GyrodialApp;

/// <summary>The scroll list of personal messages.</summary>
public class MessageScrollView : RowScrollView<MessageConfig, MessageScrollItem>
{
    protected override Vector2 DefaultRow => new(600, 120);
}

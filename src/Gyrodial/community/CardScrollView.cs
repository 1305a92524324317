namespace GyrodialApp;

/// <summary>The scroll list of cards (topics and replies).</summary>
public class CardScrollView : RowScrollView<CardConfig, CardScrollItem>
{
    protected override Vector2 DefaultRow => new(600, 200);
}

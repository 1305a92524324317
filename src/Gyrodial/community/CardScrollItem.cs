namespace GyrodialApp;

/// <summary>A card row's record.</summary>
public class CardScrollItem : BaseScrollItem<CardConfig>
{
}

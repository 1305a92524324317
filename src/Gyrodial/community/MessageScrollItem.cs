namespace GyrodialApp;

/// <summary>A message row's record.</summary>
public class MessageScrollItem : BaseScrollItem<MessageConfig>
{
}

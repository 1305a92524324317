namespace GyrodialApp;

/// <summary>The replies of one topic.</summary>
public class ReplyPage : CardPage
{
    public override List<CardConfig> ParseList(JsonValue? items) => CardConfig.ParseList<CardConfig>(items);
}

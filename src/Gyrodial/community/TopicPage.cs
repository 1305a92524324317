namespace GyrodialApp;

/// <summary>The list of topics (public ones, or the user's own under review).</summary>
public class TopicPage : CardPage
{
    public override List<CardConfig> ParseList(JsonValue? items) => CardConfig.ParseList<CardConfig>(items);
}

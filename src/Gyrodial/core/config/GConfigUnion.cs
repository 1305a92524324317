/*
 * Stores two text keys, from the cached copy at start-up and again from a later reply.
 */
namespace GyrodialApp;

/// <summary>The "union" section.</summary>
public class GConfigUnion : GConfig
{
    public GConfigUnion() => configName = "union";

    public override void ApplyConfig(JsonValue json)
    {
        SetConfigItem(json, "ver", "");
        SetConfigItem(json, "str", "");
    }
}

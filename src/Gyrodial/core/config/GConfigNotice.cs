/*
 * Copies three text keys into mapValues; a missing or empty one leaves the earlier value in place.
 */
namespace GyrodialApp;

/// <summary>The "notice" section.</summary>
public class GConfigNotice : GConfig
{
    public GConfigNotice() => configName = "notice";

    public override void ApplyConfig(JsonValue json)
    {
        SetConfigItem(json, "ver", "");
        SetConfigItem(json, "res", "");
        SetConfigItem(json, "url", "");
    }
}

namespace GyrodialApp;

/// <summary>The "update" section: lives only in memory, from the current run's reply; never cached.</summary>
public class GConfigUpdate : GConfig
{
    public GConfigUpdate() => configName = "update";

    public override void SetConfig(JsonValue json)
    {
        SetConfigItem(json, "ver", "");
        SetConfigItem(json, "url", "");
    }
}

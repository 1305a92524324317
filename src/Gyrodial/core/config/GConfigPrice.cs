namespace GyrodialApp;

/// <summary>The "price" section: every key it has, a value that is neither text nor number read as "0".</summary>
public class GConfigPrice : GConfig
{
    public GConfigPrice() => configName = "price";

    public override void ApplyConfig(JsonValue json)
    {
        foreach (string key in json.Keys)
            SetConfigItem(json, key, "0");
    }
}

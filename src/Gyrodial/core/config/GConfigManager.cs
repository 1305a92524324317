namespace GyrodialApp;

/// <summary>
/// Registry member holding the five configuration sections. Each applies its cached copy as it
/// is built, so configured values are there before, and without, any request.
/// </summary>
public class GConfigManager : GComponent
{
    public const string DIRECTORY = "config";

    static readonly string[] ReplyKeys = ["config", "union", "price", "notice", "update", "ad"];

    public readonly Dictionary<string, GConfig> mapConfigs = new();

    public GConfigManager()
    {
        FileUtils.HintDirectory(DIRECTORY);
        foreach (GConfig config in new GConfig[] { new GConfigConfig(), new GConfigUnion(), new GConfigPrice(), new GConfigUpdate(), new GConfigNotice() })
        {
            config.LoadConfig();
            NewConfig(config);
        }
    }

    public void NewConfig(GConfig config)
    {
        string name = config.GetName();
        if (!string.IsNullOrEmpty(name))
            mapConfigs[name] = config;
    }

    public GConfig? GetConfig(string key) => mapConfigs.TryGetValue(key, out GConfig? config) ? config : null;

    /// <summary>Applies a whole "config" reply, section by section; "ad" has no section and is passed over.</summary>
    public void SetConfig(JsonValue? json)
    {
        if (json == null)
            return;
        foreach (string key in ReplyKeys)
            SetConfigSesstion(json, key);
    }

    /// <summary>Applies one section of a reply and marks it as received in this run.</summary>
    public void SetConfigSesstion(JsonValue json, string key)
    {
        JsonValue? section = GJson.GetField(json, key);
        GConfig? config = GetConfig(key);
        if (section == null || config == null)
            return;
        // A section that is not an object would be cached and applied as an empty one.
        if (!section.IsObject)
        {
            Log.Warning("configuration section " + key + " is not an object");
            return;
        }
        config.SetConfig(section);
        config.SetInfo("new", "true");
    }
}

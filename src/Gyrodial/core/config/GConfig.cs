using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// One section of the server's configuration: its values by key, cached as the last section
/// object received ("config/" + name) and applied again at the next start.
/// </summary>
public class GConfig
{
    public readonly Dictionary<string, string> mapValues = new();
    public string configName = "";

    /// <summary>The value of <paramref name="key"/> in <paramref name="section"/>; the default (with a warning) when the section is unknown.</summary>
    public static string Get(string section, string key, string def)
    {
        GConfig? config = Find(section);
        return config == null ? def : config.GetInfo(key, def);
    }

    public static int Get(string section, string key, int def)
    {
        GConfig? config = Find(section);
        return config == null ? def : config.GetInfo(key, def);
    }

    static GConfig? Find(string section)
    {
        GConfigManager? manager = Global.GetMember<GConfigManager>();
        GConfig? config = manager?.GetConfig(section);
        if (config == null)
            Log.Warning("GConfig.Get: no configuration section " + section);
        return config;
    }

    // Virtual slots, in this order: SetConfig, ApplyConfig.

    /// <summary>Takes a section object from the service: caches it, then applies it.</summary>
    public virtual void SetConfig(JsonValue json)
    {
        AtomicFile.WriteText(CachePath, json.ToString());
        ApplyConfig(json);
    }

    /// <summary>Copies values from a section object into <see cref="mapValues"/>.</summary>
    public virtual void ApplyConfig(JsonValue json)
    {
    }

    public string GetInfo(string key, string def) => mapValues.TryGetValue(key, out string? v) ? v : def;

    public int GetInfo(string key, int def) =>
        mapValues.TryGetValue(key, out string? v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : def;

    /// <summary>Stores only when both key and value are non-empty, so a missing value keeps the earlier one.</summary>
    public void SetInfo(string key, string? val)
    {
        if (!string.IsNullOrEmpty(key) && !string.IsNullOrEmpty(val))
            mapValues[key] = val;
    }

    /// <summary>Reads <paramref name="key"/> from the section object as text, stores and returns it.</summary>
    public string SetConfigItem(JsonValue json, string key, string def)
    {
        string val = GJson.GetString(json, key, def);
        SetInfo(key, val);
        return val;
    }

    public string GetName() => configName;

    /// <summary>Applies the cached section object, when there is one.</summary>
    public void LoadConfig()
    {
        JsonValue? json = JsonValue.Parse(FileUtils.GetStringFromFile(CachePath));
        if (json != null && json.IsObject)
            ApplyConfig(json);
    }

    string CachePath => FileUtils.GetWritablePath(GConfigManager.DIRECTORY + "/" + configName);
}

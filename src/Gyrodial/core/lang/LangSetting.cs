namespace GyrodialApp;

/// <summary>
/// The packaged localisation settings ("Settings/LangSetting", JSON): the default
/// language, each language's word-table resource and the long texts.
/// </summary>
public class LangSetting
{
    public Lang defaultLang = Lang.Chinese;
    public List<LangConfig> configWords = new();
    public List<LangLongString> configLongStrings = new();

    readonly Func<string, string?> _loadText;

    public LangSetting() : this(null) { }

    LangSetting(Func<string, string?>? loadText) => _loadText = loadText ?? Resources.LoadText;

    /// <summary>Loads the packaged settings; none when the resource is missing or unreadable.</summary>
    public static LangSetting? LoadResource() => FromJson(Resources.LoadText("Settings/LangSetting"));

    /// <summary>
    /// Reads the settings JSON; word resources are then read through <paramref name="loadText"/>
    /// (the packaged resources by default). None for text that is not a settings object.
    /// </summary>
    public static LangSetting? FromJson(string? text, Func<string, string?>? loadText = null)
    {
        JsonValue? json = JsonValue.Parse(text);
        if (json == null || !json.IsObject)
        {
            if (text != null)
                Log.Warning("LangSetting: the settings are not a JSON object");
            return null;
        }
        var setting = new LangSetting(loadText)
        {
            defaultLang = ReadLang(GJson.GetField(json, "defaultLang"), Lang.Chinese),
        };
        foreach (JsonValue item in Items(json, "configWords"))
            setting.configWords.Add(new LangConfig
            {
                lang = ReadLang(GJson.GetField(item, "lang"), Lang.Chinese),
                config = GJson.GetString(item, "config", ""),
            });
        foreach (JsonValue item in Items(json, "configLongStrings"))
        {
            var entry = new LangLongString { key = GJson.GetString(item, "key", "") };
            foreach (JsonValue sub in Items(item, "configs"))
                entry.configs.Add(new LangLongStrItem
                {
                    lang = ReadLang(GJson.GetField(sub, "lang"), Lang.Chinese),
                    config = GJson.GetString(sub, "config", ""),
                });
            setting.configLongStrings.Add(entry);
        }
        return setting;
    }

    /// <summary>The word resource's text of the first entry of <paramref name="lang"/>, or none.</summary>
    public string? FindAsset(Lang lang)
    {
        LangConfig? config = configWords.FirstOrDefault(c => c.lang == lang);
        if (config == null || config.config.Length == 0)
            return null;
        try
        {
            return _loadText(config.config);
        }
        catch (Exception e)
        {
            Log.Warning("LangSetting: cannot read " + config.config + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The table of a language: its words (or the default language's), then the long texts.</summary>
    public Dictionary<string, string> Load(Lang lang)
    {
        string words = FindAsset(lang) ?? FindAsset(defaultLang) ?? "";
        var table = new Dictionary<string, string>();
        ParseWords(words, table);
        foreach (LangLongString entry in configLongStrings)
        {
            string? text = entry.Find(lang);
            if (string.IsNullOrEmpty(text))
                text = entry.Find(defaultLang);
            table[entry.key] = text ?? "";
        }
        return table;
    }

    /// <summary>
    /// Parses a word table into <paramref name="table"/>: "key=text" on lines with exactly
    /// one "=", otherwise "key|=|text"; "#" starts a comment; backslash-n is a line break.
    /// </summary>
    public static void ParseWords(string? text, Dictionary<string, string> table)
    {
        if (string.IsNullOrEmpty(text))
            return;
        foreach (string line in text.Split('\n'))
        {
            if (line.StartsWith('#'))
                continue;
            string[] parts = line.Split('=');
            if (parts.Length != 2)
            {
                parts = line.Split("|=|", 2);
                if (parts.Length != 2)
                    continue;
            }
            string key = parts[0].Replace("\\n", "\n");
            string value = parts[1].Replace("\\n", "\n").TrimEnd('\r');
            table[key] = value;
        }
    }

    static Lang ReadLang(JsonValue? value, Lang def)
    {
        if (value == null)
            return def;
        if (value.IsNumber)
            return Enum.IsDefined(typeof(Lang), (int)value.AsFloat) ? (Lang)(int)value.AsFloat : def;
        return value.IsString ? Global.LoadEnum(value.AsString, def) : def;
    }

    static IEnumerable<JsonValue> Items(JsonValue? json, string key)
    {
        JsonValue? array = GJson.GetField(json, key);
        return array != null && array.IsArray ? array.Items.Where(i => i.IsObject) : [];
    }
}

namespace GyrodialApp;

/// <summary>The packaged settings resource "Settings/GameSetting": the list of compass styles.</summary>
public sealed class GameSetting
{
    public const string RESOURCE = "Settings/GameSetting";

    public readonly List<CompassConfig> compassConfigs = new();

    /// <summary>The packaged resource, or none when it is missing or not a settings object.</summary>
    public static GameSetting? LoadResource()
    {
        var text = Resources.LoadText(RESOURCE);
        return text == null ? null : Parse(text);
    }

    /// <summary>
    /// Reads {"compassConfigs": [{"wh", "caption", "desc", "res", "thumb", "style", "type"}]}; entries whose
    /// style or type is unknown are skipped with a log line.
    /// </summary>
    public static GameSetting? Parse(string text)
    {
        var root = JsonValue.Parse(text);
        if (root == null || !root.IsObject || root["compassConfigs"] is not { IsArray: true } list)
        {
            GDebug.LogFormat("GameSetting: {0} is not a settings object", RESOURCE);
            return null;
        }
        var setting = new GameSetting();
        foreach (var e in list.Items)
        {
            if (!e.IsObject) continue;
            var styleName = GJson.GetString(e, "style", "");
            var typeName = GJson.GetString(e, "type", "");
            if (!Enum.TryParse<CompassStyle>(styleName, out var style) || !Enum.IsDefined(style)
                || !Enum.TryParse<ResType>(typeName, out var type) || !Enum.IsDefined(type))
            {
                GDebug.LogFormat("GameSetting: entry with style {0} and type {1} skipped", styleName, typeName);
                continue;
            }
            var thumb = GJson.GetString(e, "thumb", "");
            setting.compassConfigs.Add(new CompassConfig
            {
                wh = GJson.GetInt(e, "wh", 0),
                caption = GJson.GetString(e, "caption", ""),
                desc = GJson.GetString(e, "desc", ""),
                res = GJson.GetString(e, "res", ""),
                thumbPath = thumb,
                style = style,
                type = type,
            });
        }
        return setting;
    }
}

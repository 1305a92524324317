namespace GyrodialApp;

/// <summary>
/// Registry member that picks the language from the host's locale and answers lookups;
/// a text without an entry shows as its (Simplified Chinese) key.
/// </summary>
public class LangManager : GComponent
{
    public LangSetting? _LangSetting;
    public Lang _Lang = Lang.Chinese;
    public string _LangString = "xx";
    public Dictionary<string, string> dicCurrent = new();

    public LangManager() : this(null, useResource: true) { }

    /// <summary>Builds from given settings instead of the packaged ones.</summary>
    internal LangManager(LangSetting? setting) : this(setting, useResource: false) { }

    LangManager(LangSetting? setting, bool useResource)
    {
        _LangString = PlatformUtils.CommC2PStr("get_language", "xx", "");
        _LangSetting = useResource ? LangSetting.LoadResource() : setting;
        if (_LangSetting == null)
            return;
        _Lang = ChooseLang(_LangString, _LangSetting.defaultLang);
        dicCurrent = _LangSetting.Load(_Lang);
    }

    /// <summary>The language of a locale text; case-sensitive substring tests, as the host reports "zh_CN".</summary>
    public static Lang ChooseLang(string? locale, Lang defaultLang)
    {
        if (string.IsNullOrEmpty(locale) || locale == "xx")
            return defaultLang;
        if (locale.Contains("zh", StringComparison.Ordinal))
            return locale.Contains("HK", StringComparison.Ordinal) || locale.Contains("TW", StringComparison.Ordinal)
                ? Lang.TraditionalChinese : Lang.Chinese;
        if (locale.Contains("en", StringComparison.Ordinal))
            return Lang.English;
        return defaultLang;
    }

    public string Get(string key)
    {
        if (key == null)
            return "";
        return dicCurrent.TryGetValue(key, out string? text) && !string.IsNullOrEmpty(text) ? text : key;
    }

    public Lang GetLang() => _Lang;

    public string GetDesc() => _LangString;
}

namespace GyrodialApp;

/// <summary>A long text kept outside the word tables, one item per language.</summary>
public class LangLongString
{
    public string key = "";
    public List<LangLongStrItem> configs = new();

    /// <summary>The text of the first item of <paramref name="lang"/>, or none.</summary>
    public string? Find(Lang lang) => configs.FirstOrDefault(c => c.lang == lang)?.config;
}

using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// Shows one identity value in the text label beside it; the label's own text, when it has one,
/// is a format (a word-table key) whose {0} takes the value.
/// </summary>
public class AppInfoText : Component
{
    public enum Style
    {
        None = 0,
        AppName = 1,
        VerCode = 2,
        VerString = 3,
        Company = 4,
        Channel = 5,
        Guid = 6,
        Lang = 7,
        Copyright = 8,
    }

    public Style style;

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label == null || style == Style.None) return;
        label.Value = Compose(label.Value, Value(style));
    }

    /// <summary>The label's text: the translated format with {0} replaced, or the bare value.</summary>
    public static string Compose(string format, string value) =>
        // Replace rather than string.Format, so a format with other braces cannot throw.
        string.IsNullOrEmpty(format) ? value : Global.Lang(format).Replace("{0}", value, StringComparison.Ordinal);

    /// <summary>The value a style shows, in the current language where it is a text.</summary>
    public static string Value(Style style) => style switch
    {
        Style.AppName => Global.Lang(GApp.APP_NAME),
        Style.VerCode => GApp.VER_CODE.ToString(CultureInfo.InvariantCulture),
        Style.VerString => GApp.VER_STRING,
        Style.Company => Global.Lang(GApp.COMPANY),
        Style.Channel => GApp.CHANNEL,
        Style.Guid => Global.GetMember<Option>()?.Guid.Get().str ?? "",
        Style.Lang => Global.GetMember<LangManager>()?.GetDesc() ?? "",
        Style.Copyright => string.Format(CultureInfo.InvariantCulture, Global.Lang("© {0} {1}"), CopyrightYear, Global.Lang(GApp.COMPANY)),
        _ => "",
    };

    /// <summary>The year of this version's release.</summary>
    public const int CopyrightYear = 2026;
}

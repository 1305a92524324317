/*
 * Resolve takes the first usable locale name from the option, the environment or the UI culture,
 * and Normalise reduces it to a language with an optional region.
 */
using System.Globalization;

namespace Gyrodial.Desktop;

/// <summary>The language the host reports: the --lang option, else the system locale, as "zh_CN" / "en_US".</summary>
public static class HostLanguage
{
    public static string Resolve(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Normalise(option);
        // Checked in POSIX order of precedence, LC_ALL first; "C" and "POSIX" name no language and
        // are passed over.
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(v) && v != "C" && v != "POSIX") return Normalise(v);
        }
        var culture = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(culture) ? "en_US" : Normalise(culture);
    }

    /// <summary>"en-us.UTF-8" → "en_US", "zh-Hant-TW" → "zh_TW", "zh" → "zh_CN".</summary>
    public static string Normalise(string locale)
    {
        var s = locale.Split('.', '@')[0].Replace('-', '_');
        var parts = s.Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "en_US";
        var lang = parts[0].ToLowerInvariant();
        // The last part is taken, so a script in the middle is skipped.
        var region = parts.Length > 1 ? parts[^1].ToUpperInvariant() : "";
        if (lang == "zh")
        {
            // "zh_Hant" has no real region and becomes "zh_TW"; "zh_HK" keeps its own, and "zh_SG"
            // becomes "zh_CN".
            bool traditional = parts.Any(p => p.Equals("Hant", StringComparison.OrdinalIgnoreCase)) || region is "TW" or "HK" or "MO";
            return traditional ? "zh_" + (region is "HK" or "MO" ? region : "TW") : "zh_CN";
        }
        // A region that is not two characters long is dropped: "sr_Latn" gives "sr".
        return region.Length == 2 ? $"{lang}_{region}" : lang == "en" ? "en_US" : lang;
    }
}

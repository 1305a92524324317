namespace Gyrodial.Desktop;

/// <summary>
/// Finds the installed font files: fontconfig first, then the folders the Debian packages and a
/// user's own fonts use, and the fonts folder beside the executable.
/// </summary>
public static class FontDiscovery
{
    public static string? FindTextFont() =>
        FcMatch("LXGW WenKai", "LXGW WenKai", bold: false)
        ?? FirstExisting("LXGWWenKai-Regular.ttf", "lxgw-wenkai", "LXGWWenKai");

    public static string? FindBoldFont() =>
        FcMatch("LXGW WenKai:style=Bold", "LXGW WenKai", bold: true)
        ?? FirstExisting("LXGWWenKai-Bold.ttf", "lxgw-wenkai", "LXGWWenKai");

    public static string? FindSymbolFont() =>
        FcMatch("DejaVu Sans", "DejaVu Sans", bold: false)
        ?? FirstExisting("DejaVuSans.ttf", "dejavu");

    /// <summary>The bold file beside a named regular one ("X-Regular.ttf" → "X-Bold.ttf"), if present.</summary>
    public static string? BoldSibling(string path)
    {
        var name = Path.GetFileName(path);
        if (!name.Contains("Regular", StringComparison.Ordinal)) return null;
        var candidate = Path.Combine(Path.GetDirectoryName(path) ?? "", name.Replace("Regular", "Bold", StringComparison.Ordinal));
        return File.Exists(candidate) ? candidate : null;
    }

    static string? FirstExisting(string file, params string[] folders)
    {
        var roots = new List<string> { Path.Combine(AppContext.BaseDirectory, "fonts"), AppContext.BaseDirectory };
        foreach (var folder in folders)
        {
            roots.Add("/usr/share/fonts/truetype/" + folder);
            roots.Add("/usr/share/fonts/opentype/" + folder);
            roots.Add("/usr/local/share/fonts/" + folder);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0)
        {
            roots.Add(Path.Combine(home, ".local/share/fonts"));
            roots.Add(Path.Combine(home, ".fonts"));
        }
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (windows.Length > 0) roots.Add(windows);
        foreach (var root in roots)
        {
            var candidate = Path.Combine(root, file);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Asks fontconfig (in this process, no child), which always answers with some font, so the
    /// answer counts only when it is of the family (and, for bold, the weight) we asked for.
    /// </summary>
    static string? FcMatch(string pattern, string family, bool bold)
    {
        if (FontConfig.Match(pattern) is not var (file, families, styles)) return null;
        bool familyOk = families.Any(f => f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase));
        bool styleOk = !bold || styles.Any(st => st.Contains("Bold", StringComparison.OrdinalIgnoreCase));
        return familyOk && styleOk && File.Exists(file) ? file : null;
    }
}

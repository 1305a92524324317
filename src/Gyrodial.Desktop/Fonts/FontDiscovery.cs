using System.Diagnostics;
using System.Text;

namespace Gyrodial.Desktop;

/// <summary>
/// Finds the installed font files: fontconfig first, then the folders the Debian packages and a
/// user's own fonts use, and the fonts folder beside the executable.
/// </summary>
public static class FontDiscovery
{
    const int FcMatchTimeoutMs = 5000;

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
    /// Asks fontconfig, which always answers with some font, so the answer counts only when it is
    /// of the family (and, for bold, the weight) we asked for.
    /// </summary>
    static string? FcMatch(string pattern, string family, bool bold)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{family}\n%{style}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = new StringBuilder();
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Append(e.Data).Append('\n'); };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(FcMatchTimeoutMs))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            p.WaitForExit(); // lets the output events finish
            string text;
            lock (output) text = output.ToString();
            var lines = text.Split('\n');
            if (lines.Length < 3) return null;
            string file = lines[0].Trim(), families = lines[1], styles = lines[2];
            bool familyOk = families.Split(',').Any(f => f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase));
            bool styleOk = !bold || styles.Contains("Bold", StringComparison.OrdinalIgnoreCase);
            return familyOk && styleOk && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here: fall back to known paths
        }
    }
}

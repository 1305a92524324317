namespace GyrodialApp;

/// <summary>
/// The user's documents folder as the XDG user-dirs say ("XDG_DOCUMENTS_DIR" in
/// ~/.config/user-dirs.dirs), else ~/Documents; GYRODIAL_DOCUMENTS_DIR overrides both.
/// </summary>
public static class DocumentsFolder
{
    public const string OVERRIDE = "GYRODIAL_DOCUMENTS_DIR";

    public static string Resolve()
    {
        var forced = Environment.GetEnvironmentVariable(OVERRIDE);
        if (!string.IsNullOrEmpty(forced)) return forced;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        return FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Documents");
    }

    /// <summary>Reads XDG_DOCUMENTS_DIR="$HOME/…" from a user-dirs file; none when absent or not under a path.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        if (!File.Exists(file)) return null;
        try
        {
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_DOCUMENTS_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_DOCUMENTS_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
                // "$HOME/" alone means the home folder itself, which is no documents folder.
                if (!Path.IsPathRooted(value) || value.TrimEnd('/') == home.TrimEnd('/')) return null;
                return value;
            }
        }
        catch (IOException) { }
        return null;
    }
}

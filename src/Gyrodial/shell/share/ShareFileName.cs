namespace GyrodialApp;

/// <summary>Checks the names users give their saved files.</summary>
public static class ShareFileName
{
    public const int MaxLength = 64;

    const string Forbidden = "/\\:,*?\"<>|";

    /// <summary>
    /// True for a name that is safe as a single file name: not empty, at most 64 characters, none of
    /// / \ : , * ? " &lt; &gt; |, no control characters, and not made only of dots and spaces
    /// (".", ".." and " " would name a folder or vanish).
    /// </summary>
    public static bool IsVaildFname(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        bool onlyDotsSpaces = true;
        foreach (char c in name)
        {
            if (char.IsControl(c) || Forbidden.Contains(c, StringComparison.Ordinal)) return false;
            if (c != '.' && !char.IsWhiteSpace(c)) onlyDotsSpaces = false;
        }
        return !onlyDotsSpaces;
    }
}

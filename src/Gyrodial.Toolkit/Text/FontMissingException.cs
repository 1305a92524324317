namespace Gyrodial.Toolkit;

/// <summary>
/// A font the text needs was not given, or a given file could not be read as a font. The message
/// says which file and what is wrong with it; <see cref="Role"/> and <see cref="Path"/> let the
/// application add how its user names another file.
/// </summary>
public sealed class FontMissingException : Exception
{
    public FontMissingException(string message, FontRole role, string? path = null, Exception? inner = null)
        : base(message, inner)
    {
        Role = role;
        Path = path;
    }

    /// <summary>The part of the font set that failed.</summary>
    public FontRole Role { get; }

    /// <summary>The file that was asked for, when one was.</summary>
    public string? Path { get; }
}

namespace Gyrodial.Toolkit;

/// <summary>
/// A font the text needs could not be found or read. The message says which Debian package
/// provides the default and which command-line option names another file.
/// </summary>
public sealed class FontMissingException : Exception
{
    public FontMissingException(string message, string package, string option, string? path = null, Exception? inner = null)
        : base(message, inner)
    {
        Package = package;
        Option = option;
        Path = path;
    }

    /// <summary>The Debian package that installs the default font, e.g. "fonts-lxgw-wenkai".</summary>
    public string Package { get; }

    /// <summary>The executable's option that names another font file, e.g. "--font".</summary>
    public string Option { get; }

    /// <summary>The file that was asked for, when one was.</summary>
    public string? Path { get; }
}

namespace Gyrodial.Toolkit;

/// <summary>
/// Makes outside text safe to put inside rich text: every "&lt;" is followed by an invisible word
/// joiner, so no tag of the text is ever taken as one (a post holding "&lt;size=900&gt;" stays
/// those characters), while it reads and wraps as it was.
/// </summary>
public static class RichTextEscape
{
    public const char Joiner = '\u2060';

    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("<", "<" + Joiner, StringComparison.Ordinal);
}

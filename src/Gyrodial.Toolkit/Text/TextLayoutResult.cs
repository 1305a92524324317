namespace Gyrodial.Toolkit;

/// <summary>The glyphs of a laid-out text and its measures, all in label units.</summary>
public sealed class TextLayoutResult
{
    internal TextLayoutResult(IReadOnlyList<PlacedGlyph> glyphs, float preferredWidth, float preferredHeight,
        int lineCount, float textWidth, float textHeight)
    {
        Glyphs = glyphs;
        PreferredWidth = preferredWidth;
        PreferredHeight = preferredHeight;
        LineCount = lineCount;
        TextWidth = textWidth;
        TextHeight = textHeight;
    }

    public static TextLayoutResult Empty { get; } = new([], 0, 0, 0, 0, 0);

    /// <summary>
    /// For each glyph, the character it draws, the pen where its line put it and its line's top: what
    /// <see cref="TextLayout.WithDigits"/> needs to put another digit in its place exactly as a layout
    /// would. Null when the layout did not keep them.
    /// </summary>
    internal GlyphPlace[]? Places { get; init; }

    /// <summary>Where one glyph came from and where its line put it (see <see cref="Places"/>).</summary>
    internal readonly record struct GlyphPlace(int Source, float Pen, float LineTop);

    public IReadOnlyList<PlacedGlyph> Glyphs { get; }
    /// <summary>The widest line when only explicit line breaks count.</summary>
    public float PreferredWidth { get; }
    /// <summary>The height of all lines at the rectangle's width, before any truncation.</summary>
    public float PreferredHeight { get; }
    /// <summary>The number of lines laid out (after truncation).</summary>
    public int LineCount { get; }
    /// <summary>The widest laid-out line.</summary>
    public float TextWidth { get; }
    /// <summary>The height of the laid-out lines.</summary>
    public float TextHeight { get; }
}

namespace Gyrodial.Toolkit;

/// <summary>
/// How to lay out a label. Sizes are in label units: a glyph at FontSize 30 is about 30 units
/// tall whatever the scale; <see cref="PixelsPerUnit"/> only picks how finely it is rasterised.
/// </summary>
public record struct TextSettings
{
    public TextSettings()
    {
    }

    public float FontSize { get; set; } = 14;
    /// <summary>On-screen pixels per label unit (the canvas scale).</summary>
    public float PixelsPerUnit { get; set; } = 1;
    public Color Color { get; set; } = Color.Black;
    public bool Bold { get; set; }
    /// <summary>When true, the &lt;b&gt;, &lt;size&gt; and &lt;color&gt; tags style the text.</summary>
    public bool RichText { get; set; } = true;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    /// <summary>Multiplies the distance from one line to the next; 1 is the font's own.</summary>
    public float LineSpacing { get; set; } = 1;
    /// <summary>
    /// When above 0, each glyph comes with a black outline baked in, as far out as this (label units),
    /// at <see cref="OutlineAlpha"/> opacity: one image a glyph instead of copies drawn around it.
    /// </summary>
    public float Outline { get; set; }
    public float OutlineAlpha { get; set; } = 1;
    /// <summary>The rectangle's width in label units.</summary>
    public float Width { get; set; }
    /// <summary>The rectangle's height in label units.</summary>
    public float Height { get; set; }
}

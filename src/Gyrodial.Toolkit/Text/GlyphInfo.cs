namespace Gyrodial.Toolkit;

/// <summary>
/// One glyph at one pixel size: where it sits relative to the pen (x) and the line's top (y, down),
/// and where its coverage lies in an atlas page. Glyphs without ink (spaces) have no page.
/// </summary>
public readonly struct GlyphInfo
{
    public GlyphInfo(float advance, float offsetX, float offsetY, float width, float height, Texture2D? page, Rect uv)
    {
        Advance = advance;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Width = width;
        Height = height;
        Page = page;
        Uv = uv;
    }

    /// <summary>How far the pen moves after this glyph, in pixels.</summary>
    public float Advance { get; }
    /// <summary>From the pen to the image's left edge, in pixels.</summary>
    public float OffsetX { get; }
    /// <summary>From the line's top (the ascent line) down to the image's top edge, in pixels.</summary>
    public float OffsetY { get; }
    public float Width { get; }
    public float Height { get; }
    /// <summary>The atlas page holding the image (white, coverage in alpha); none for blank glyphs.</summary>
    public Texture2D? Page { get; }
    /// <summary>The image within <see cref="Page"/>, 0..1, top-left origin.</summary>
    public Rect Uv { get; }

    public bool HasImage => Page != null && Width > 0 && Height > 0;
}

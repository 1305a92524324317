using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// A text label: rich-text tags (b, size, color), wrapping, alignment, overflow and line spacing,
/// with an optional outline so it reads over any background.
/// </summary>
public sealed class Text : Graphic
{
    static bool fontWarned;

    public Text() => Color = Color.Black;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 24;
    public bool Bold { get; set; }
    public bool SupportRichText { get; set; } = true;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Outline drawn around every glyph (transparent: none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in label units.</summary>
    public float OutlineWidth { get; set; } = 1.5f;

    /// <summary>Width of the text laid out without wrapping.</summary>
    public float PreferredWidth => Layout(float.MaxValue / 4, float.MaxValue / 4, 1f).PreferredWidth;

    /// <summary>Height of the text wrapped at the label's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            float w = RectTransform?.Rect.Width ?? 0;
            return Layout(HorizontalOverflow == HorizontalWrapMode.Wrap ? w : float.MaxValue / 4, float.MaxValue / 4, 1f).PreferredHeight;
        }
    }

    public override Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    /// <summary>Lines kept at the label's current size.</summary>
    public int LineCount
    {
        get
        {
            var r = RectTransform?.Rect ?? default;
            return Layout(r.Width, r.Height, 1f).LineCount;
        }
    }

    /// <summary>
    /// Black outlines are baked into the glyph images and drawn with them, one quad a glyph; off, they
    /// are drawn as four diagonal copies under the glyphs (as other colours always are).
    /// </summary>
    internal static bool BakedOutlines { get; set; } = true;

    // How far the outline reaches: four diagonal copies at this offset close it at these widths.
    float OutlineReach => OutlineWidth * 0.85f;

    /// <summary>True when the outline goes into the glyph images: a black one (any opacity).</summary>
    bool BakesOutline => BakedOutlines && OutlineColor.A > 0 && OutlineWidth > 0
        && OutlineColor.R <= 0.5f / 255 && OutlineColor.G <= 0.5f / 255 && OutlineColor.B <= 0.5f / 255;

    // Own: the result was made for this label alone (not shared through the layout cache), so it may be changed in place.
    record struct Memo(string Text, TextSettings Settings, FontLibrary Fonts, int Generation, TextLayoutResult Result, bool Own = false);

    Memo drawn, measured;

    /// <summary>How this label lays its text out in a box of the given size.</summary>
    internal TextSettings SettingsFor(float width, float height, float pixelsPerUnit, bool outlined = false) => new()
    {
        FontSize = FontSize,
        PixelsPerUnit = pixelsPerUnit,
        Color = Color,
        Bold = Bold,
        RichText = SupportRichText,
        Alignment = Alignment,
        HorizontalOverflow = HorizontalOverflow,
        VerticalOverflow = VerticalOverflow,
        LineSpacing = LineSpacing,
        Width = width,
        Height = height,
        Outline = outlined ? OutlineReach : 0,
        OutlineAlpha = outlined ? OutlineColor.A : 1,
    };

    TextLayoutResult Layout(float width, float height, float pixelsPerUnit, bool outlined = false, bool forDraw = false)
    {
        if (string.IsNullOrEmpty(Value)) return TextLayoutResult.Empty;
        var s = SettingsFor(width, height, pixelsPerUnit, outlined);
        // Most labels show the same text frame after frame: the last layout of each kind (drawn,
        // measured) is kept, so it is not looked up again, and a full shared cache cannot evict it.
        ref var memo = ref forDraw ? ref drawn : ref measured;
        try
        {
            var fonts = FontLibrary.Shared;
            if (memo.Result != null && memo.Settings == s && memo.Fonts == fonts && memo.Generation == TextLayout.Generation)
            {
                if (string.Equals(memo.Text, Value, StringComparison.Ordinal)) return memo.Result;
                // Measuring a turning reading: other digits in the same places change no size.
                if (!forDraw && TextLayout.SameButDigits(memo.Text, Value, SupportRichText) && fonts.DigitsShareAdvance(false) && fonts.DigitsShareAdvance(true))
                {
                    memo.Text = Value;
                    return memo.Result;
                }
                // Drawing a turning reading: the other digits' images go where the old ones stood.
                if (forDraw && TextLayout.WithDigits(memo.Result, memo.Text, Value, s, fonts, inPlace: memo.Own) is { } digits)
                {
                    memo = new Memo(Value, s, fonts, memo.Generation, digits, Own: memo.Own || !ReferenceEquals(digits, memo.Result));
                    return digits;
                }
            }
            int generation = TextLayout.Generation;
            var result = TextLayout.Layout(Value, s, fonts);
            memo = new Memo(Value, s, fonts, generation, result);
            return result;
        }
        catch (FontMissingException e)
        {
            if (!fontWarned) Log.Error(e.Message);
            fontWarned = true;
            return TextLayoutResult.Empty;
        }
    }

    /// <summary>
    /// Lays the text out now, after the layout pass, as the next draw will: a frame that brings many
    /// new glyphs (the first) then has them in the atlas before its first quad, and uploads the atlas
    /// once instead of once a label, each of which would wait for the rasteriser.
    /// </summary>
    public void PrepareGlyphs()
    {
        var rt = RectTransform;
        if (rt == null || string.IsNullOrEmpty(Value)) return;
        var r = rt.Rect;
        var scale = rt.LossyScale;
        Layout(r.Width, r.Height, MathF.Max(scale.X, scale.Y), BakesOutline);
    }

    internal override void Draw(UIDrawContext ctx)
    {
        var rt = RectTransform;
        if (rt == null || string.IsNullOrEmpty(Value)) return;
        var r = rt.Rect;
        var scale = rt.LossyScale;
        bool baked = BakesOutline;
        var layout = Layout(r.Width, r.Height, MathF.Max(scale.X, scale.Y), baked, forDraw: true);
        if (layout.Glyphs.Count == 0) return;

        if (!baked && OutlineColor.A > 0 && OutlineWidth > 0)
        {
            // Four diagonal copies close the outline at these widths for half the fill of eight.
            float e = OutlineReach;
            ReadOnlySpan<Vector2> offsets = [new(e, e), new(-e, e), new(e, -e), new(-e, -e)];
            var outlined = layout.Glyphs;
            foreach (var off in offsets)
                for (int i = 0; i < outlined.Count; i++)
                {
                    var g = outlined[i];
                    if (g.Page == null) continue;
                    var oc = OutlineColor;
                    oc.A *= g.Color.A;
                    ctx.DrawRect(rt, ToLocal(r, g.Local, off), g.Page, g.Uv, oc);
                }
        }
        // Indexed, not enumerated: an enumerator of the read-only list would be allocated every frame.
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Page == null) continue;
            ctx.DrawRect(rt, ToLocal(r, g.Local, Vector2.Zero), g.Page, g.Uv, g.Color);
        }
    }

    // Layout works from the top-left with y down; the element's local space has y up from the pivot.
    static Rect ToLocal(Rect r, Rect g, Vector2 offset) =>
        new(r.XMin + g.X + offset.X, r.YMax - g.Y - g.Height + offset.Y, g.Width, g.Height);
}

namespace GyrodialApp;

/// <summary>
/// Composes a face model of concentric rings. Bands (the ring backgrounds), lines and characters
/// go into three layers in that order, so no band ever covers a line or a character of another ring.
/// </summary>
public sealed class FaceBuilder
{
    /// <summary>Width and height of every face, model and picture alike, in pixels.</summary>
    public const float Size = 1218;
    public const float R = Size / 2;

    readonly SceneObject face, bands, lines, texts;
    readonly List<(float Radius, Color Tone)> discs = new();

    public FacePalette Palette { get; }

    public FaceBuilder(string name, FacePalette palette)
    {
        Palette = palette;
        var rt = RectTransform.Create(name);
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size, Size));
        face = rt.SceneObject;
        FaceKit.Disc(face, "Rim", R, palette.Rim);
        bands = FaceKit.Layer(face, "Bands").SceneObject;
        lines = FaceKit.Layer(face, "Lines").SceneObject;
        texts = FaceKit.Layer(face, "Rings").SceneObject;
        FaceKit.Circle(lines, "RimLine", R - 8, 2f, palette.RimLine);
    }

    /// <summary>A ring background from the centre out to <paramref name="outer"/>; smaller bands lie on top.</summary>
    public void Band(float outer, Color tone) => discs.Add((outer, tone));

    public void Edge(float radius, float width = 2.2f, Color? color = null) =>
        FaceKit.Circle(lines, "Edge", radius, width, color ?? Palette.Line);

    /// <summary>A ring's two edges and its dividers every 360/count degrees from <paramref name="offset"/>.</summary>
    public void Cells(float r0, float r1, int count, float offset, float width = 1.8f)
    {
        Edge(r0);
        Edge(r1);
        if (count > 0) FaceKit.Spokes(lines, "Dividers", r0, r1, count, offset, width, Palette.Line);
    }

    /// <summary>
    /// Evenly spaced items from a ring text under "Items/Rings/", the first centred on <paramref name="angle"/>;
    /// the ring element is named <paramref name="name"/>, or after the text.
    /// </summary>
    public CompassCircle Even(string resource, float radius, float font, float angle = 0, Color? color = null,
        bool focus = false, bool flip = false, float lineSpacing = 1f, bool bold = false, string? name = null)
    {
        var ring = FaceKit.Ring<CompassCircle>(texts, name ?? resource, font, color ?? Palette.Text, bold, flip: flip, lineSpacing: lineSpacing);
        ring.ItemText = Resources.Load<TextAsset>("Items/Rings/" + resource);
        ring.Radius = radius;
        ring.Angle = angle;
        ring.IsFocus = focus;
        ring.ColorFocus = Palette.Accent;
        return ring;
    }

    /// <summary>Items from a ring text under "Items/Rings/" at the angles it gives.</summary>
    public SpecCircle Spec(string resource, float radius, float font, Color? color = null, float lineSpacing = 1f)
    {
        var ring = FaceKit.Ring<SpecCircle>(texts, resource, font, color ?? Palette.Text, lineSpacing: lineSpacing);
        ring.ItemText = Resources.Load<TextAsset>("Items/Rings/" + resource);
        ring.Radius = radius;
        return ring;
    }

    /// <summary>
    /// The spans ("from", "span" in degrees) of a ring text of unequal sectors. A missing or bad text
    /// gives none, elements without both numbers are skipped.
    /// </summary>
    public static List<(float From, float Span)> Spans(string resource)
    {
        var spans = new List<(float, float)>();
        var text = Resources.Load<TextAsset>("Items/Rings/" + resource)?.Text;
        if (string.IsNullOrEmpty(text)) return spans;
        try
        {
            if (JsonValue.Parse(text)?["content"] is { IsArray: true } content)
                foreach (var e in content.Items)
                    if (e.IsObject && e["from"] is { IsNumber: true } from && e["span"] is { IsNumber: true } span)
                        spans.Add((from.AsFloat, span.AsFloat));
        }
        catch (Exception e)
        {
            Log.Warning($"Ring text {resource}: {e.Message}");
        }
        return spans;
    }

    /// <summary>
    /// A ring of unequal spans: its edges and a divider at every span start. A span narrower than
    /// <paramref name="minSpan"/> degrees cannot hold its name between full dividers, so its dividers
    /// are short marks at both edges and the name sits on the open middle.
    /// </summary>
    public void Cells(float r0, float r1, IReadOnlyList<(float From, float Span)> spans, float minSpan, float width = 1.8f)
    {
        Edge(r0);
        Edge(r1);
        var full = new List<float>();
        var marks = new List<float>();
        foreach (var (from, span) in spans)
        {
            // The span that ends here is the other side of this divider.
            bool narrow = span < minSpan || spans.Any(o => o.Span < minSpan && MathF.Abs(Turn(o.From + o.Span) - Turn(from)) < 0.01f);
            (narrow ? marks : full).Add(from);
        }
        FaceKit.Dividers(lines, "Dividers", r0, r1, full, width, Palette.Line);
        float mark = (r1 - r0) * 0.2f;
        FaceKit.Dividers(lines, "InnerMarks", r0, r0 + mark, marks, width, Palette.Line);
        FaceKit.Dividers(lines, "OuterMarks", r1 - mark, r1, marks, width, Palette.Line);
    }

    static float Turn(float angle) => ((angle % 360) + 360) % 360;

    /// <summary>Degree ticks inward from <paramref name="outer"/> and numbers every <paramref name="step"/> degrees.</summary>
    public void Degrees(float outer, float inner, float shortLen, float midLen, float longLen, float numberRadius, float font, int step)
    {
        FaceKit.Ticks(lines, outer, shortLen, midLen, longLen, Palette.Line);
        var numbers = FaceKit.Ring<NumberCircle>(texts, "Degrees", font, Palette.Text);
        numbers.Angle = step;
        numbers.Radius = numberRadius;
        Edge(inner, 2.5f);
    }

    /// <summary>The heaven pool: a double circle in the accent colour at the centre.</summary>
    public void Pool(float radius)
    {
        FaceKit.Circle(lines, "Pool", radius, 2.4f, Palette.Pool);
        FaceKit.Circle(lines, "PoolInner", radius - 8, 1.2f, Palette.Pool);
    }

    /// <summary>Lays the bands, largest first, and returns the finished face.</summary>
    public SceneObject Finish()
    {
        foreach (var (radius, tone) in discs.OrderByDescending(d => d.Radius))
            FaceKit.Disc(bands, "Band", radius, tone);
        return face;
    }
}

namespace Gyrodial.Toolkit;

/// <summary>
/// Places the glyphs of a label in its rectangle: rich-text runs, wrapping (CJK per character
/// with punctuation rules, Latin per word), alignment and truncation. Main thread only.
/// </summary>
public static class TextLayout
{
    const float Epsilon = 0.001f;
    const int CacheLimit = 512;

    struct Item
    {
        public int Codepoint;
        public float Size;
        public Color Color;
        public GlyphInfo Glyph;
        public bool Newline;
    }

    readonly record struct Line(int Start, int End, float Width, float Size);

    static readonly Dictionary<(string, TextSettings, FontLibrary), TextLayoutResult> Cache = new();

    /// <summary>Lays out with the shared font library.</summary>
    public static TextLayoutResult Layout(string? text, TextSettings settings) => Layout(text, settings, FontLibrary.Shared);

    public static TextLayoutResult Layout(string? text, TextSettings settings, FontLibrary fonts)
    {
        settings = Sanitize(settings);
        if (string.IsNullOrEmpty(text)) return TextLayoutResult.Empty;
        var key = (text, settings, fonts);
        lock (Cache)
            if (Cache.TryGetValue(key, out var cached)) return cached;
        TextLayoutResult result;
        lock (fonts.Sync) result = LayoutUncached(text, settings, fonts);
        lock (Cache)
        {
            if (Cache.Count >= CacheLimit) Cache.Clear();
            Cache[key] = result;
        }
        return result;
    }

    /// <summary>Forgets cached layouts (after the fonts change).</summary>
    public static void ClearCache()
    {
        lock (Cache) Cache.Clear();
    }

    static TextSettings Sanitize(TextSettings s)
    {
        if (!(s.FontSize > 0) || !float.IsFinite(s.FontSize)) s.FontSize = 14;
        if (!(s.PixelsPerUnit > 0) || !float.IsFinite(s.PixelsPerUnit)) s.PixelsPerUnit = 1;
        if (!float.IsFinite(s.LineSpacing)) s.LineSpacing = 1;
        if (!(s.Width > 0) || !float.IsFinite(s.Width)) s.Width = 0;
        if (!(s.Height > 0) || !float.IsFinite(s.Height)) s.Height = 0;
        if (!Enum.IsDefined(s.Alignment)) s.Alignment = TextAnchor.UpperLeft;
        return s;
    }

    static TextLayoutResult LayoutUncached(string text, TextSettings s, FontLibrary fonts)
    {
        var runs = s.RichText
            ? RichTextParser.Parse(text, s.FontSize, s.Color, s.Bold)
            : [new TextRun(text, s.FontSize, s.Color, s.Bold)];
        var items = Itemize(runs, s.PixelsPerUnit, fonts);
        if (items.Count == 0) return TextLayoutResult.Empty;

        var unwrapped = BreakLines(items, s.FontSize, wrapWidth: null);
        float preferredWidth = 0;
        foreach (var l in unwrapped) preferredWidth = MathF.Max(preferredWidth, l.Width);

        var lines = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? BreakLines(items, s.FontSize, s.Width) : unwrapped;

        // Line tops, from the first line's top.
        var tops = new float[lines.Count];
        float y = 0, preferredHeight = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            tops[i] = y;
            float h = fonts.GetMetrics(lines[i].Size).LineHeight;
            preferredHeight = y + h;
            y += h * s.LineSpacing;
        }

        int kept = lines.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            kept = 0;
            while (kept < lines.Count && tops[kept] + fonts.GetMetrics(lines[kept].Size).LineHeight <= s.Height + Epsilon) kept++;
        }

        float textHeight = kept == 0 ? 0 : tops[kept - 1] + fonts.GetMetrics(lines[kept - 1].Size).LineHeight;
        float textWidth = 0;
        for (int i = 0; i < kept; i++) textWidth = MathF.Max(textWidth, lines[i].Width);

        int column = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        float blockY = row switch { 0 => 0, 1 => (s.Height - textHeight) / 2, _ => s.Height - textHeight };

        var glyphs = new List<PlacedGlyph>();
        for (int i = 0; i < kept; i++)
        {
            var line = lines[i];
            float x = column switch { 0 => 0, 1 => (s.Width - line.Width) / 2, _ => s.Width - line.Width };
            float baseline = blockY + tops[i] + fonts.GetMetrics(line.Size).Ascent;
            for (int k = line.Start; k < line.End; k++)
            {
                var it = items[k];
                var g = it.Glyph;
                if (g.HasImage)
                {
                    float top = baseline - fonts.GetMetrics(it.Size).Ascent + g.OffsetY;
                    glyphs.Add(new PlacedGlyph(new Rect(x + g.OffsetX, top, g.Width, g.Height), g.Uv, g.Page, it.Color));
                }
                x += g.Advance;
            }
        }
        return new TextLayoutResult(glyphs, preferredWidth, preferredHeight, kept, textWidth, textHeight);
    }

    static List<Item> Itemize(IReadOnlyList<TextRun> runs, float pixelsPerUnit, FontLibrary fonts)
    {
        var items = new List<Item>();
        foreach (var run in runs)
        {
            float raster = run.Size * pixelsPerUnit;
            fonts.Prefetch(run.Text, raster, run.Bold);
            var t = run.Text;
            for (int i = 0; i < t.Length;)
            {
                int cp;
                if (char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1]))
                {
                    cp = char.ConvertToUtf32(t[i], t[i + 1]);
                    i += 2;
                }
                else
                {
                    cp = t[i];
                    i++;
                }
                bool newline = cp is '\n' or '\r' or 0x2028 or 0x2029;
                if (cp == '\r' && i < t.Length && t[i] == '\n') i++; // CR LF is one break
                items.Add(new Item
                {
                    Codepoint = cp,
                    Size = run.Size,
                    Color = run.Color,
                    Glyph = newline ? default : fonts.GetGlyph(cp, run.Size, raster, run.Bold),
                    Newline = newline,
                });
            }
        }
        return items;
    }

    /// <summary>Splits the items into lines; a null width breaks only at newlines.</summary>
    static List<Line> BreakLines(List<Item> items, float defaultSize, float? wrapWidth)
    {
        var lines = new List<Line>();
        int start = 0;
        float paragraphSize = defaultSize;
        for (int i = 0; i <= items.Count; i++)
        {
            if (i < items.Count && !items[i].Newline) continue;
            // An empty line keeps the size in force where it stands.
            float size = i < items.Count ? items[i].Size : start > 0 ? items[start - 1].Size : paragraphSize;
            if (wrapWidth is float w) WrapParagraph(items, start, i, w, size, lines);
            else lines.Add(MakeLine(items, start, i, size));
            paragraphSize = size;
            start = i + 1;
        }
        return lines;
    }

    static void WrapParagraph(List<Item> items, int start, int end, float width, float emptySize, List<Line> lines)
    {
        if (start == end)
        {
            lines.Add(MakeLine(items, start, end, emptySize));
            return;
        }
        int lineStart = start;
        int lastBreak = -1;
        float pen = 0;
        for (int k = start; k < end; k++)
        {
            var it = items[k];
            if (k > lineStart && LineBreakRules.CanBreakBetween(items[k - 1].Codepoint, it.Codepoint)) lastBreak = k;
            bool space = LineBreakRules.IsBreakingSpace(it.Codepoint);
            while (!space && k > lineStart && pen + it.Glyph.Advance > width + Epsilon)
            {
                int brk = lastBreak > lineStart ? lastBreak : k; // a word wider than the line breaks where it overflows
                lines.Add(MakeLine(items, lineStart, brk, emptySize));
                lineStart = brk;
                lastBreak = -1;
                pen = 0;
                for (int j = lineStart; j < k; j++)
                {
                    if (j > lineStart && LineBreakRules.CanBreakBetween(items[j - 1].Codepoint, items[j].Codepoint)) lastBreak = j;
                    pen += items[j].Glyph.Advance;
                }
                if (k > lineStart && LineBreakRules.CanBreakBetween(items[k - 1].Codepoint, it.Codepoint)) lastBreak = k;
            }
            pen += it.Glyph.Advance;
        }
        lines.Add(MakeLine(items, lineStart, end, emptySize));
    }

    /// <summary>A line of items [start, end): its width without trailing spaces and its largest size.</summary>
    static Line MakeLine(List<Item> items, int start, int end, float emptySize)
    {
        float size = 0, pen = 0, width = 0;
        for (int k = start; k < end; k++)
        {
            var it = items[k];
            size = MathF.Max(size, it.Size);
            pen += it.Glyph.Advance;
            if (!LineBreakRules.IsBreakingSpace(it.Codepoint)) width = pen;
        }
        return new Line(start, end, width, size > 0 ? size : emptySize);
    }
}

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
        /// <summary>What is drawn: the glyph, or with an outline the larger image with it baked in.</summary>
        public GlyphInfo Image;
        public bool Newline;
    }

    readonly record struct Line(int Start, int End, float Width, float Size);

    static readonly Dictionary<(string, TextSettings, FontLibrary), TextLayoutResult> Cache = new();

    /// <summary>Working lists kept from one layout to the next (per thread), so a new text allocates little more than its result.</summary>
    sealed class Scratch
    {
        public readonly List<TextRun> Runs = new();
        public readonly List<Item> Items = new();
        public readonly List<Line> Unwrapped = new(), Wrapped = new();
        public readonly List<PlacedGlyph> Glyphs = new();
        public readonly List<TextLayoutResult.GlyphPlace> Places = new();
        public float[] Tops = new float[8];
    }

    [ThreadStatic] static Scratch? scratch;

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
        lock (Cache)
        {
            Cache.Clear();
            Generation++;
        }
    }

    /// <summary>Goes up each time cached layouts are forgotten, so a label that keeps its last layout knows to lay out again.</summary>
    internal static int Generation { get; private set; }

    static TextSettings Sanitize(TextSettings s)
    {
        if (!(s.FontSize > 0) || !float.IsFinite(s.FontSize)) s.FontSize = 14;
        if (!(s.PixelsPerUnit > 0) || !float.IsFinite(s.PixelsPerUnit)) s.PixelsPerUnit = 1;
        if (!float.IsFinite(s.LineSpacing)) s.LineSpacing = 1;
        if (!(s.Width > 0) || !float.IsFinite(s.Width)) s.Width = 0;
        if (!(s.Height > 0) || !float.IsFinite(s.Height)) s.Height = 0;
        if (!Enum.IsDefined(s.Alignment)) s.Alignment = TextAnchor.UpperLeft;
        if (!(s.Outline > 0) || !float.IsFinite(s.Outline) || !(s.OutlineAlpha > 0) || !float.IsFinite(s.OutlineAlpha))
        {
            s.Outline = 0;
            s.OutlineAlpha = 1;
        }
        return s;
    }

    static TextLayoutResult LayoutUncached(string text, TextSettings s, FontLibrary fonts)
    {
        var work = scratch ??= new Scratch();
        var runs = work.Runs;
        if (s.RichText) RichTextParser.ParseInto(text, s.FontSize, s.Color, s.Bold, runs);
        else
        {
            runs.Clear();
            runs.Add(new TextRun(text, s.FontSize, s.Color, s.Bold));
        }
        var items = work.Items;
        Itemize(runs, s.PixelsPerUnit, s.Outline, s.OutlineAlpha, fonts, items);
        if (s.Outline > 0) fonts.ApplyChanges();
        if (items.Count == 0) return TextLayoutResult.Empty;

        var unwrapped = BreakLines(items, s.FontSize, wrapWidth: null, work.Unwrapped);
        float preferredWidth = 0;
        foreach (var l in unwrapped) preferredWidth = MathF.Max(preferredWidth, l.Width);

        var lines = s.HorizontalOverflow == HorizontalWrapMode.Wrap ? BreakLines(items, s.FontSize, s.Width, work.Wrapped) : unwrapped;

        // Line tops, from the first line's top.
        if (work.Tops.Length < lines.Count) work.Tops = new float[Math.Max(lines.Count, work.Tops.Length * 2)];
        var tops = work.Tops;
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

        var glyphs = work.Glyphs;
        glyphs.Clear();
        var places = work.Places;
        places.Clear();
        for (int i = 0; i < kept; i++)
        {
            var line = lines[i];
            float x = column switch { 0 => 0, 1 => (s.Width - line.Width) / 2, _ => s.Width - line.Width };
            float baseline = blockY + tops[i] + fonts.GetMetrics(line.Size).Ascent;
            for (int k = line.Start; k < line.End; k++)
            {
                var it = items[k];
                var g = it.Image;
                if (g.HasImage)
                {
                    float lineTop = baseline - fonts.GetMetrics(it.Size).Ascent;
                    glyphs.Add(Place(g, x, lineTop, it.Color));
                    places.Add(new TextLayoutResult.GlyphPlace(k, x, lineTop));
                }
                x += it.Glyph.Advance;
            }
        }
        var placed = glyphs.ToArray();
        // Item k is character k of a text of one plain run without surrogates or line breaks, the only
        // texts whose digits are put in place later.
        var keptPlaces = places.ToArray();
        glyphs.Clear();
        places.Clear();
        items.Clear();
        runs.Clear();
        return new TextLayoutResult(placed, preferredWidth, preferredHeight, kept, textWidth, textHeight) { Places = keptPlaces };
    }

    static PlacedGlyph Place(in GlyphInfo g, float pen, float lineTop, Color color) =>
        new(new Rect(pen + g.OffsetX, lineTop + g.OffsetY, g.Width, g.Height), g.Uv, g.Page, color);

    /// <summary>True when the texts differ only in digits, none of them inside a rich-text tag (a size, a colour).</summary>
    internal static bool SameButDigits(string a, string b, bool richText)
    {
        if (a.Length != b.Length) return false;
        bool inTag = false;
        for (int i = 0; i < a.Length; i++)
        {
            char x = a[i], y = b[i];
            if (x != y && !(char.IsAsciiDigit(x) && char.IsAsciiDigit(y) && !inTag)) return false;
            if (richText && x == '<') inTag = true;
            else if (x == '>') inTag = false;
        }
        return true;
    }

    /// <summary>
    /// The layout of <paramref name="text"/> made from <paramref name="previous"/>, the layout of
    /// <paramref name="previousText"/> at the same settings, when the two differ only in digits whose
    /// glyphs advance alike: the other digits' images go where the old ones stood, and everything else
    /// stays, as a new layout would place it. A turning reading changes its digits every frame.
    /// Null when that does not hold (then lay the text out anew). With <paramref name="inPlace"/> the
    /// previous layout itself is changed and returned, for a caller that alone holds it.
    /// </summary>
    internal static TextLayoutResult? WithDigits(TextLayoutResult previous, string previousText, string text, TextSettings settings, FontLibrary fonts, bool inPlace = false)
    {
        var places = previous.Places;
        var s = Sanitize(settings);
        if (places == null || text.Length == 0 || !SameButDigits(previousText, text, s.RichText)) return null;
        int changed = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Tags, pairs and line breaks make items and characters part ways.
            if (char.IsSurrogate(c) || c is '\n' or '\r' or '\u2028' or '\u2029' || (s.RichText && c == '<')) return null;
            if (c != previousText[i]) changed++;
        }
        if (changed == 0) return previous;
        float raster = s.FontSize * s.PixelsPerUnit;
        var glyphs = previous.Glyphs;
        lock (fonts.Sync)
        {
            // First only look: a refusal half-way must leave the previous layout as it was.
            int found = 0;
            for (int j = 0; j < places.Length; j++)
            {
                int i = places[j].Source;
                if (previousText[i] == text[i]) continue;
                var was = fonts.GetGlyph(previousText[i], s.FontSize, raster, s.Bold);
                var now = fonts.GetGlyph(text[i], s.FontSize, raster, s.Bold);
                if (was.Advance != now.Advance || !now.HasImage) return null;
                found++;
            }
            // A changed digit without an image of its own would have nowhere to go.
            if (found != changed) return null;
            var placed = inPlace && glyphs is PlacedGlyph[] own ? own : [.. glyphs];
            for (int j = 0; j < places.Length; j++)
            {
                int i = places[j].Source;
                char b = text[i];
                if (previousText[i] == b) continue;
                var image = fonts.GetGlyph(b, s.FontSize, raster, s.Bold);
                if (s.Outline > 0) image = fonts.GetOutlinedGlyph(b, s.FontSize, raster, s.Bold, s.Outline, s.OutlineAlpha);
                placed[j] = Place(image, places[j].Pen, places[j].LineTop, glyphs[j].Color);
            }
            if (s.Outline > 0) fonts.ApplyChanges();
            if (ReferenceEquals(placed, glyphs)) return previous;
            return new TextLayoutResult(placed, previous.PreferredWidth, previous.PreferredHeight, previous.LineCount, previous.TextWidth, previous.TextHeight) { Places = places };
        }
    }

    /// <summary>
    /// The lines of a plain text (no tags) as <see cref="Layout(string?, TextSettings)"/> breaks and
    /// aligns them at these settings, every line kept, with the caret places of each: an editor shows
    /// its caret and selection where the label draws the characters. An empty text has one empty line.
    /// </summary>
    public static IReadOnlyList<TextLine> LayoutLines(string? text, TextSettings settings, FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        text ??= "";
        settings = Sanitize(settings);
        lock (fonts.Sync)
        {
            var work = scratch ??= new Scratch();
            var runs = work.Runs;
            runs.Clear();
            runs.Add(new TextRun(text, settings.FontSize, settings.Color, settings.Bold));
            var items = work.Items;
            Itemize(runs, settings.PixelsPerUnit, 0, 1, fonts, items);
            // Where each item starts in the text: a surrogate pair and a CR LF are one item.
            var starts = new int[items.Count + 1];
            int c = 0;
            for (int k = 0; k < items.Count; k++)
            {
                starts[k] = c;
                int cp = items[k].Codepoint;
                c += cp > 0xFFFF ? 2 : 1;
                if (cp == '\r' && c < text.Length && text[c] == '\n') c++;
            }
            starts[items.Count] = text.Length;

            var lines = settings.HorizontalOverflow == HorizontalWrapMode.Wrap
                ? BreakLines(items, settings.FontSize, settings.Width, work.Wrapped)
                : BreakLines(items, settings.FontSize, wrapWidth: null, work.Unwrapped);
            var result = new TextLine[lines.Count];
            int column = (int)settings.Alignment % 3;
            float y = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                float h = fonts.GetMetrics(line.Size).LineHeight;
                int start = starts[line.Start], end = starts[line.End];
                var stops = new float[end - start + 1];
                float pen = 0;
                for (int k = line.Start; k < line.End; k++)
                {
                    int from = starts[k] - start, to = starts[k + 1] - start;
                    for (int j = from; j < to; j++) stops[j] = pen;
                    pen += items[k].Glyph.Advance;
                    stops[to] = pen;
                }
                float x = column switch { 0 => 0, 1 => (settings.Width - line.Width) / 2, _ => settings.Width - line.Width };
                bool wrapped = i + 1 < lines.Count && lines[i + 1].Start == line.End;
                result[i] = new TextLine(start, end, x, y, h, line.Width, wrapped, stops);
                y += h * settings.LineSpacing;
            }
            items.Clear();
            runs.Clear();
            return result;
        }
    }

    static void Itemize(List<TextRun> runs, float pixelsPerUnit, float outline, float outlineAlpha, FontLibrary fonts, List<Item> items)
    {
        items.Clear();
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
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
                var glyph = newline ? default : fonts.GetGlyph(cp, run.Size, raster, run.Bold);
                items.Add(new Item
                {
                    Codepoint = cp,
                    Size = run.Size,
                    Color = run.Color,
                    Glyph = glyph,
                    Image = outline > 0 && glyph.HasImage ? fonts.GetOutlinedGlyph(cp, run.Size, raster, run.Bold, outline, outlineAlpha) : glyph,
                    Newline = newline,
                });
            }
        }
    }

    /// <summary>Splits the items into lines; a null width breaks only at newlines.</summary>
    static List<Line> BreakLines(List<Item> items, float defaultSize, float? wrapWidth, List<Line> lines)
    {
        lines.Clear();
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

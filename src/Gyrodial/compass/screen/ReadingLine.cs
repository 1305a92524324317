using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// One reading line drawn in three fixed slots: the mountain (with 向 or 坐), the degrees and the
/// direction text. The slots are sized for the widest mountain, degree and direction the line can
/// show, and the degrees are laid out one character to a cell with every digit cell as wide as the
/// widest digit, so a changing number never moves its neighbours. <see cref="textLine"/> keeps the
/// whole line as one text (for whoever reads the line as a whole) and is drawn only when the
/// language's format cannot be split into the three slots.
/// </summary>
public class ReadingLine : Component
{
    /// <summary>The widest degrees a line shows; the cells are sized for it.</summary>
    public const string WidestDegrees = "359.9";

    /// <summary>Degree cells made: enough for the widest degrees with a unit of a few characters.</summary>
    public const int DegreeCells = 8;

    public Text? textLine;
    public Text? textMoutain;
    public Text? textDirection;
    /// <summary>The degree cells, left to right.</summary>
    public Text[] cellsDegrees = [];

    /// <summary>Every mountain word and direction text the line may show, for sizing the slots.</summary>
    public IReadOnlyList<string> Moutains { get; set; } = [];
    public IReadOnlyList<string> Directions { get; set; } = [];

    /// <summary>The other reading line: both take the wider of each slot, so their slots line up.</summary>
    public ReadingLine? partner;

    /// <summary>What this line's own slots need: the mountain part, the degree cells and the direction part.</summary>
    public (float Moutain, float Degrees, float Direction) Needed { get; private set; }

    string format = "", sizeTag = "";
    (string, float, string, int, int, (float, float, float)) laidOut;
    string[] parts = [];
    float[] cellWidths = [];

    /// <summary>The scale the slots are drawn at: below 1 when the line would not fit its box at full size.</summary>
    public float Fit { get; private set; } = 1f;

    /// <summary>A size tag such as &lt;size=33&gt; for a text drawn <paramref name="scale"/> times as large.</summary>
    public static string ScaledTag(string tag, float scale)
    {
        const string open = "<size=";
        if (!tag.StartsWith(open, StringComparison.Ordinal) || !tag.EndsWith('>')) return tag;
        return float.TryParse(tag.AsSpan(open.Length, tag.Length - open.Length - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? string.Format(CultureInfo.InvariantCulture, "<size={0}>", (int)MathF.Floor(v * scale))
            : tag;
    }

    /// <summary>Left and right edges of the three slots, relative to the line's centre, as last laid out.</summary>
    public (float Left, float Right)[] Slots { get; private set; } = [];

    /// <summary>Shows one reading; <paramref name="format"/> is the translated line with {0} mountain, {1} degrees, {2} size tag, {3} direction.</summary>
    public void Show(string format, string moutain, float degrees, string sizeTag, string direction)
    {
        // Most frames show what the last one did: nothing to format or lay out then.
        var shownKey = (format, moutain, degrees, sizeTag, direction, laidOut);
        if (shownKey == lastShown) return;
        this.format = format;
        this.sizeTag = sizeTag;
        Relayout();
        string tag = Fit < 1 ? ScaledTag(sizeTag, Fit) : sizeTag;
        if (textLine != null) textLine.Value = string.Format(CultureInfo.InvariantCulture, format, moutain, degrees, sizeTag, direction);
        bool split = parts.Length == 3;
        if (textLine != null) textLine.Enabled = !split;
        if (!split) return;
        // Turning, mostly the degrees change: the mountain and direction parts are formatted again
        // only when what they show changed, and each cell takes a shared one-character string.
        var words = (moutain, direction, tag, laidOut);
        if (words != lastWords)
        {
            lastWords = words;
            object[] args = [moutain, degrees, tag, direction];
            if (textMoutain != null) textMoutain.Value = string.Format(CultureInfo.InvariantCulture, parts[0], args);
            if (textDirection != null) textDirection.Value = string.Format(CultureInfo.InvariantCulture, parts[2], args);
        }
        string shown = string.Format(CultureInfo.InvariantCulture, parts[1], moutain, degrees, tag, direction);
        // Right-aligned into the cells: the degree sign and the decimals keep their cells.
        int n = cellsDegrees.Length;
        for (int i = 0; i < n; i++)
        {
            int from = shown.Length - (n - i);
            string cell = i == 0 && from > 0 ? shown[..(from + 1)] : from >= 0 ? OneChar(shown[from]) : "";
            if (cell != cellsDegrees[i].Value) cellsDegrees[i].Value = cell;
        }
        lastShown = (format, moutain, degrees, sizeTag, direction, laidOut);
    }

    (string, string, string, (string, float, string, int, int, (float, float, float)))? lastWords;

    static readonly string[] Ascii = [.. Enumerable.Range(0, 128).Select(c => ((char)c).ToString())];
    static readonly Dictionary<char, string> OtherChars = new();

    /// <summary>A one-character string, the same instance each time, so a cell's text is not made anew.</summary>
    static string OneChar(char c)
    {
        if (c < Ascii.Length) return Ascii[c];
        if (!OtherChars.TryGetValue(c, out var s)) OtherChars[c] = s = c.ToString();
        return s;
    }

    (string, string, float, string, string, (string, float, string, int, int, (float, float, float)))? lastShown;

    protected override void LateUpdate()
    {
        if (textLine == null) return;
        // Colour and size follow the whole line's label, which the screen styles.
        var style = (textLine.Color, textLine.OutlineColor, textLine.OutlineWidth);
        if (style != lastStyle)
        {
            lastStyle = style;
            foreach (var t in Labels())
            {
                t.Color = style.Color;
                t.OutlineColor = style.OutlineColor;
                t.OutlineWidth = style.OutlineWidth;
            }
        }
        Relayout();
    }

    Text[] labels = [];
    (Color, Color, float)? lastStyle;

    Text[] Labels()
    {
        if (labels.Length != cellsDegrees.Length + 2)
            labels = [.. new[] { textMoutain, textDirection }.OfType<Text>(), .. cellsDegrees];
        return labels;
    }

    /// <summary>Splits the format and sizes the slots again when the format, the size or the candidates changed.</summary>
    void Relayout()
    {
        if (textLine == null || format.Length == 0) return;
        var key = (format, textLine.FontSize, sizeTag, Moutains.Count, Directions.Count, partner?.Needed ?? default);
        if (key == laidOut) return;
        laidOut = key;
        parts = Split(format);
        if (parts.Length != 3) return;
        float size = textLine.FontSize;

        float w1 = 0, w3 = 0;
        foreach (var m in Moutains.DefaultIfEmpty("")) w1 = MathF.Max(w1, Measure(string.Format(CultureInfo.InvariantCulture, parts[0], m, 0f, sizeTag, ""), size));
        foreach (var d in Directions.DefaultIfEmpty("")) w3 = MathF.Max(w3, Measure(string.Format(CultureInfo.InvariantCulture, parts[2], "", 0f, sizeTag, d), size));
        string widest = string.Format(CultureInfo.InvariantCulture, parts[1], "", float.Parse(WidestDegrees, CultureInfo.InvariantCulture), sizeTag, "");
        float digit = 0;
        for (char c = '0'; c <= '9'; c++) digit = MathF.Max(digit, Measure(c.ToString(), size));
        cellWidths = new float[cellsDegrees.Length];
        // The widest reading decides what each cell holds; cells left of it stay empty.
        for (int i = 0; i < cellWidths.Length; i++)
        {
            int at = widest.Length - (cellWidths.Length - i);
            cellWidths[i] = at < 0 ? 0 : char.IsAsciiDigit(widest[at]) ? digit : Measure(widest[at].ToString(), size);
        }
        float w2 = cellWidths.Sum();
        Needed = (w1, w2, w3);
        if (partner != null)
        {
            var other = partner.Needed;
            w1 = MathF.Max(w1, other.Moutain);
            w2 = MathF.Max(w2, other.Degrees);
            w3 = MathF.Max(w3, other.Direction);
        }
        float gap = size * 0.3f;
        // Wider than the line's own box (a long language, the largest size): everything shrinks to fit,
        // so the readings never run under the buttons beside them.
        float total = w1 + gap + w2 + gap + w3, room = textLine.RectTransform?.SizeDelta.X ?? total;
        Fit = total > room && room > 0 ? room / total : 1f;
        foreach (var t in Labels()) t.FontSize = size * Fit;
        (w1, w2, w3, gap) = (w1 * Fit, w2 * Fit, w3 * Fit, gap * Fit);
        for (int i = 0; i < cellWidths.Length; i++) cellWidths[i] *= Fit;
        float x = -(w1 + gap + w2 + gap + w3) / 2;
        Slots = [(x, x + w1), (x + w1 + gap, x + w1 + gap + w2), (x + w1 + gap + w2 + gap, x + w1 + gap + w2 + gap + w3)];
        Place(textMoutain, Slots[0].Left, w1, TextAnchor.MiddleRight);
        // The cells stand at the right of their slot, the degree sign last.
        float cx = Slots[1].Right - cellWidths.Sum();
        for (int i = 0; i < cellsDegrees.Length; i++)
        {
            Place(cellsDegrees[i], cx, cellWidths[i], i == 0 ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter);
            cx += cellWidths[i];
        }
        Place(textDirection, Slots[2].Left, w3, TextAnchor.MiddleLeft);
    }

    void Place(Text? t, float left, float width, TextAnchor alignment)
    {
        var rt = t?.RectTransform;
        if (t == null || rt == null) return;
        float height = textLine?.RectTransform?.SizeDelta.Y ?? 64;
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(left + width / 2, 0), new Vector2(MathF.Max(1, width), height));
        t.Alignment = alignment;
    }

    static float Measure(string text, float size) => TextLayout.Layout(text, new TextSettings
    {
        FontSize = size,
        RichText = true,
        HorizontalOverflow = HorizontalWrapMode.Overflow,
        VerticalOverflow = VerticalWrapMode.Overflow,
        Width = float.MaxValue / 4,
        Height = float.MaxValue / 4,
    }).PreferredWidth;

    /// <summary>
    /// The format cut before the degrees and before the direction: the mountain part, the degree part
    /// (spaces trimmed) and the direction part; empty when the language orders them otherwise.
    /// </summary>
    public static string[] Split(string format)
    {
        int d = format.IndexOf("{1", StringComparison.Ordinal), s = format.IndexOf("{2", StringComparison.Ordinal);
        int m = format.IndexOf("{0", StringComparison.Ordinal);
        if (m < 0 || d < 0 || s < 0 || !(m < d && d < s) || format.IndexOf("{3", StringComparison.Ordinal) < s) return [];
        return [format[..d].TrimEnd(), format[d..s].Trim(), format[s..]];
    }

    /// <summary>Gives <paramref name="line"/> its three slots as children, styled like it.</summary>
    public static ReadingLine Build(Text line)
    {
        var reading = line.SceneObject.AddComponent<ReadingLine>();
        reading.textLine = line;
        Text Slot(string name)
        {
            var rt = RectTransform.Create(name, line.SceneObject);
            var t = rt.SceneObject.AddComponent<Text>();
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.VerticalOverflow = VerticalWrapMode.Overflow;
            t.RaycastTarget = false;
            return t;
        }
        reading.textMoutain = Slot("Moutain");
        reading.cellsDegrees = Enumerable.Range(0, DegreeCells).Select(i => Slot("Degree" + i)).ToArray();
        reading.textDirection = Slot("Direction");
        return reading;
    }
}

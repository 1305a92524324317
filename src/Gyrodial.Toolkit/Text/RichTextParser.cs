/*
 * Scans the text once, copying characters into a buffer and trying each "<" that has a later ">"
 * as a tag. An accepted tag pushes or pops an entry on a stack of open tags, and the style in
 * force is then worked out afresh from the caller's base style and that stack. When the style
 * differs from the one before, the buffered text is emitted as a run under the old style. A
 * rejected tag leaves the stack alone, and its characters go into the buffer like any others. The
 * buffer and stack are reused per thread, while the run list belongs to the caller.
 */
using System.Globalization;
using System.Text;

namespace Gyrodial.Toolkit;

/// <summary>
/// Splits text with the tags &lt;b&gt;, &lt;size=N&gt; and &lt;color=…&gt; into styled runs. Tags nest;
/// a tag that is unknown or malformed, or a closing tag that does not close the innermost open
/// one, is kept as plain text; tags left open run to the end.
/// </summary>
public static class RichTextParser
{
    enum TagKind { Bold, Size, Color }

    /// <summary>
    /// Only the value that matches Kind means anything; Size and Color hold defaults in the other
    /// kinds.
    /// </summary>
    readonly record struct Open(TagKind Kind, float Size, Color Color);

    // Unity's rich-text colour names and values (its "green" is the web's dark green).
    static readonly Dictionary<string, Color32> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0x00, 0xff, 0xff, 0xff),
        ["black"] = new(0x00, 0x00, 0x00, 0xff),
        ["blue"] = new(0x00, 0x00, 0xff, 0xff),
        ["brown"] = new(0xa5, 0x2a, 0x2a, 0xff),
        ["cyan"] = new(0x00, 0xff, 0xff, 0xff),
        ["darkblue"] = new(0x00, 0x00, 0xa0, 0xff),
        ["fuchsia"] = new(0xff, 0x00, 0xff, 0xff),
        ["green"] = new(0x00, 0x80, 0x00, 0xff),
        ["grey"] = new(0x80, 0x80, 0x80, 0xff),
        ["gray"] = new(0x80, 0x80, 0x80, 0xff),
        ["lightblue"] = new(0xad, 0xd8, 0xe6, 0xff),
        ["lime"] = new(0x00, 0xff, 0x00, 0xff),
        ["magenta"] = new(0xff, 0x00, 0xff, 0xff),
        ["maroon"] = new(0x80, 0x00, 0x00, 0xff),
        ["navy"] = new(0x00, 0x00, 0x80, 0xff),
        ["olive"] = new(0x80, 0x80, 0x00, 0xff),
        ["orange"] = new(0xff, 0xa5, 0x00, 0xff),
        ["purple"] = new(0x80, 0x00, 0x80, 0xff),
        ["red"] = new(0xff, 0x00, 0x00, 0xff),
        ["silver"] = new(0xc0, 0xc0, 0xc0, 0xff),
        ["teal"] = new(0x00, 0x80, 0x80, 0xff),
        ["white"] = new(0xff, 0xff, 0xff, 0xff),
        ["yellow"] = new(0xff, 0xff, 0x00, 0xff),
    };

    /// <summary>Runs of <paramref name="text"/>, starting from the given style; never empty runs.</summary>
    public static IReadOnlyList<TextRun> Parse(string? text, float size, Color color, bool bold)
    {
        var runs = new List<TextRun>();
        ParseInto(text, size, color, bold, runs);
        return runs;
    }

    sealed class Scratch
    {
        public readonly List<Open> Stack = new();
        public readonly StringBuilder Text = new();
    }

    [ThreadStatic] static Scratch? scratch;

    /// <summary>As <see cref="Parse"/>, into <paramref name="runs"/> (cleared first), with working buffers kept per thread.</summary>
    internal static void ParseInto(string? text, float size, Color color, bool bold, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var work = scratch ??= new Scratch();
        var stack = work.Stack;
        var sb = work.Text;
        // Tags left open by the previous parse on this thread are still on the stack, and would
        // style this text too if not cleared.
        stack.Clear();
        sb.Clear();
        var style = (size, color, bold);

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                // Takes the nearest ">", and the test below also turns down "<>" and a missing ">"
                // (-1). In "<<b>" the first "<" yields the body "<b", fails and is kept as text;
                // the scan then moves on one character and finds the real tag.
                int close = text.IndexOf('>', i + 1);
                if (close > i + 1 && TryTag(text.AsSpan(i + 1, close - i - 1), stack))
                {
                    var next = Current(stack, size, color, bold);
                    // A tag that changes nothing, such as bold inside bold, does not split the
                    // run. The flush must come before the style is replaced, since the buffered
                    // text was read under the old one.
                    if (next != style)
                    {
                        Flush(runs, sb, style);
                        style = next;
                    }
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        Flush(runs, sb, style);
    }

    /// <summary>The text without its tags, as it would be drawn.</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        // Size and colour here are arbitrary: they do not affect which tags are recognised, and
        // only the text of the runs is used.
        foreach (var run in Parse(text, 1, Color.White, false)) sb.Append(run.Text);
        return sb.ToString();
    }

    /// <summary>Reads "#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        value = Unquote(value);
        if (value.Length > 1 && value[0] == '#')
        {
            var hex = value[1..];
            // Starting at 255 leaves alpha opaque when the value has only three channels.
            Span<byte> ch = stackalloc byte[4] { 255, 255, 255, 255 };
            if (hex.Length is 3 or 4)
            {
                for (int k = 0; k < hex.Length; k++)
                {
                    int d = Hex(hex[k]);
                    if (d < 0) return false;
                    // Doubles the digit: "a" is 10, and 10 * 17 = 170 = 0xaa.
                    ch[k] = (byte)(d * 17);
                }
            }
            else if (hex.Length is 6 or 8)
            {
                for (int k = 0; k < hex.Length / 2; k++)
                {
                    int hi = Hex(hex[2 * k]), lo = Hex(hex[2 * k + 1]);
                    if (hi < 0 || lo < 0) return false;
                    ch[k] = (byte)(hi * 16 + lo);
                }
            }
            else return false;
            color = new Color32(ch[0], ch[1], ch[2], ch[3]);
            return true;
        }
        // Looks the span up directly, without allocating a string; the dictionary's comparer
        // ignores case.
        if (Names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out var named))
        {
            color = named;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Takes the characters between the brackets. The stack changes only when the result is true,
    /// so the caller can keep a refused tag as text.
    /// </summary>
    static bool TryTag(ReadOnlySpan<char> body, List<Open> stack)
    {
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            stack.Add(new Open(TagKind.Bold, 0, default));
            return true;
        }
        if (body.Length > 1 && body[0] == '/')
        {
            var name = body[1..];
            TagKind kind;
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Bold;
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Size;
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Color;
            else return false;
            // Only the innermost open tag can be closed: in "<b><size=20>x</b>" the top entry is
            // Size, so "</b>" stays as text and bold remains on.
            if (stack.Count == 0 || stack[^1].Kind != kind) return false;
            stack.RemoveAt(stack.Count - 1);
            return true;
        }
        int eq = body.IndexOf('=');
        if (eq <= 0) return false;
        var tag = body[..eq];
        var value = body[(eq + 1)..];
        if (tag.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            // The invariant culture makes "12.5" read alike on every system. Writing !(n > 0)
            // turns down NaN as well as zero and negatives.
            if (!float.TryParse(Unquote(value), NumberStyles.Float, CultureInfo.InvariantCulture, out float n)
                || !(n > 0) || !float.IsFinite(n)) return false;
            stack.Add(new Open(TagKind.Size, n, default));
            return true;
        }
        if (tag.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(value, out var col)) return false;
            stack.Add(new Open(TagKind.Color, 0, col));
            return true;
        }
        return false;
    }

    /// <summary>
    /// Replays the open tags from outermost to innermost, so the inner value wins and closing a tag
    /// brings back the enclosing one. With base 14 and sizes 20 then 30 open, the result is 30, and
    /// 20 once the inner tag closes.
    /// </summary>
    static (float, Color, bool) Current(List<Open> stack, float size, Color color, bool bold)
    {
        foreach (var o in stack)
        {
            switch (o.Kind)
            {
                case TagKind.Bold: bold = true; break;
                case TagKind.Size: size = o.Size; break;
                case TagKind.Color: color = o.Color; break;
            }
        }
        return (size, color, bold);
    }

    static void Flush(List<TextRun> runs, StringBuilder sb, (float size, Color color, bool bold) style)
    {
        // Adjacent tags leave nothing between them; returning here keeps empty runs out of the
        // list.
        if (sb.Length == 0) return;
        runs.Add(new TextRun(sb.ToString(), style.size, style.color, style.bold));
        sb.Clear();
    }

    /// <summary>
    /// Strips one pair of matching quotes. The length check stops a lone quote from counting as
    /// both ends, and mismatched quotes stay in the value, which then fails to parse.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>
    /// Gives -1 for anything but a hex digit, which callers must test before using the value.
    /// </summary>
    static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}

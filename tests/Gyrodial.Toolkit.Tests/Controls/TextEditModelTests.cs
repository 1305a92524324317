namespace Gyrodial.Toolkit.Tests.Controls;

/// <summary>States are written as text with '|' at the caret and '^' at the anchor when there is a selection.</summary>
public sealed class TextEditModelTests
{
    static TextEditModel Model(string settings, string state)
    {
        var m = new TextEditModel();
        foreach (var s in settings.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (s == "multi") m.LineType = LineType.MultiLineNewline;
            else if (s == "readonly") m.ReadOnly = true;
            else if (s.StartsWith("limit", StringComparison.Ordinal)) m.CharacterLimit = int.Parse(s[5..], System.Globalization.CultureInfo.InvariantCulture);
            else m.ContentType = Enum.Parse<ContentType>(s);
        }
        int caret = state.Replace("^", "", StringComparison.Ordinal).IndexOf('|', StringComparison.Ordinal);
        int anchor = state.Replace("|", "", StringComparison.Ordinal).IndexOf('^', StringComparison.Ordinal);
        // Set the text before the limit applies to it, so a start state may sit at the limit.
        int limit = m.CharacterLimit;
        m.CharacterLimit = 0;
        m.SetText(state.Replace("|", "", StringComparison.Ordinal).Replace("^", "", StringComparison.Ordinal));
        m.CharacterLimit = limit;
        m.Caret = anchor < 0 ? caret : anchor;
        m.MoveTo(caret, extend: true);
        return m;
    }

    static string State(TextEditModel m)
    {
        var t = m.Text;
        if (!m.HasSelection) return t.Insert(m.Caret, "|");
        return m.Caret > m.Anchor ? t.Insert(m.Caret, "|").Insert(m.Anchor, "^") : t.Insert(m.Anchor, "^").Insert(m.Caret, "|");
    }

    static bool Apply(TextEditModel m, string op)
    {
        bool extend = op.StartsWith("shift+", StringComparison.Ordinal);
        string name = extend ? op[6..] : op;
        switch (name)
        {
            case "back": return m.Backspace();
            case "del": return m.Delete();
            case "cut": return m.DeleteSelection();
            case "left": m.MoveLeft(extend); return false;
            case "right": m.MoveRight(extend); return false;
            case "home": m.MoveHome(extend); return false;
            case "end": m.MoveEnd(extend); return false;
            case "up": m.MoveUp(extend); return false;
            case "down": m.MoveDown(extend); return false;
            case "all": m.SelectAll(); return false;
            case "word": m.SelectWord(); return false;
            default:
                if (name.StartsWith("set:", StringComparison.Ordinal)) return m.SetText(name[4..]);
                return m.Insert(name[5..]); // "type:..."
        }
    }

    [Theory]
    // Typing replaces the selection and is filtered and cut.
    [InlineData("", "ab|", "type:c", "abc|", true)]
    [InlineData("", "a^bc|", "type:x", "ax|", true)]
    [InlineData("", "a|bc^", "type:x", "ax|", true)]
    [InlineData("limit3", "ab|", "type:cde", "abc|", true)]
    [InlineData("limit3", "abc|", "type:d", "abc|", false)]
    [InlineData("", "ab|", "type:\n", "ab|", false)]
    [InlineData("multi", "a|", "type:\r\nb\rc", "a\nb\nc|", true)]
    [InlineData("multi IntegerNumber", "1|", "type:\n2", "12|", true)]
    [InlineData("IntegerNumber", "|-5", "type:7", "|-5", false)]
    [InlineData("DecimalNumber", "1.5|", "type:.2", "1.52|", true)]
    [InlineData("EmailAddress", "a.|", "type:.b", "a.b|", true)]
    [InlineData("readonly", "ab|", "type:c", "ab|", false)]
    // Erasing: the selection first, a surrogate pair as one character, nothing at the ends.
    [InlineData("", "ab|", "back", "a|", true)]
    [InlineData("", "|ab", "back", "|ab", false)]
    [InlineData("", "a|b", "del", "a|", true)]
    [InlineData("", "ab|", "del", "ab|", false)]
    [InlineData("", "a^bc|", "back", "a|", true)]
    [InlineData("", "a|bc^", "del", "a|", true)]
    [InlineData("", "ab😀|", "back", "ab|", true)]
    [InlineData("", "|😀a", "del", "|a", true)]
    [InlineData("", "a^b|", "cut", "a|", true)]
    [InlineData("", "ab|", "cut", "ab|", false)]
    [InlineData("readonly", "a^b|", "back", "a^b|", false)]
    [InlineData("readonly", "a|b", "del", "a|b", false)]
    [InlineData("readonly", "a^b|", "cut", "a^b|", false)]
    // Moving: a selection collapses to the side moved to; Shift extends; pairs are stepped over.
    [InlineData("", "a^bc|", "left", "a|bc", false)]
    [InlineData("", "a|bc^", "right", "abc|", false)]
    [InlineData("", "ab|c", "shift+left", "a|b^c", false)]
    [InlineData("", "a^b|c", "shift+right", "a^bc|", false)]
    [InlineData("", "a😀|", "left", "a|😀", false)]
    [InlineData("", "a|😀", "right", "a😀|", false)]
    [InlineData("", "|a", "left", "|a", false)]
    [InlineData("", "a|", "right", "a|", false)]
    [InlineData("", "ab|c", "home", "|abc", false)]
    [InlineData("", "a|bc", "shift+end", "a^bc|", false)]
    [InlineData("", "ab|c", "up", "|abc", false)]
    [InlineData("", "a|bc", "down", "abc|", false)]
    // Lines: Home and End stay on the line, Up and Down keep the column where the line allows.
    [InlineData("multi", "abc\nd|e", "home", "abc\n|de", false)]
    [InlineData("multi", "a|bc\nde", "end", "abc|\nde", false)]
    [InlineData("multi", "abc\nd|e", "up", "a|bc\nde", false)]
    [InlineData("multi", "ab\ncde|", "up", "ab|\ncde", false)]
    [InlineData("multi", "a|bc\nde", "up", "|abc\nde", false)]
    [InlineData("multi", "ab|c\nd", "down", "abc\nd|", false)]
    [InlineData("multi", "abc\nd|", "down", "abc\nd|", false)]
    [InlineData("multi", "ab|\ncd", "shift+down", "ab^\ncd|", false)]
    // Selecting.
    [InlineData("", "a|b", "all", "^ab|", false)]
    [InlineData("", "one tw|o, three", "word", "one ^two|, three", false)]
    [InlineData("", "one |, two", "word", "one |, two", false)]
    // Replacing the whole text: one line drops its breaks, the limit cuts, the caret stays inside.
    [InlineData("", "abcd|", "set:ab", "ab|", true)]
    [InlineData("", "a|", "set:x\r\ny", "x|y", true)]
    [InlineData("multi", "|", "set:x\ny", "|x\ny", true)]
    [InlineData("limit2", "|", "set:abc", "|ab", true)]
    [InlineData("", "ab|", "set:ab", "ab|", false)]
    public void Edits(string settings, string before, string op, string after, bool changed)
    {
        var m = Model(settings, before);
        Assert.Equal(changed, Apply(m, op));
        Assert.Equal(after, State(m));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 3)]
    public void TheCaretStaysInsideTheText(int asked, int kept)
    {
        var m = Model("", "abc|");
        m.Caret = asked;
        m.Anchor = asked;
        Assert.Equal((kept, kept, false), (m.Caret, m.Anchor, m.HasSelection));
    }

    /// <summary>
    /// Shown lines for <paramref name="shown"/>: '/' marks where a line wraps, '\n' a line break;
    /// every character is 10 wide. Returns the text without the marks.
    /// </summary>
    static (string text, TextLine[] lines) Wrapped(string shown)
    {
        var lines = new List<TextLine>();
        var text = new System.Text.StringBuilder();
        int start = 0;
        for (int i = 0; i <= shown.Length; i++)
        {
            if (i < shown.Length && shown[i] is not ('/' or '\n'))
            {
                text.Append(shown[i]);
                continue;
            }
            int end = text.Length;
            var stops = Enumerable.Range(0, end - start + 1).Select(k => k * 10f).ToArray();
            lines.Add(new TextLine(start, end, 0, lines.Count * 20, 20, (end - start) * 10, i < shown.Length && shown[i] == '/', stops));
            if (i < shown.Length && shown[i] == '\n') text.Append('\n');
            start = text.Length;
        }
        return (text.ToString(), lines.ToArray());
    }

    /// <summary>A multi-line model showing <paramref name="shown"/> (see <see cref="Wrapped"/>), caret at <paramref name="caret"/>.</summary>
    static TextEditModel WrappedModel(string shown, int caret)
    {
        var (text, lines) = Wrapped(shown);
        var m = new TextEditModel { LineType = LineType.MultiLineNewline };
        m.SetText(text);
        m.Lines = lines;
        m.Caret = caret;
        return m;
    }

    [Theory]
    // Up and Down go by shown lines and keep the x they started from across a shorter line.
    [InlineData("abcd/efgh/ij\nklmn", 2, "down", 6, false, 1)]
    [InlineData("abcd/efgh/ij\nklmn", 7, "down", 10, false, 2)]
    [InlineData("abcd/efgh/ij\nklmn", 3, "down down down", 14, false, 3)]
    [InlineData("abcd/efgh/ij\nklmn", 14, "up up up", 3, false, 0)]
    [InlineData("abcd/efgh/ij\nklmn", 9, "up", 5, false, 1)]
    // At the ends: Up on the first line goes to the start, Down on the last to the end.
    [InlineData("abcd/efgh/ij\nklmn", 2, "up", 0, false, 0)]
    [InlineData("abcd/efgh/ij\nklmn", 12, "down", 15, false, 3)]
    // A wrap's place is the end of one line and the start of the next: End stays on its line.
    [InlineData("abcd/efgh/ij\nklmn", 1, "end", 4, true, 0)]
    [InlineData("abcd/efgh/ij\nklmn", 1, "end home", 0, false, 0)]
    [InlineData("abcd/efgh/ij\nklmn", 6, "home", 4, false, 1)]
    [InlineData("abcd/efgh/ij\nklmn", 6, "end", 8, true, 1)]
    [InlineData("abcd/efgh/ij\nklmn", 9, "end", 10, false, 2)]
    [InlineData("abcd/efgh/ij\nklmn", 4, "end", 8, true, 1)]
    [InlineData("abcd/efgh/ij\nklmn", 8, "down", 11, false, 3)]
    // Up into a longer line; Down to the far end of a wrapped line stays at its end.
    [InlineData("ab/cdef/gh", 7, "up", 3, false, 1)]
    [InlineData("abcd/ef/gh", 3, "down", 6, true, 1)]
    // Empty lines and a last empty line.
    [InlineData("ab\n\ncd\n", 1, "down", 3, false, 1)]
    [InlineData("ab\n\ncd\n", 5, "down down", 7, false, 3)]
    public void ShownLinesMoveTheCaret(string shown, int caret, string ops, int after, bool atLineEnd, int line)
    {
        var m = WrappedModel(shown, caret);
        foreach (var op in ops.Split(' ')) Apply(m, op);
        Assert.Equal((after, atLineEnd, line), (m.Caret, m.CaretAtLineEnd, m.CaretLine));
    }

    [Fact]
    public void ShiftDownSelectsToTheSamePlaceOfTheNextShownLine()
    {
        var m = WrappedModel("abcd/efgh", 1);
        m.MoveDown(extend: true);
        Assert.Equal("a^bcde|fgh", State(m));
    }

    [Theory]
    // An edit makes the lines stale: until new ones come the caret goes by the text's own line breaks.
    [InlineData("abcd/efgh", 1, "type:x down", 9)]
    [InlineData("abcd/efgh", 1, "back down", 7)]
    [InlineData("abcd/efgh", 1, "set:abcdefgX down", 8)]
    public void AnEditDropsTheShownLines(string shown, int caret, string ops, int after)
    {
        var m = WrappedModel(shown, caret);
        foreach (var op in ops.Split(' ')) Apply(m, op);
        Assert.Equal((after, 0), (m.Caret, m.CaretLine));
    }
}

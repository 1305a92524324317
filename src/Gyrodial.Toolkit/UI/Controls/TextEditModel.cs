using System.Text;

namespace Gyrodial.Toolkit;

/// <summary>
/// What an edited text is, apart from how it is shown or driven: the text, the caret (the moving
/// end of the selection), the anchor (its fixed end), lines, and the edits that replace, erase and
/// move, filtered by <see cref="ContentType"/> and cut at <see cref="CharacterLimit"/>. Edits
/// answer whether the text changed; the caret steps over surrogate pairs as one character.
/// </summary>
public sealed class TextEditModel
{
    string text = "";
    int caret, anchor;
    float? goalX;

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; }
    public LineType LineType { get; set; }
    public bool ReadOnly { get; set; }

    public bool IsMultiLine => LineType == LineType.MultiLineNewline;
    public bool IsMasked => ContentType is ContentType.Password or ContentType.Pin;

    public string Text => text;

    /// <summary>
    /// The lines the text is shown in, wrapped, when a multi-line text is shown: Up, Down, Home and
    /// End then go by these. A change to the text drops them (they were laid out for the old one);
    /// without them the caret goes by the text's line breaks.
    /// </summary>
    public IReadOnlyList<TextLine>? Lines { get; set; }

    /// <summary>
    /// Where a wrapped line ends and the next begins is one place: true when the caret stands at the
    /// end of the upper line there (after End), false at the start of the lower one.
    /// </summary>
    public bool CaretAtLineEnd { get; private set; }

    /// <summary>Where the caret is; setting it collapses the selection there.</summary>
    public int Caret
    {
        get => caret;
        set
        {
            caret = anchor = Math.Clamp(value, 0, text.Length);
            ForgetLine();
        }
    }

    /// <summary>The shown line the caret is on (0 without usable <see cref="Lines"/>).</summary>
    public int CaretLine => ShownLines() is { } lines ? LineOf(lines, caret, CaretAtLineEnd) : 0;

    /// <summary>The line of <paramref name="lines"/> that shows caret place <paramref name="index"/>; at a wrap, <paramref name="atLineEnd"/> picks the upper line.</summary>
    public static int LineOf(IReadOnlyList<TextLine> lines, int index, bool atLineEnd)
    {
        ArgumentNullException.ThrowIfNull(lines);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (index < line.Start) return Math.Max(0, i - 1); // inside a CR LF
            if (index > line.End) continue;
            if (index == line.End && line.Wrapped && !atLineEnd) continue;
            return i;
        }
        return Math.Max(0, lines.Count - 1);
    }

    IReadOnlyList<TextLine>? ShownLines()
    {
        var lines = Lines;
        if (!IsMultiLine || lines == null || lines.Count == 0 || lines[0].Start != 0 || lines[^1].End != text.Length) return null;
        return lines;
    }

    void TextChanged()
    {
        Lines = null;
        ForgetLine();
    }

    void ForgetLine()
    {
        CaretAtLineEnd = false;
        goalX = null;
    }

    /// <summary>The fixed end of the selection.</summary>
    public int Anchor
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, text.Length);
    }

    public bool HasSelection => caret != anchor;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public string SelectedText => HasSelection ? text[SelectionStart..SelectionEnd] : "";

    /// <summary>Replaces the whole text (line breaks dropped from a single line, cut at the limit); the caret stays inside it.</summary>
    public bool SetText(string? value)
    {
        value ??= "";
        if (!IsMultiLine) value = value.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return false;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        anchor = Math.Clamp(anchor, 0, text.Length);
        TextChanged();
        return true;
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        ForgetLine();
    }

    /// <summary>Drops the selection, keeping the caret where it is.</summary>
    public void Collapse() => anchor = caret;

    /// <summary>Selects the run of letters and digits around the caret.</summary>
    public void SelectWord()
    {
        int a = caret, b = caret;
        while (a > 0 && char.IsLetterOrDigit(text[a - 1])) a--;
        while (b < text.Length && char.IsLetterOrDigit(text[b])) b++;
        anchor = a;
        caret = b;
        ForgetLine();
    }

    /// <summary>Replaces the selection with <paramref name="input"/>, keeping only what the content type allows, up to the limit.</summary>
    public bool Insert(string? input)
    {
        if (ReadOnly || string.IsNullOrEmpty(input)) return false;
        string before = text;
        RemoveSelection();
        var sb = new StringBuilder(text);
        int pos = caret;
        foreach (char raw in input.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n'))
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            char c = Validate(sb, pos, raw);
            if (c == '\0') continue;
            sb.Insert(pos, c);
            pos++;
        }
        text = sb.ToString();
        caret = anchor = pos;
        if (text != before) TextChanged();
        else ForgetLine();
        return text != before;
    }

    /// <summary>Erases the selection, or the character before the caret.</summary>
    public bool Backspace()
    {
        if (ReadOnly) return false;
        if (HasSelection) return RemoveSelection();
        if (caret == 0) return false;
        int n = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
        text = text.Remove(caret - n, n);
        caret = anchor = caret - n;
        TextChanged();
        return true;
    }

    /// <summary>Erases the selection, or the character after the caret.</summary>
    public bool Delete()
    {
        if (ReadOnly) return false;
        if (HasSelection) return RemoveSelection();
        if (caret >= text.Length) return false;
        int n = caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
        text = text.Remove(caret, n);
        TextChanged();
        return true;
    }

    /// <summary>Erases the selection.</summary>
    public bool DeleteSelection() => !ReadOnly && RemoveSelection();

    bool RemoveSelection()
    {
        if (!HasSelection) return false;
        int a = SelectionStart;
        text = text.Remove(a, SelectionEnd - a);
        caret = anchor = a;
        TextChanged();
        return true;
    }

    /// <summary>One character left; without <paramref name="extend"/> a selection collapses to its start instead.</summary>
    public void MoveLeft(bool extend)
    {
        if (!extend && HasSelection) MoveTo(SelectionStart, false);
        else MoveTo(caret - (caret >= 2 && char.IsLowSurrogate(text[caret - 1]) ? 2 : 1), extend);
    }

    /// <summary>One character right; without <paramref name="extend"/> a selection collapses to its end instead.</summary>
    public void MoveRight(bool extend)
    {
        if (!extend && HasSelection) MoveTo(SelectionEnd, false);
        else MoveTo(caret + (caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) ? 2 : 1), extend);
    }

    /// <summary>To the start of the shown line (of the text, on a single line).</summary>
    public void MoveHome(bool extend)
    {
        if (ShownLines() is { } lines) MoveTo(lines[CaretLine].Start, extend);
        else MoveTo(IsMultiLine ? LineStart(caret) : 0, extend);
    }

    /// <summary>To the end of the shown line (of the text, on a single line).</summary>
    public void MoveEnd(bool extend)
    {
        if (ShownLines() is { } lines)
        {
            var line = lines[CaretLine];
            MoveTo(line.End, extend, atLineEnd: line.Wrapped);
        }
        else MoveTo(IsMultiLine ? LineEnd(caret) : text.Length, extend);
    }

    /// <summary>To the same place of the line above (the same x on shown lines), or the start of the text on its first line.</summary>
    public void MoveUp(bool extend)
    {
        if (ShownLines() is { } lines) MoveByLine(lines, -1, extend);
        else MoveTo(IsMultiLine ? LineMove(caret, -1) : 0, extend);
    }

    /// <summary>To the same place of the line below (the same x on shown lines), or the end of the text on its last line.</summary>
    public void MoveDown(bool extend)
    {
        if (ShownLines() is { } lines) MoveByLine(lines, 1, extend);
        else MoveTo(IsMultiLine ? LineMove(caret, 1) : text.Length, extend);
    }

    /// <summary>Puts the caret at <paramref name="position"/>; with <paramref name="extend"/> the anchor stays.</summary>
    public void MoveTo(int position, bool extend) => MoveTo(position, extend, atLineEnd: false);

    /// <summary>As <see cref="MoveTo(int, bool)"/>; <paramref name="atLineEnd"/> keeps the caret at the end of a wrapped line rather than the start of the next.</summary>
    public void MoveTo(int position, bool extend, bool atLineEnd)
    {
        caret = Math.Clamp(position, 0, text.Length);
        if (!extend) anchor = caret;
        ForgetLine();
        CaretAtLineEnd = atLineEnd;
    }

    void MoveByLine(IReadOnlyList<TextLine> lines, int dir, bool extend)
    {
        int from = LineOf(lines, caret, CaretAtLineEnd), to = from + dir;
        if (to < 0 || to >= lines.Count)
        {
            MoveTo(to < 0 ? 0 : text.Length, extend);
            return;
        }
        // Successive moves keep the x they started from, across shorter lines.
        float x = goalX ?? lines[from].XOf(caret);
        var line = lines[to];
        int index = line.IndexAt(x, text);
        MoveTo(index, extend, atLineEnd: index == line.End && line.Wrapped);
        goalX = x;
    }

    int LineStart(int pos) => pos <= 0 ? 0 : text.LastIndexOf('\n', pos - 1) + 1;

    int LineEnd(int pos)
    {
        int i = text.IndexOf('\n', pos);
        return i < 0 ? text.Length : i;
    }

    int LineMove(int pos, int dir)
    {
        int start = LineStart(pos), column = pos - start;
        if (dir < 0)
        {
            if (start == 0) return 0;
            int prevStart = LineStart(start - 1);
            return Math.Min(prevStart + column, start - 1);
        }
        int end = LineEnd(pos);
        if (end >= text.Length) return text.Length;
        return Math.Min(end + 1 + column, LineEnd(end + 1));
    }

    /// <summary>The character allowed at <paramref name="pos"/> of <paramref name="current"/>, or '\0'.</summary>
    char Validate(StringBuilder current, int pos, char c)
    {
        if (c == '\n') return IsMultiLine && ContentType is ContentType.Standard ? c : '\0';
        if (char.IsControl(c)) return '\0';
        bool signFirst = current.Length > 0 && current[0] == '-';
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
            case ContentType.DecimalNumber:
                if (pos == 0 && signFirst) return '\0'; // nothing goes before the sign
                if (c is >= '0' and <= '9') return c;
                if (c == '-') return pos == 0 ? c : '\0';
                if (c == '.' && ContentType == ContentType.DecimalNumber && !current.ToString().Contains('.', StringComparison.Ordinal)) return c;
                return '\0';
            case ContentType.Pin:
                return c is >= '0' and <= '9' ? c : '\0';
            case ContentType.EmailAddress:
                if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9') return c;
                if (c == '@') return current.ToString().Contains('@', StringComparison.Ordinal) ? '\0' : c;
                if ("!#$%&'*+-/=?^_`{|}~".Contains(c, StringComparison.Ordinal)) return c;
                if (c == '.')
                {
                    bool dotBefore = pos > 0 && current[pos - 1] == '.';
                    bool dotAfter = pos < current.Length && current[pos] == '.';
                    return dotBefore || dotAfter ? '\0' : c;
                }
                return '\0';
            default:
                return c;
        }
    }
}

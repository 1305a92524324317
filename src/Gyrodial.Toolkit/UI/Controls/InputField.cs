using System.Numerics;
using System.Text;

namespace Gyrodial.Toolkit;

/// <summary>
/// An editable text: a click focuses it and puts the caret at the pointer, a drag selects; keys
/// move the caret (Shift extends the selection), Backspace and Delete erase, Ctrl+A/C/X/V select
/// all, copy, cut and paste. Typed text (with text committed by an input method) replaces the
/// selection, filtered by <see cref="ContentType"/> and cut at <see cref="CharacterLimit"/>. Enter
/// ends a single-line edit and starts a new line in a multi-line one; losing focus ends the edit.
/// The text is shown in <see cref="TextComponent"/> without wrapping; <see cref="Placeholder"/>
/// shows while it is empty.
/// </summary>
public class InputField : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, ISubmitHandler
{
    string text = "";
    int caret, anchor;
    bool focused;
    int activatedFrame = -1;
    float blinkStart;
    Text? textComponent;
    InputCaret? caretGraphic;
    readonly List<Rect> selectionRects = new();
    Rect caretRect;

    public ControlEvent<string> OnValueChanged { get; } = new();
    public ControlEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text; it is switched to plain text without wrapping.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value != null)
            {
                value.SupportRichText = false;
                value.HorizontalOverflow = HorizontalWrapMode.Overflow;
            }
            EnsureCaretGraphic();
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; }
    public LineType LineType { get; set; }
    public bool ReadOnly { get; set; }

    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 2f;
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.6f);

    public bool IsMultiLine => LineType == LineType.MultiLineNewline;
    public bool IsMasked => ContentType is ContentType.Password or ContentType.Pin;

    /// <summary>True while the field takes the keys.</summary>
    public bool IsFocused => focused;

    /// <summary>The text; setting it notifies on change and keeps the caret inside it.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Where the caret is (the moving end of the selection).</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = anchor = Math.Clamp(value, 0, text.Length);
            ResetBlink();
        }
    }

    /// <summary>The fixed end of the selection.</summary>
    public int SelectionAnchor
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, text.Length);
    }

    public bool HasSelection => caret != anchor;
    public string SelectedText => HasSelection ? text[Math.Min(caret, anchor)..Math.Max(caret, anchor)] : "";

    /// <summary>What the label shows: the text, or one '*' per character when masked.</summary>
    public string DisplayText => IsMasked ? new string('*', text.Length) : text;

    internal IReadOnlyList<Rect> SelectionRects => selectionRects;
    internal Rect CaretRect => caretRect;

    internal bool CaretVisible
    {
        get
        {
            if (!focused || HasSelection) return false;
            if (CaretBlinkRate <= 0) return true;
            float phase = (Time.GameTime - blinkStart) * CaretBlinkRate;
            return phase - MathF.Floor(phase) < 0.5f;
        }
    }

    void SetText(string? value, bool send)
    {
        value ??= "";
        if (!IsMultiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        anchor = Math.Clamp(anchor, 0, text.Length);
        UpdateLabel();
        if (send) OnValueChanged.Invoke(text);
    }

    // ---- focus ----

    /// <summary>Focuses the field (and makes it the selected control), selecting all its text.</summary>
    public void ActivateInputField()
    {
        if (EventSystem.Current.Selected != SceneObject) EventSystem.Current.SetSelected(SceneObject);
        else Activate(selectAll: true);
    }

    /// <summary>Ends the edit: the field stops taking keys and reports <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        anchor = caret;
        OnEndEdit.Invoke(text);
    }

    void Activate(bool selectAll)
    {
        if (!IsInteractable()) return;
        if (!focused)
        {
            focused = true;
            activatedFrame = Time.FrameCount;
        }
        if (selectAll)
        {
            anchor = 0;
            caret = text.Length;
        }
        ResetBlink();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        Activate(selectAll: true);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!focused) Activate(selectAll: false);
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    void ResetBlink() => blinkStart = Time.GameTime;

    // ---- pointer ----

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != 0 || !IsInteractable()) return;
        if (!focused) Activate(selectAll: false);
        int at = IndexAt(eventData.Position);
        caret = at;
        if (!Input.Shift) anchor = at;
        ResetBlink();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !focused || eventData.ClickCount != 2) return;
        // A double click selects the word under the pointer.
        int a = caret, b = caret;
        while (a > 0 && char.IsLetterOrDigit(text[a - 1])) a--;
        while (b < text.Length && char.IsLetterOrDigit(text[b])) b++;
        anchor = a;
        caret = b;
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !focused) return;
        caret = IndexAt(eventData.Position);
        ResetBlink();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    // ---- keys ----

    protected override void Update()
    {
        base.Update();
        if (focused && (!IsInteractable() || EventSystem.Current.Selected != SceneObject)) DeactivateInputField();
        if (focused && activatedFrame != Time.FrameCount) ProcessInput();
        UpdateLabel();
    }

    void ProcessInput()
    {
        var typed = Input.InputString;
        if (typed.Length > 0 && !Input.Control) Insert(typed);

        bool shift = Input.Shift;
        if (Input.Control)
        {
            if (Input.GetKeyDown(Key.A)) { anchor = 0; caret = text.Length; }
            if (Input.GetKeyDown(Key.C)) Copy();
            if (Input.GetKeyDown(Key.X)) Cut();
            if (Input.GetKeyDown(Key.V)) Paste();
        }
        if (Input.GetKeyDown(Key.Backspace)) Backspace();
        if (Input.GetKeyDown(Key.Delete)) ForwardDelete();
        if (Input.GetKeyDown(Key.Left)) MoveLeft(shift);
        if (Input.GetKeyDown(Key.Right)) MoveRight(shift);
        if (Input.GetKeyDown(Key.Home)) MoveTo(IsMultiLine ? LineStart(caret) : 0, shift);
        if (Input.GetKeyDown(Key.End)) MoveTo(IsMultiLine ? LineEnd(caret) : text.Length, shift);
        if (Input.GetKeyDown(Key.Up)) MoveTo(IsMultiLine ? LineMove(caret, -1) : 0, shift);
        if (Input.GetKeyDown(Key.Down)) MoveTo(IsMultiLine ? LineMove(caret, 1) : text.Length, shift);
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            if (IsMultiLine) Insert("\n");
            else DeactivateInputField();
        }
        if (Input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    /// <summary>Copies the selection (never from a masked field).</summary>
    public void Copy()
    {
        if (IsMasked || !HasSelection) return;
        Clipboard.Text = SelectedText;
    }

    public void Cut()
    {
        if (IsMasked || !HasSelection || ReadOnly) return;
        Clipboard.Text = SelectedText;
        DeleteSelection();
        Changed();
    }

    public void Paste() => Insert(Clipboard.Text);

    /// <summary>Replaces the selection with <paramref name="input"/>, keeping only what the content type allows, up to the limit.</summary>
    public void Insert(string input)
    {
        if (ReadOnly || string.IsNullOrEmpty(input)) return;
        string before = text;
        DeleteSelection();
        var sb = new StringBuilder(text);
        int pos = caret;
        foreach (char raw in input.Replace("\r\n", "\n").Replace('\r', '\n'))
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            char c = Validate(sb, pos, raw);
            if (c == '\0') continue;
            sb.Insert(pos, c);
            pos++;
        }
        text = sb.ToString();
        caret = anchor = pos;
        if (text != before) Changed();
        ResetBlink();
    }

    void Backspace()
    {
        if (ReadOnly) return;
        if (HasSelection) DeleteSelection();
        else if (caret > 0)
        {
            int n = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
            text = text.Remove(caret - n, n);
            caret = anchor = caret - n;
        }
        else return;
        Changed();
    }

    void ForwardDelete()
    {
        if (ReadOnly) return;
        if (HasSelection) DeleteSelection();
        else if (caret < text.Length)
        {
            int n = caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
            text = text.Remove(caret, n);
        }
        else return;
        Changed();
    }

    void DeleteSelection()
    {
        if (!HasSelection) return;
        int a = Math.Min(caret, anchor), b = Math.Max(caret, anchor);
        text = text.Remove(a, b - a);
        caret = anchor = a;
    }

    void Changed()
    {
        UpdateLabel();
        ResetBlink();
        OnValueChanged.Invoke(text);
    }

    void MoveLeft(bool extend)
    {
        if (!extend && HasSelection) MoveTo(Math.Min(caret, anchor), false);
        else MoveTo(caret - (caret >= 2 && char.IsLowSurrogate(text[caret - 1]) ? 2 : 1), extend);
    }

    void MoveRight(bool extend)
    {
        if (!extend && HasSelection) MoveTo(Math.Max(caret, anchor), false);
        else MoveTo(caret + (caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) ? 2 : 1), extend);
    }

    void MoveTo(int position, bool extend)
    {
        caret = Math.Clamp(position, 0, text.Length);
        if (!extend) anchor = caret;
        ResetBlink();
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
                if (c == '.' && ContentType == ContentType.DecimalNumber && !current.ToString().Contains('.')) return c;
                return '\0';
            case ContentType.Pin:
                return c is >= '0' and <= '9' ? c : '\0';
            case ContentType.EmailAddress:
                if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9') return c;
                if (c == '@') return current.ToString().Contains('@') ? '\0' : c;
                if ("!#$%&'*+-/=?^_`{|}~".Contains(c)) return c;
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

    // ---- display ----

    void EnsureCaretGraphic()
    {
        if (textComponent == null || (caretGraphic != null && !caretGraphic.IsDestroyed && caretGraphic.SceneObject.Parent == textComponent.SceneObject)) return;
        var rt = RectTransform.Create("Caret", textComponent.SceneObject);
        rt.Stretch();
        caretGraphic = rt.SceneObject.AddComponent<InputCaret>();
        caretGraphic.Field = this;
    }

    void UpdateLabel()
    {
        if (Placeholder != null && !Placeholder.IsDestroyed && Placeholder.Enabled != (text.Length == 0))
            Placeholder.Enabled = text.Length == 0;
        if (textComponent == null || textComponent.IsDestroyed) return;
        var shown = DisplayText;
        if (textComponent.Value != shown) textComponent.Value = shown;
        if (focused) UpdateCaretGeometry(shown);
    }

    TextSettings MeasureSettings()
    {
        var t = textComponent!;
        return new TextSettings
        {
            FontSize = t.FontSize,
            Bold = t.Bold,
            RichText = false,
            LineSpacing = t.LineSpacing,
            Alignment = TextAnchor.UpperLeft,
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
            Width = 100000,
            Height = 100000,
        };
    }

    static float Width(string s, TextSettings settings)
    {
        if (s.Length == 0) return 0;
        try
        {
            // A closing mark keeps trailing spaces measured.
            return TextLayout.Layout(s + "|", settings).PreferredWidth - TextLayout.Layout("|", settings).PreferredWidth;
        }
        catch (FontMissingException)
        {
            return s.Length * settings.FontSize * 0.5f;
        }
    }

    static (float first, float step) LineMetrics(TextSettings settings)
    {
        try
        {
            float one = TextLayout.Layout("Ag", settings).PreferredHeight;
            float two = TextLayout.Layout("Ag\nAg", settings).PreferredHeight;
            return (one, MathF.Max(1, two - one));
        }
        catch (FontMissingException)
        {
            return (settings.FontSize * 1.2f, settings.FontSize * 1.2f);
        }
    }

    /// <summary>Top-left of line <paramref name="line"/> in the label's local space, for a line of the given width.</summary>
    Vector2 LineOrigin(int line, float lineWidth, int lineCount, TextSettings settings)
    {
        var r = textComponent!.RectTransform?.Rect ?? default;
        var (first, step) = LineMetrics(settings);
        float blockHeight = first + step * (lineCount - 1);
        int a = (int)textComponent.Alignment;
        float x = r.XMin + (r.Width - lineWidth) * (a % 3) * 0.5f;
        float top = r.YMax - (r.Height - blockHeight) * (a / 3) * 0.5f;
        return new Vector2(x, top - step * line);
    }

    void UpdateCaretGeometry(string shown)
    {
        selectionRects.Clear();
        var settings = MeasureSettings();
        var lines = shown.Split('\n');
        var (first, step) = LineMetrics(settings);
        int selA = Math.Min(caret, anchor), selB = Math.Max(caret, anchor);
        int start = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int end = start + line.Length;
            float lineWidth = Width(line, settings);
            var origin = LineOrigin(i, lineWidth, lines.Length, settings);
            if (caret >= start && caret <= end)
            {
                float x = origin.X + Width(line[..(caret - start)], settings);
                caretRect = new Rect(x - CaretWidth / 2, origin.Y - first, CaretWidth, first);
            }
            int a = Math.Max(selA, start), b = Math.Min(selB, end);
            if (selA != selB && a <= b && (a < b || (selB > end && a == end)))
            {
                float x0 = origin.X + Width(line[..(a - start)], settings);
                float x1 = origin.X + Width(line[..(b - start)], settings);
                if (selB > end) x1 += settings.FontSize * 0.3f; // the selected line break
                selectionRects.Add(Rect.MinMax(x0, origin.Y - step, x1, origin.Y));
            }
            start = end + 1;
        }
    }

    /// <summary>The caret index nearest a screen point.</summary>
    public int IndexAt(Vector2 screen)
    {
        if (textComponent == null || textComponent.RectTransform is not { } rt || !rt.ScreenToLocal(screen, out var local)) return caret;
        var settings = MeasureSettings();
        var shown = DisplayText;
        var lines = shown.Split('\n');
        var (_, step) = LineMetrics(settings);
        var top = LineOrigin(0, 0, lines.Length, settings).Y;
        int line = Math.Clamp((int)MathF.Floor((top - local.Y) / step), 0, lines.Length - 1);
        int start = 0;
        for (int i = 0; i < line; i++) start += lines[i].Length + 1;
        var s = lines[line];
        var origin = LineOrigin(line, Width(s, settings), lines.Length, settings);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int k = 0; k <= s.Length; k++)
        {
            if (k > 0 && k < s.Length && char.IsLowSurrogate(s[k])) continue;
            float d = MathF.Abs(origin.X + Width(s[..k], settings) - local.X);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return start + best;
    }
}

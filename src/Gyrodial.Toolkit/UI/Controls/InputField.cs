using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// An editable text: a click focuses it and puts the caret at the pointer, a drag selects; keys
/// move the caret (Shift extends the selection), Backspace and Delete erase, Ctrl+A/C/X/V select
/// all, copy, cut and paste. Typed text (with text committed by an input method) replaces the
/// selection, filtered by <see cref="ContentType"/> and cut at <see cref="CharacterLimit"/>. Enter
/// ends a single-line edit and starts a new line in a multi-line one; losing focus ends the edit.
/// A single line is shown in <see cref="TextComponent"/> without wrapping; a multi-line text wraps at
/// the label's width as the label wraps, Up and Down go by the lines shown, and the lines scroll (by
/// the caret, the wheel, a drag past the edge) when there are more than fit. <see cref="Placeholder"/>
/// shows while it is empty. The editing itself (text, caret, selection, lines) is <see cref="Editor"/>.
/// </summary>
public class InputField : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, ISubmitHandler, IScrollHandler
{
    const int LinesPerNotch = 3;

    readonly TextEditModel edit = new();
    bool focused;
    int activatedFrame = -1;
    float blinkStart;
    Text? textComponent;
    InputCaret? caretGraphic;
    readonly List<Rect> selectionRects = new();
    Rect caretRect;
    bool caretInView = true;

    // A multi-line text: its shown lines (for the text and settings they were laid out at), the
    // first line in view, how many fit, and the caret and text the view last followed.
    IReadOnlyList<TextLine>? lines;
    string linesText = "";
    TextSettings linesSettings;
    int firstLine, linesInView = 1;
    int followedCaret = -1;
    bool followedAtEnd;
    string followedText = "";
    float wheel;

    public ControlEvent<string> OnValueChanged { get; } = new();
    public ControlEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text; it is switched to plain text, without wrapping on a single line.</summary>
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

    /// <summary>The text, caret and selection being edited.</summary>
    public TextEditModel Editor => edit;

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get => edit.CharacterLimit; set => edit.CharacterLimit = value; }

    public ContentType ContentType { get => edit.ContentType; set => edit.ContentType = value; }
    public LineType LineType { get => edit.LineType; set => edit.LineType = value; }
    public bool ReadOnly { get => edit.ReadOnly; set => edit.ReadOnly = value; }

    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 2f;
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.6f);

    public bool IsMultiLine => edit.IsMultiLine;
    public bool IsMasked => edit.IsMasked;

    /// <summary>True while the field takes the keys.</summary>
    public bool IsFocused => focused;

    /// <summary>The text; setting it notifies on change and keeps the caret inside it.</summary>
    public string Text
    {
        get => edit.Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Where the caret is (the moving end of the selection).</summary>
    public int CaretPosition
    {
        get => edit.Caret;
        set
        {
            edit.Caret = value;
            ResetBlink();
        }
    }

    /// <summary>The fixed end of the selection.</summary>
    public int SelectionAnchor
    {
        get => edit.Anchor;
        set => edit.Anchor = value;
    }

    public bool HasSelection => edit.HasSelection;
    public string SelectedText => edit.SelectedText;

    /// <summary>What the label shows: the text, or one '*' per character when masked.</summary>
    public string DisplayText => IsMasked ? new string('*', edit.Text.Length) : edit.Text;

    internal IReadOnlyList<Rect> SelectionRects => selectionRects;
    internal Rect CaretRect => caretRect;

    /// <summary>The first shown line in view (0 on a single line).</summary>
    public int FirstVisibleLine => IsMultiLine ? firstLine : 0;

    /// <summary>How many shown lines fit in the label (1 on a single line).</summary>
    public int VisibleLineCount => IsMultiLine ? linesInView : 1;

    /// <summary>The shown lines of a multi-line text (wrapped at the label's width); null on a single line.</summary>
    public IReadOnlyList<TextLine>? ShownLines => IsMultiLine ? lines : null;

    internal bool CaretVisible
    {
        get
        {
            if (!focused || HasSelection || !caretInView) return false;
            if (CaretBlinkRate <= 0) return true;
            float phase = (Time.GameTime - blinkStart) * CaretBlinkRate;
            return phase - MathF.Floor(phase) < 0.5f;
        }
    }

    void SetText(string? value, bool send)
    {
        if (!edit.SetText(value)) return;
        UpdateLabel();
        if (send) OnValueChanged.Invoke(edit.Text);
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
        edit.Collapse();
        OnEndEdit.Invoke(edit.Text);
    }

    void Activate(bool selectAll)
    {
        if (!IsInteractable()) return;
        if (!focused)
        {
            focused = true;
            activatedFrame = Time.FrameCount;
        }
        if (selectAll) edit.SelectAll();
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
        var (index, atEnd) = HitAt(eventData.Position);
        edit.MoveTo(index, extend: Input.Shift, atLineEnd: atEnd);
        ResetBlink();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !focused || eventData.ClickCount != 2) return;
        // A double click selects the word under the pointer.
        edit.SelectWord();
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !focused) return;
        var (index, atEnd) = HitAt(eventData.Position);
        edit.MoveTo(index, extend: true, atLineEnd: atEnd);
        ResetBlink();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>The wheel scrolls a multi-line text that does not fit; otherwise (or at its end) it goes on to what holds the field.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        int before = firstLine;
        if (IsMultiLine && lines != null && lines.Count > linesInView)
        {
            wheel += eventData.ScrollDelta.Y;
            int notches = (int)wheel;
            wheel -= notches;
            // Wheel away from the user shows what is above.
            firstLine = Math.Clamp(firstLine - notches * LinesPerNotch, 0, lines.Count - linesInView);
            if (notches == 0 || firstLine != before)
            {
                UpdateLabel();
                return;
            }
        }
        wheel = 0;
        EventSystem.ExecuteHierarchy<IScrollHandler>(SceneObject.Parent, h => h.OnScroll(eventData));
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
            if (Input.GetKeyDown(Key.A)) edit.SelectAll();
            if (Input.GetKeyDown(Key.C)) Copy();
            if (Input.GetKeyDown(Key.X)) Cut();
            if (Input.GetKeyDown(Key.V)) Paste();
        }
        if (Input.GetKeyDown(Key.Backspace) && edit.Backspace()) Changed();
        if (Input.GetKeyDown(Key.Delete) && edit.Delete()) Changed();
        if (Input.GetKeyDown(Key.Left)) Moved(() => edit.MoveLeft(shift));
        if (Input.GetKeyDown(Key.Right)) Moved(() => edit.MoveRight(shift));
        if (Input.GetKeyDown(Key.Home)) Moved(() => edit.MoveHome(shift));
        if (Input.GetKeyDown(Key.End)) Moved(() => edit.MoveEnd(shift));
        if (Input.GetKeyDown(Key.Up)) Moved(() => edit.MoveUp(shift));
        if (Input.GetKeyDown(Key.Down)) Moved(() => edit.MoveDown(shift));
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
        edit.DeleteSelection();
        Changed();
    }

    public void Paste() => Insert(Clipboard.Text);

    /// <summary>Replaces the selection with <paramref name="input"/>, keeping only what the content type allows, up to the limit.</summary>
    public void Insert(string input)
    {
        if (ReadOnly || string.IsNullOrEmpty(input)) return;
        if (edit.Insert(input)) Changed();
        ResetBlink();
    }

    void Changed()
    {
        UpdateLabel();
        ResetBlink();
        OnValueChanged.Invoke(edit.Text);
    }

    void Moved(Action move)
    {
        move();
        ResetBlink();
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
        bool empty = edit.Text.Length == 0;
        if (Placeholder != null && !Placeholder.IsDestroyed && Placeholder.Enabled != empty)
            Placeholder.Enabled = empty;
        if (textComponent == null || textComponent.IsDestroyed) return;
        var shown = DisplayText;
        if (IsMultiLine)
        {
            ShowLines(shown);
            return;
        }
        if (lines != null)
        {
            // Back to one line: the label goes back to one line without wrapping.
            edit.Lines = lines = null;
            caretInView = true;
            textComponent.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
        if (textComponent.Value != shown) textComponent.Value = shown;
        if (focused) UpdateCaretGeometry(shown);
    }

    // ---- multi-line display ----

    /// <summary>How the label lays its text out now, for its shown lines.</summary>
    TextSettings WrapSettings(Rect r)
    {
        var t = textComponent!;
        var scale = t.RectTransform?.LossyScale ?? Vector2.One;
        return t.SettingsFor(r.Width, r.Height, MathF.Max(scale.X, scale.Y)) with
        {
            RichText = false,
            HorizontalOverflow = HorizontalWrapMode.Wrap,
            VerticalOverflow = VerticalWrapMode.Overflow,
        };
    }

    IReadOnlyList<TextLine> LinesOf(string shown, TextSettings settings)
    {
        if (lines != null && settings == linesSettings && string.Equals(shown, linesText, StringComparison.Ordinal)) return lines;
        try
        {
            lines = TextLayout.LayoutLines(shown, settings, FontLibrary.Shared);
        }
        catch (FontMissingException)
        {
            lines = UnwrappedLines(shown, settings.FontSize);
        }
        linesText = shown;
        linesSettings = settings;
        return lines;
    }

    /// <summary>Without a font: the text's own lines at an estimated width a character, so the caret still moves and shows.</summary>
    static TextLine[] UnwrappedLines(string shown, float size)
    {
        var parts = shown.Split('\n');
        var result = new TextLine[parts.Length];
        int start = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            int length = parts[i].Length;
            var stops = new float[length + 1];
            for (int k = 0; k <= length; k++) stops[k] = k * size * 0.5f;
            result[i] = new TextLine(start, start + length, 0, i * size * 1.2f, size * 1.2f, length * size * 0.5f, false, stops);
            start += length + 1;
        }
        return result;
    }

    /// <summary>Wraps the text at the label's width and shows the lines in view: the label gets just those, so it draws them where the caret expects them.</summary>
    void ShowLines(string shown)
    {
        var t = textComponent!;
        if (t.HorizontalOverflow != HorizontalWrapMode.Wrap) t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        if (t.VerticalOverflow != VerticalWrapMode.Truncate) t.VerticalOverflow = VerticalWrapMode.Truncate;
        var r = t.RectTransform?.Rect ?? default;
        var all = LinesOf(shown, WrapSettings(r));
        edit.Lines = all;

        float height = all[0].Height, step = all.Count > 1 ? all[1].Top - all[0].Top : height * t.LineSpacing;
        linesInView = height >= r.Height || step <= 0 ? 1 : 1 + (int)MathF.Floor((r.Height - height) / step + 0.001f);
        int caretLine = edit.CaretLine;
        if (edit.Caret != followedCaret || edit.CaretAtLineEnd != followedAtEnd || !string.Equals(shown, followedText, StringComparison.Ordinal))
        {
            // The view follows the caret when it moves or the text changes, not while the wheel scrolls.
            if (caretLine < firstLine) firstLine = caretLine;
            else if (caretLine >= firstLine + linesInView) firstLine = caretLine - linesInView + 1;
            followedCaret = edit.Caret;
            followedAtEnd = edit.CaretAtLineEnd;
            followedText = shown;
        }
        firstLine = Math.Clamp(firstLine, 0, Math.Max(0, all.Count - linesInView));
        int last = Math.Min(all.Count, firstLine + linesInView) - 1;
        // Compared in place: a frame that changes nothing makes no new string.
        var window = shown.AsSpan(all[firstLine].Start, all[last].End - all[firstLine].Start);
        if (!window.SequenceEqual(t.Value)) t.Value = window.ToString();
        if (focused) UpdateWrappedCaretGeometry(all, last, caretLine, r, step);
    }

    /// <summary>Top of shown line <paramref name="line"/> in the label's local space, with lines first..last in view.</summary>
    float LineTop(IReadOnlyList<TextLine> all, int line, int last, Rect r)
    {
        float blockHeight = all[last].Top - all[firstLine].Top + all[last].Height;
        int row = (int)textComponent!.Alignment / 3;
        float blockY = row switch { 0 => 0, 1 => (r.Height - blockHeight) / 2, _ => r.Height - blockHeight };
        return r.YMax - blockY - (all[line].Top - all[firstLine].Top);
    }

    void UpdateWrappedCaretGeometry(IReadOnlyList<TextLine> all, int last, int caretLine, Rect r, float step)
    {
        selectionRects.Clear();
        int caret = edit.Caret, selA = edit.SelectionStart, selB = edit.SelectionEnd;
        caretInView = caretLine >= firstLine && caretLine <= last;
        if (caretInView)
        {
            var line = all[caretLine];
            float top = LineTop(all, caretLine, last, r);
            // Trailing spaces may reach past the edge; the caret stays inside.
            float x = Math.Clamp(r.XMin + line.XOf(caret), r.XMin + CaretWidth / 2, MathF.Max(r.XMin + CaretWidth / 2, r.XMax - CaretWidth / 2));
            caretRect = new Rect(x - CaretWidth / 2, top - line.Height, CaretWidth, line.Height);
        }
        if (selA == selB) return;
        for (int i = firstLine; i <= last; i++)
        {
            var line = all[i];
            int a = Math.Max(selA, line.Start), b = Math.Min(selB, line.End);
            bool breakSelected = selB > line.End && !line.Wrapped && i + 1 < all.Count;
            if (a > b || (a == b && !breakSelected)) continue;
            float top = LineTop(all, i, last, r);
            float x0 = r.XMin + line.XOf(a), x1 = r.XMin + line.XOf(b);
            if (breakSelected) x1 += textComponent!.FontSize * 0.3f; // the selected line break
            selectionRects.Add(Rect.MinMax(MathF.Min(x0, r.XMax), top - step, MathF.Min(x1, r.XMax), top));
        }
    }

    /// <summary>The caret place under a screen point, and whether it is the end of a wrapped line there.</summary>
    (int index, bool atLineEnd) HitAt(Vector2 screen)
    {
        if (!IsMultiLine) return (IndexAt(screen), false);
        if (textComponent == null || textComponent.RectTransform is not { } rt || !rt.ScreenToLocal(screen, out var local)) return (edit.Caret, edit.CaretAtLineEnd);
        UpdateLabel();
        var all = lines!;
        var r = rt.Rect;
        int last = Math.Min(all.Count, firstLine + linesInView) - 1;
        float step = all.Count > 1 ? all[1].Top - all[0].Top : all[0].Height;
        float top = LineTop(all, firstLine, last, r);
        // Above or below the lines in view picks the line beyond, so a drag past the edge scrolls.
        int line = Math.Clamp(firstLine + (int)MathF.Floor((top - local.Y) / MathF.Max(1, step)), 0, all.Count - 1);
        var l = all[line];
        // Right of a line's last character is its end, past any spaces the wrap left there.
        int index = local.X - r.XMin >= l.X + l.Width ? l.End : l.IndexAt(local.X - r.XMin, DisplayText);
        return (index, index == l.End && l.Wrapped);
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
        int caret = edit.Caret, selA = edit.SelectionStart, selB = edit.SelectionEnd;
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
        if (IsMultiLine) return HitAt(screen).index;
        if (textComponent == null || textComponent.RectTransform is not { } rt || !rt.ScreenToLocal(screen, out var local)) return edit.Caret;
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

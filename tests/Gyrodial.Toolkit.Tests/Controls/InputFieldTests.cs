/*
 * Exercises InputField by typing, tapping keys, clicking, dragging and scrolling through
 * InputScript, then reading back the text, caret, selection and view. Build makes a focused field
 * and hooks its events to the two lists; Notes calls it for a multi-line field whose height is
 * given in lines. OnLine and InView translate between shown lines and screen points or ranges, and
 * AssertShowsTheCaret compares the label with those lines. The clipboard is static state shared
 * between tests, so a test that reads it first puts its own text there.
 */
using Gyrodial.Toolkit.Tests.EventRouting;

namespace Gyrodial.Toolkit.Tests.Controls;

public sealed class InputFieldTests
{
    readonly UiWorld world = new();
    /// <summary>
    /// The listeners added in Build append here. xUnit constructs the class anew for each test
    /// case, so both lists start empty.
    /// </summary>
    readonly List<string> changes = new(), ends = new();

    /// <summary>
    /// A limit of 0 leaves the length unlimited. The field comes back focused and ready for typing,
    /// with nothing yet in it.
    /// </summary>
    InputField Build(ContentType type = ContentType.Standard, int limit = 0, LineType lines = LineType.SingleLine, Vector2? size = null, SceneObject? parent = null)
    {
        var rt = UiWorld.Box(parent ?? world.Root, "field", Vector2.Zero, size ?? new(400, 40));
        var label = RectTransform.Create("text", rt.SceneObject);
        label.Stretch();
        var text = label.SceneObject.AddComponent<Toolkit.Text>();
        // An explicit size means a tall field, whose text has to start at the top: OnLine measures
        // its points down from the label's upper edge.
        text.Alignment = size == null ? TextAnchor.MiddleLeft : TextAnchor.UpperLeft;
        var f = rt.SceneObject.AddComponent<InputField>();
        f.TextComponent = text;
        f.ContentType = type;
        f.CharacterLimit = limit;
        f.LineType = lines;
        f.OnValueChanged.AddListener(changes.Add);
        f.OnEndEdit.AddListener(ends.Add);
        world.Engine.Step();
        // Activation sits between two steps, so the field has been through a frame before it takes
        // the focus and another before the test sends input.
        f.ActivateInputField();
        world.Engine.Step();
        return f;
    }

    [Theory]
    [InlineData(ContentType.Standard, "a1-.@ x", "a1-.@ x")]
    [InlineData(ContentType.IntegerNumber, "-12a3-4.5", "-12345")]
    [InlineData(ContentType.IntegerNumber, "1-2", "12")]
    [InlineData(ContentType.DecimalNumber, "-1.2.3x", "-1.23")]
    [InlineData(ContentType.Pin, "12ab-34", "1234")]
    [InlineData(ContentType.EmailAddress, "a..b@c@d.e f", "a.b@cd.ef")]
    [InlineData(ContentType.Password, "pa ss", "pa ss")]
    public void EachContentTypeKeepsOnlyWhatItAllows(ContentType type, string typed, string expected)
    {
        var f = Build(type);
        // One call per character, so each is judged against the text already accepted.
        foreach (char c in typed) InputScript.Type(c.ToString());
        Assert.Equal(expected, f.Text);
    }

    [Fact]
    public void NothingGoesBeforeTheMinusSign()
    {
        var f = Build(ContentType.IntegerNumber);
        InputScript.Type("-5");
        InputScript.Tap(Key.Home);
        // The caret is now at index 0, in front of the minus. The digit is refused there, not
        // moved behind the sign, so the text stays "-5".
        InputScript.Type("7");
        Assert.Equal("-5", f.Text);
    }

    [Theory]
    [InlineData(ContentType.Password, "*****")]
    [InlineData(ContentType.Pin, "*****")]
    [InlineData(ContentType.Standard, "12345")]
    public void MaskedTypesShowStars(ContentType type, string shown)
    {
        var f = Build(type);
        InputScript.Type("12345");
        // The mask reaches only the label; Text keeps the real characters.
        Assert.Equal(shown, f.TextComponent!.Value);
        Assert.Equal("12345", f.Text);
    }

    [Fact]
    public void TypingReplacesTheSelection()
    {
        var f = Build();
        InputScript.Type("hello");
        // The caret starts at 5, and two steps left with shift take it to 3, selecting "lo".
        // Typing "p" then replaces both letters, giving "help" with the caret at 4.
        InputScript.Tap(Key.Left, shift: true);
        InputScript.Tap(Key.Left, shift: true);
        Assert.Equal("lo", f.SelectedText);
        InputScript.Type("p");
        Assert.Equal("help", f.Text);
        Assert.Equal(4, f.CaretPosition);
        Assert.Equal("help", changes[^1]);
        Assert.Equal(["hello", "help"], changes); // one report per frame of typing, none for selecting
    }

    [Theory]
    [InlineData(Key.Backspace, false, "abc", "ab")]
    [InlineData(Key.Delete, false, "abc", "abc")]      // caret at the end: nothing after it
    [InlineData(Key.Home, false, "abc", "abc")]
    public void EditingKeysAtTheEnd(Key key, bool shift, string typed, string expected)
    {
        var f = Build();
        InputScript.Type(typed);
        InputScript.Tap(key, shift);
        Assert.Equal(expected, f.Text);
    }

    [Fact]
    public void CaretMovesAndEditsInTheMiddle()
    {
        var f = Build();
        InputScript.Type("abcd");
        InputScript.Tap(Key.Home);
        InputScript.Tap(Key.Right);
        InputScript.Tap(Key.Delete);       // a|cd
        Assert.Equal("acd", f.Text);
        InputScript.Tap(Key.End, shift: true); // select "cd"
        Assert.Equal("cd", f.SelectedText);
        // With a selection, Backspace removes just the selected "cd" and leaves the "a" before it.
        InputScript.Tap(Key.Backspace);
        Assert.Equal("a", f.Text);
        InputScript.Tap(Key.Home, shift: true);
        InputScript.Tap(Key.Right);       // collapses to the selection's end
        Assert.Equal(1, f.CaretPosition);
        Assert.False(f.HasSelection);
    }

    [Fact]
    public void CopyCutAndPasteGoThroughTheClipboard()
    {
        var f = Build();
        InputScript.Type("ab");
        InputScript.Tap(Key.A, control: true);
        InputScript.Tap(Key.C, control: true);
        Assert.Equal("ab", Clipboard.Text);
        // End drops the select-all; without it the paste would replace "ab" instead of following
        // it.
        InputScript.Tap(Key.End);
        InputScript.Tap(Key.V, control: true);
        Assert.Equal("abab", f.Text);
        InputScript.Tap(Key.Left, shift: true);
        InputScript.Tap(Key.X, control: true);
        Assert.Equal("aba", f.Text);
        Assert.Equal("b", Clipboard.Text);
    }

    [Fact]
    public void APasswordCannotBeCopiedOrCut()
    {
        // A known text in the clipboard shows that neither shortcut wrote to it. Cut must also
        // leave the field as it was.
        Clipboard.Text = "before";
        var f = Build(ContentType.Password);
        InputScript.Type("secret");
        InputScript.Tap(Key.A, control: true);
        InputScript.Tap(Key.C, control: true);
        InputScript.Tap(Key.X, control: true);
        Assert.Equal("before", Clipboard.Text);
        Assert.Equal("secret", f.Text);
    }

    [Theory]
    [InlineData(ContentType.Standard, 5, "line1\nline2", "line1")]
    [InlineData(ContentType.IntegerNumber, 0, "12x34", "1234")]
    [InlineData(ContentType.Standard, 3, "abcdef", "abc")]
    public void PastedTextIsFilteredAndLimited(ContentType type, int limit, string clip, string expected)
    {
        // A character that is not allowed does not reject the whole paste: "12x34" loses its x and
        // keeps the digits. The limit then cuts from the end, so "abcdef" with a limit of 3
        // becomes "abc".
        var f = Build(type, limit);
        Clipboard.Text = clip;
        InputScript.Tap(Key.V, control: true);
        Assert.Equal(expected, f.Text);
    }

    [Fact]
    public void TheLimitCountsAfterTheSelectionIsRemoved()
    {
        var f = Build(limit: 4);
        InputScript.Type("abcdef");
        Assert.Equal("abcd", f.Text);
        InputScript.Tap(Key.Left, shift: true);
        // The selected "d" does not count, so three characters remain and one place is free: "x"
        // goes in, "y" and "z" are dropped.
        InputScript.Type("xyz");
        Assert.Equal("abcx", f.Text);
    }

    [Fact]
    public void EnterEndsASingleLineEditOnce()
    {
        var f = Build();
        InputScript.Type("hi");
        InputScript.Tap(Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(["hi"], ends);
        // The field no longer has the focus, so these keys must not reach it.
        InputScript.Type("more");
        Assert.Equal("hi", f.Text);
    }

    [Fact]
    public void EnterStartsANewLineInAMultiLineField()
    {
        var f = Build(lines: LineType.MultiLineNewline);
        InputScript.Type("ab");
        InputScript.Tap(Key.Enter);
        InputScript.Type("cd");
        // Up goes from the "cd" line to the "ab" line and End to the end of that line, so the "!"
        // lands before the line break.
        InputScript.Tap(Key.Up);
        InputScript.Tap(Key.End);
        InputScript.Type("!");
        Assert.Equal("ab!\ncd", f.Text);
        Assert.True(f.IsFocused);
        Assert.Empty(ends);
    }

    [Fact]
    public void LosingTheFocusEndsTheEdit()
    {
        var f = Build();
        InputScript.Type("x");
        // The point is 300 from the centre, well outside the field's height of 40.
        InputScript.Click(UiWorld.Screen(0, 300));
        Assert.False(f.IsFocused);
        Assert.Equal(["x"], ends);
    }

    [Fact]
    public void ClickAndDragPlaceTheCaretAndSelect()
    {
        var f = Build();
        f.Text = "abcdefgh";
        // The field must lose its focus here, so that the focus checked below comes from the
        // click.
        InputScript.Click(UiWorld.Screen(300, 300)); // leave the field
        var rt = f.TextComponent!.RectTransform!;
        var left = InputScript.PointOf(rt, 0f, 0.5f) + new Vector2(1, 0);
        InputScript.Click(left);
        Assert.True(f.IsFocused);
        Assert.Equal(0, f.CaretPosition);
        // 95% across the label lies past the end of the eight letters, so the drag selects up to
        // the last one.
        InputScript.Drag(left, InputScript.PointOf(rt, 0.95f, 0.5f), steps: 5);
        Assert.Equal("abcdefgh", f.SelectedText);
    }

    [Fact]
    public void TheCaretBlinks()
    {
        var f = Build();
        // A set of booleans reaches two entries only if the caret was both shown and hidden within
        // the 90 frames. The blink rate itself is not checked.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 90; i++)
        {
            world.Engine.Step();
            seen.Add(f.CaretVisible);
        }
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// Two ways to wrap: this text has spaces to break at, the next has none and must break between
    /// characters.
    /// </summary>
    const string Latin = "The needle swings toward the south when the house faces north and the door opens east";
    const string Cjk = "罗盘的指针在天池中轻轻摆动，房屋坐北朝南，门开在东南角，院子里种着一棵老槐树";

    /// <summary>A multi-line field 300 wide, as tall as <paramref name="lines"/> lines of its text.</summary>
    InputField Notes(float lines, SceneObject? parent = null)
    {
        // Build sets no font size, so 24 has to match the size the label uses by default. The
        // extra 1 is slack, so that rounding does not cost the last line.
        float height = FontLibrary.Shared.GetMetrics(24).LineHeight;
        return Build(lines: LineType.MultiLineNewline, size: new(300, height * lines + 1), parent: parent);
    }

    /// <summary>The screen point on shown line <paramref name="line"/> (counted from the first in view) at <paramref name="x"/> across the label.</summary>
    static Vector2 OnLine(InputField f, int line, float x)
    {
        var rt = f.TextComponent!.RectTransform!;
        var r = rt.Rect;
        var l = f.ShownLines![f.FirstVisibleLine + line];
        float top = f.ShownLines[f.FirstVisibleLine].Top;
        return rt.LocalToScreen(new Vector2(r.XMin + r.Width * x, r.YMax - (l.Top - top) - l.Height / 2));
    }

    /// <summary>
    /// Last is inclusive and stops at the end of the text: three lines in a field with room for
    /// four give (0, 2).
    /// </summary>
    static (int First, int Last) InView(InputField f) => (f.FirstVisibleLine, Math.Min(f.ShownLines!.Count, f.FirstVisibleLine + f.VisibleLineCount) - 1);

    /// <summary>The label shows just the lines in view, laid out as the field's lines say, and the caret is on one of them.</summary>
    static void AssertShowsTheCaret(InputField f)
    {
        var lines = f.ShownLines!;
        var (first, last) = InView(f);
        Assert.Equal(f.DisplayText[lines[first].Start..lines[last].End], f.TextComponent!.Value);
        // The label breaks its text by itself, so an equal line count shows that it wraps where
        // the field does.
        Assert.Equal(last - first + 1, f.TextComponent.LineCount);
        Assert.InRange(f.Editor.CaretLine, first, last);
        var r = f.TextComponent.RectTransform!.Rect;
        Assert.True(f.CaretRect.XMin >= r.XMin - 0.01f && f.CaretRect.XMax <= r.XMax + 0.01f, $"caret {f.CaretRect} inside {r}");
        Assert.True(f.CaretRect.YMin >= r.YMin - 0.01f && f.CaretRect.YMax <= r.YMax + 0.01f, $"caret {f.CaretRect} inside {r}");
    }

    /// <summary>
    /// The last row ends in a line break, which makes a third, empty line whose start and end are
    /// the same index.
    /// </summary>
    [Theory]
    [InlineData(Latin, 0, 0f)]
    [InlineData(Latin, 1, 0f)]
    [InlineData(Latin, 2, 0f)]
    [InlineData(Latin, 1, 1f)]
    [InlineData(Cjk, 0, 1f)]
    [InlineData(Cjk, 2, 0f)]
    [InlineData(Cjk, 2, 1f)]
    [InlineData("one\ntwo\nthree", 1, 1f)]
    [InlineData("one\ntwo\n", 2, 0.5f)]
    public void AClickOnALinePutsTheCaretThere(string text, int line, float x)
    {
        var f = Notes(4);
        f.Text = text;
        world.Engine.Step();
        Assert.True(f.ShownLines!.Count > line, "the text has that line");
        // The ends are moved slightly inwards, to 0.1% and 99% of the width, so that the click
        // still lands on the label.
        InputScript.Click(OnLine(f, line, x == 0 ? 0.001f : x * 0.99f));
        var l = f.ShownLines[line];
        // The left edge is the line's start; right of its end is its end, on this line even where it wraps.
        Assert.Equal((x == 0 ? l.Start : l.End, line), (f.CaretPosition, f.Editor.CaretLine));
        // Where a line wraps between two characters, its end and the next line's start are the
        // same index, and this flag tells them apart. After a real line break the indexes differ,
        // so it stays false.
        Assert.Equal(x > 0 && l.Wrapped, f.Editor.CaretAtLineEnd);
        AssertShowsTheCaret(f);
    }

    [Fact]
    public void TypingWrapsAtTheWidthAndUpDownGoByShownLines()
    {
        var f = Notes(4);
        InputScript.Type(Latin);
        var lines = f.ShownLines!;
        Assert.True(lines.Count >= 3, $"{lines.Count} lines");
        Assert.All(lines, l => Assert.True(l.Width <= 300.01f, $"a line {l.Width} wide"));
        Assert.Equal(lines.Count - 1, f.Editor.CaretLine);
        // The text has no line break, so Up, Home and End can only be going by the wrapped lines.
        InputScript.Tap(Key.Up);
        Assert.Equal(lines.Count - 2, f.Editor.CaretLine);
        InputScript.Tap(Key.Home);
        Assert.Equal(lines[^2].Start, f.CaretPosition);
        InputScript.Tap(Key.End, shift: true);
        Assert.Equal(Latin[lines[^2].Start..lines[^2].End], f.SelectedText);
        AssertShowsTheCaret(f);
    }

    [Fact]
    public void ATallTextScrollsToTheCaretAndWithTheWheel()
    {
        // Half a line of extra height must not count: two whole lines fit, so with the caret at
        // the end the view starts at count - 2.
        var f = Notes(2.5f);
        InputScript.Type(Latin + "\n" + Cjk);
        int count = f.ShownLines!.Count;
        Assert.Equal(2, f.VisibleLineCount);
        Assert.Equal(count - 2, f.FirstVisibleLine);
        AssertShowsTheCaret(f);

        // Up to the first line brings the view with it.
        for (int i = 0; i < count; i++) InputScript.Tap(Key.Up);
        // Reaching the first line takes count - 1 taps; the one left over moves the caret to the
        // start of the text.
        Assert.Equal((0, 0), (f.CaretPosition, f.FirstVisibleLine));
        AssertShowsTheCaret(f);

        // The wheel scrolls without moving the caret, no further than the last line.
        var middle = InputScript.PointOf(f.TextComponent!.RectTransform!);
        InputScript.Scroll(middle, -1);
        // One wheel step is three lines, capped where the last two lines fill the view: 8 lines
        // give 3, 4 lines give 2.
        Assert.Equal(Math.Min(3, count - 2), f.FirstVisibleLine);
        InputScript.Scroll(middle, -20);
        Assert.Equal(count - 2, f.FirstVisibleLine);
        Assert.Equal(0, f.CaretPosition);
        // A point on the first line in view must map to that line's index, not to the start of the
        // text.
        Assert.Equal(f.ShownLines[count - 2].Start, f.IndexAt(OnLine(f, 0, 0.001f)));

        // Typing brings the caret back into view.
        InputScript.Type("x");
        Assert.Equal(0, f.FirstVisibleLine);
        AssertShowsTheCaret(f);

        // A drag below the last line in view scrolls on and selects.
        var top = OnLine(f, 0, 0.001f);
        // The pointer stops 200 below its start, under the field's lower edge, and stays down so
        // that the scrolled view and the selection can be read during the drag.
        InputScript.Drag(top, top + new Vector2(150, -200), steps: 4, release: false);
        Assert.True(f.FirstVisibleLine > 0, "the view followed the drag");
        Assert.True(f.SelectedText.Length > 0);
        // The selection runs through the whole view, with one rectangle per line.
        Assert.Equal(f.VisibleLineCount, f.SelectionRects.Count);
    }

    [Fact]
    public void TheWheelGoesOnToWhatHoldsAFieldThatFits()
    {
        var holder = UiWorld.Box(world.Root, "holder", Vector2.Zero, new(600, 600));
        var recorder = holder.SceneObject.AddComponent<EventRouting.PointerRecorder>();
        var f = Notes(4, holder.SceneObject);
        // One line in a field four lines tall leaves nothing to scroll, so the wheel event must go
        // on to the holder.
        f.Text = "short";
        InputScript.Scroll(InputScript.PointOf(f.TextComponent!.RectTransform!), -1);
        Assert.Equal(["holder:scroll"], recorder.Log.Where(e => e.EndsWith(":scroll", StringComparison.Ordinal)));
        Assert.Equal(0, f.FirstVisibleLine);
    }
}

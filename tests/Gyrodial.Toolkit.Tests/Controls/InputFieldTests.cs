using Gyrodial.Toolkit.Tests.EventRouting;

namespace Gyrodial.Toolkit.Tests.Controls;

public sealed class InputFieldTests
{
    readonly UiWorld world = new();
    readonly List<string> changes = new(), ends = new();

    InputField Build(ContentType type = ContentType.Standard, int limit = 0, LineType lines = LineType.SingleLine)
    {
        var rt = UiWorld.Box(world.Root, "field", Vector2.Zero, new(400, 40));
        var label = RectTransform.Create("text", rt.SceneObject);
        label.Stretch();
        var text = label.SceneObject.AddComponent<Toolkit.Text>();
        text.Alignment = TextAnchor.MiddleLeft;
        var f = rt.SceneObject.AddComponent<InputField>();
        f.TextComponent = text;
        f.ContentType = type;
        f.CharacterLimit = limit;
        f.LineType = lines;
        f.OnValueChanged.AddListener(changes.Add);
        f.OnEndEdit.AddListener(ends.Add);
        world.Engine.Step();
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
        foreach (char c in typed) InputScript.Type(c.ToString());
        Assert.Equal(expected, f.Text);
    }

    [Fact]
    public void NothingGoesBeforeTheMinusSign()
    {
        var f = Build(ContentType.IntegerNumber);
        InputScript.Type("-5");
        InputScript.Tap(Key.Home);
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
        Assert.Equal(shown, f.TextComponent!.Value);
        Assert.Equal("12345", f.Text);
    }

    [Fact]
    public void TypingReplacesTheSelection()
    {
        var f = Build();
        InputScript.Type("hello");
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
        InputScript.Click(UiWorld.Screen(0, 300));
        Assert.False(f.IsFocused);
        Assert.Equal(["x"], ends);
    }

    [Fact]
    public void ClickAndDragPlaceTheCaretAndSelect()
    {
        var f = Build();
        f.Text = "abcdefgh";
        InputScript.Click(UiWorld.Screen(300, 300)); // leave the field
        var rt = f.TextComponent!.RectTransform!;
        var left = InputScript.PointOf(rt, 0f, 0.5f) + new Vector2(1, 0);
        InputScript.Click(left);
        Assert.True(f.IsFocused);
        Assert.Equal(0, f.CaretPosition);
        InputScript.Drag(left, InputScript.PointOf(rt, 0.95f, 0.5f), steps: 5);
        Assert.Equal("abcdefgh", f.SelectedText);
    }

    [Fact]
    public void TheCaretBlinks()
    {
        var f = Build();
        var seen = new HashSet<bool>();
        for (int i = 0; i < 90; i++)
        {
            world.Engine.Step();
            seen.Add(f.CaretVisible);
        }
        Assert.Equal(2, seen.Count);
    }
}

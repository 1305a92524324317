/*
 * Covers the number pad: how keys build the entry, how OK checks it against the range, and how the
 * result reaches the caller. OpenPad opens a pad whose callback appends to a list, so a test can
 * see both whether and with what number it was called. Press calls the key handlers directly for
 * the entry rules, while one test uses real clicks and a keyboard key to prove that the template
 * is wired to them.
 */
namespace Gyrodial.Tests.compass.options;

using Compass = GyrodialApp.Compass;

public class NumKeyPadTests : PanelTest
{
    NumKeyPad OpenPad(int min, int max, List<int> got)
    {
        var pad = Open<NumKeyPad>();
        pad.SetTitle("设置偏移");
        // The first argument does not become the entry: the tests below find "0" on a newly opened
        // pad.
        pad.SetItem(17, min, max, got.Add);
        Step();
        return pad;
    }

    /// <summary>Presses keys by a script: digits, B for backspace, C for clear.</summary>
    static void Press(NumKeyPad pad, string keys)
    {
        foreach (char k in keys)
        {
            switch (k)
            {
                case 'B': pad.OnButtonBackspace(); break;
                case 'C': pad.OnButtonClear(); break;
                default:
                    // Anything but B and C is taken as the ending of a handler name, so '7' calls
                    // OnButtonNum7. GetMethod finds only public methods here, and a missing one
                    // makes the test throw.
                    typeof(NumKeyPad).GetMethod("OnButtonNum" + k)!.Invoke(pad, null);
                    break;
            }
        }
    }

    /// <summary>
    /// A digit replaces a lone zero, an eighth digit is ignored, and removing the last digit leaves
    /// "0", not an empty text. In "9999999B1" the backspace leaves six nines, so the 1 fits again
    /// and gives 9999991.
    /// </summary>
    [Theory]
    [InlineData("123B4", "124")]
    [InlineData("05", "5")]
    [InlineData("000", "0")]
    [InlineData("12345678", "1234567")]
    [InlineData("9999999B1", "9999991")]
    [InlineData("B", "0")]
    [InlineData("7B", "0")]
    [InlineData("73C", "0")]
    [InlineData("42C8", "8")]
    [InlineData("10B0", "10")]
    public void EntryFollowsTheKeys(string keys, string entry)
    {
        var pad = OpenPad(0, 9999999, new List<int>());
        Assert.Equal("0", pad.TxtSpeed!.Value);
        Press(pad, keys);
        Assert.Equal(entry, pad.TxtSpeed.Value);
    }

    [Fact]
    public void SetItemShowsTitleRangeAndAFreshEntry()
    {
        var pad = OpenPad(-30, 30, new List<int>());
        Assert.Equal("设置偏移", pad.textCaption!.Value);
        Assert.Equal("设置范围为-30至30", pad.textBottom!.Value);
        Assert.Equal("0", pad.TxtSpeed!.Value);
    }

    // Entry, range, and whether OK hands the number over (and closes) or shows the range.
    [Theory]
    [InlineData("124", 0, 359, true)]
    [InlineData("359", 0, 359, true)]
    [InlineData("0", 0, 359, true)]
    [InlineData("360", 0, 359, false)]
    [InlineData("5", 10, 20, false)]
    [InlineData("9999999", 0, 1000000, false)]
    public void OKChecksTheRange(string keys, int min, int max, bool accepted)
    {
        // Both bounds are inclusive: 359 passes in 0 to 359 and 360 does not. A refused number
        // must not reach the callback, and the pad stays open with the entry kept so the user can
        // correct it.
        var got = new List<int>();
        var pad = OpenPad(min, max, got);
        Press(pad, keys);
        pad.OnButtonOK();
        Step();
        if (accepted)
        {
            Assert.Equal([int.Parse(keys)], got);
            Assert.True(pad.IsDestroyed);
            Assert.Empty(FloatTips());
        }
        else
        {
            Assert.Empty(got);
            Assert.False(pad.IsDestroyed);
            Assert.Equal(keys, pad.TxtSpeed!.Value);
            Assert.Equal([$"设置范围为{min}至{max}。"], FloatTips());
        }
    }

    [Fact]
    public void PadButtonsAndKeyboardWorkThroughTheTemplate()
    {
        var got = new List<int>();
        var pad = OpenPad(0, 500, got);
        // The entry runs 4, 42, 4 after the backspace, then 47 with the keyboard's 7.
        Click(pad, "ButtonNum4");
        Click(pad, "ButtonNum2");
        Click(pad, "ButtonBackspace");
        InputScript.Tap(Key.D7);
        Assert.Equal("47", pad.TxtSpeed!.Value);
        Click(pad, "ButtonHowTo");
        // This is the same tip that a refused OK shows; asking for it must neither close the pad
        // nor change the entry.
        Assert.Equal(["设置范围为0至500。"], FloatTips());
        Click(pad, "ButtonOK");
        Assert.Equal([47], got);
        Assert.True(pad.IsDestroyed);
    }

    [Fact]
    public void OKWithoutACallbackJustCloses()
    {
        var pad = Open<NumKeyPad>();
        // A null callback is allowed: a number within range closes the pad and is reported to
        // nobody.
        pad.SetItem(0, 0, 10, null);
        pad.OnButtonNum3();
        pad.OnButtonOK();
        Step();
        Assert.True(pad.IsDestroyed);
    }
}

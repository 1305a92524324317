/*
 * Checks how the palette text becomes colours and how the theme panel's grid offers them.
 * ParsePalette is tested alone first, and its result on the packaged palette then serves as the
 * expected content of the grid. A pick writes the background option at once, but it reaches the
 * preference file only when the panel closes, and the tests hold those two moments apart.
 */
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.shell.options;

public class ThemePanelTests : DialogTest
{
    public ThemePanelTests() => Open();

    /// <summary>
    /// Each entry is the text, the expected colours and the number of warnings. In "#FFF #12345
    /// #1234567 #00FF00" the pieces have 3, 5, 7 and 6 digits, so three are skipped. "-10000",
    /// "+FFFFF" and "0x1234" are six characters long but must fail as well, so checking the length
    /// and then parsing a number would not be enough.
    /// </summary>
    public static TheoryData<string, string[], int> Palettes => new()
    {
        { "#FF0000#00FF00", ["FF0000", "00FF00"], 0 },
        { "#FF8000 #0B6E4F\n\n#1A1512", ["FF8000", "0B6E4F", "1A1512"], 0 },
        { "", [], 0 },
        { "\n\n", [], 0 },
        { "FF8000", ["FF8000"], 0 },
        { "#ff8000\r\n#00a0e9 ", ["FF8000", "00A0E9"], 0 },
        // Pieces that are not six hex digits are skipped, each with a warning.
        { "#GG0000 #00FF00", ["00FF00"], 1 },
        { "#FFF #12345 #1234567 #00FF00", ["00FF00"], 3 },
        { "#朱砂 #B8291C", ["B8291C"], 1 },
        { "#-10000 #+FFFFF #0x1234", [], 3 },
    };

    [Theory]
    [MemberData(nameof(Palettes))]
    public void ThePaletteTextGivesItsColoursInOrder(string text, string[] expected, int warnings)
    {
        var colors = ThemePanel.ParsePalette(text);
        // HexOf writes capitals, so "#ff8000" is expected as FF8000. It leaves out alpha, which is
        // why alpha is checked separately.
        Assert.Equal(expected, colors.Select(ColorPanel.HexOf));
        Assert.All(colors, c => Assert.Equal(1f, c.A));
        Assert.Equal(warnings, Warnings.Count(w => w.Contains("palette piece", StringComparison.Ordinal)));
    }

    [Fact]
    public void ThePieceFF8000IsRedOneGreen128BlueNone()
    {
        var c = ThemePanel.StrHex2Color("FF8000");
        // FF is 255, giving 1, and 80 is 128, giving 128/255, which is slightly more than a half.
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 1f), c);
    }

    [Fact]
    public void ThePackagedPaletteFillsTheGridWithTheCustomButtonLast()
    {
        var panel = Show<ThemePanel>();
        Settle();
        var expected = ThemePanel.ParsePalette(Resources.LoadText(ThemePanel.PALETTE)!);
        Assert.True(expected.Count >= 12);
        Assert.Equal(expected, panel.ListSrc.Select(b => b.color));
        var grid = panel.transformContainer!;
        Assert.Same(panel.prefabDefine, grid.Children[^1]);
        // The extra one is the custom button. Hidden children are not counted.
        Assert.Equal(expected.Count + 1, grid.Children.Count(c => c.ActiveSelf));
        Assert.DoesNotContain(Warnings, w => w.Contains("palette", StringComparison.Ordinal));
        // The default colour is in the palette and marked as the current pick.
        Assert.Equal([ColorPanel.HexOf(Option.DEFAULT_BG_COLOR)], panel.ListSrc.Where(b => b.objSelected!.ActiveSelf).Select(b => ColorPanel.HexOf(b.color)));
    }

    [Fact]
    public void APickPaintsAtOnceAndClosingStoresIt()
    {
        var panel = Show<ThemePanel>();
        Settle();
        var pick = panel.ListSrc[3];
        InputScript.Click(pick.RectTransform!);

        Assert.Equal(pick.color, Global.Get<Color>(Option.VAR_BG_COLOR));
        Assert.Equal([pick], panel.ListSrc.Where(b => b.objSelected!.ActiveSelf));
        // Not flushed yet: a crash now would keep the old colour.
        Assert.DoesNotContain(Utils.ColorToStr(pick.color), StoredColor());

        Click(panel, "ButtonClose");
        Engine.Current.Step();
        // Closing has written the file, so the restart below can bring the pick back.
        Assert.Contains(Utils.ColorToStr(pick.color), StoredColor());
        Restart();
        _ = UISystem.instance;
        Assert.Equal(ColorPanel.HexOf(pick.color), ColorPanel.HexOf(Global.Get<Color>(Option.VAR_BG_COLOR)));
    }

    /// <summary>
    /// Gives the whole preference file as text, or an empty string while no file exists, so the
    /// check before closing also works when nothing has been stored yet.
    /// </summary>
    string StoredColor()
    {
        var file = AppPaths.PreferenceFile;
        return File.Exists(file) ? File.ReadAllText(file) : "";
    }

    [Fact]
    public void TheCustomButtonOpensTheMixer()
    {
        var panel = Show<ThemePanel>();
        Settle();
        InputScript.Click(panel.prefabDefine!.RectTransform!);
        Settle();
        Assert.IsType<ColorPanel>(BasePanel.stackPanels[0]);
    }
}

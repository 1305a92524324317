/*
 * Checks that caret lines from TextLayout.LayoutLines agree with the glyphs that TextLayout.Layout
 * places for the same text and settings. The theory lays each sample out both ways, then walks the
 * lines and the glyph list together. The two facts cover an empty text and a character made of two
 * UTF-16 units. The tests share the fixture's font library and the settings from Box.
 */
namespace Gyrodial.Toolkit.Tests.Text;

/// <summary>The lines an editor puts its caret on are the lines the label draws.</summary>
[Collection("Text")]
public class TextLinesTests(FontFixture fixture)
{
    readonly FontLibrary fonts = fixture.Fonts;

    /// <summary>
    /// FontSize has to match the literal 30 used in the metric and glyph lookups below. RichText is
    /// off, so every character of a sample counts as text and string indices can be compared
    /// directly.
    /// </summary>
    static TextSettings Box(float width, TextAnchor alignment) => new()
    {
        FontSize = 30, Width = width, Height = 1000, Alignment = alignment, RichText = false,
        VerticalOverflow = VerticalWrapMode.Overflow,
    };

    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog again and again", 200, TextAnchor.UpperLeft)]
    [InlineData("坐山正北二十四山，向首正南。罗盘天池指针轻轻摆动", 150, TextAnchor.UpperLeft)]
    [InlineData("Mixed 中文 and Latin words 混排的文字 wrap together", 180, TextAnchor.UpperCenter)]
    [InlineData("line one\nline two is longer than the box\n\nend\n", 160, TextAnchor.UpperRight)]
    [InlineData("a\r\nbc\rd", 1000, TextAnchor.UpperLeft)]
    [InlineData("Averyveryverylongwordthatcannotbreak", 120, TextAnchor.UpperLeft)]
    public void TheLinesAreTheLabelsLinesAndTheCaretPlacesItsGlyphs(string text, float width, TextAnchor alignment)
    {
        var settings = Box(width, alignment);
        var lines = TextLayout.LayoutLines(text, settings, fonts);
        var drawn = TextLayout.Layout(text, settings, fonts);
        Assert.Equal(drawn.LineCount, lines.Count);

        // The lines cover the text in order; between two lines is a wrap or one line break.
        Assert.Equal(0, lines[0].Start);
        Assert.Equal(text.Length, lines[^1].End);
        for (int i = 0; i + 1 < lines.Count; i++)
        {
            // After a wrap the next line starts exactly where this one ended, so even the space at
            // a wrap belongs to a line. For "a\r\nbc\rd" the lines are 0..1, 3..5 and 6..7, which
            // leaves "\r\n" and "\r" between them.
            var between = text[lines[i].End..lines[i + 1].Start];
            Assert.True(lines[i].Wrapped ? between.Length == 0 : between is "\n" or "\r\n" or "\r", $"between lines {i} and {i + 1}: '{between}'");
        }

        // Each drawn glyph stands at its character's caret place, on its line.
        float lineHeight = fonts.GetMetrics(30).LineHeight;
        int g = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Assert.Equal(i * lineHeight, line.Top, 3);
            for (int k = line.Start; k < line.End; k++)
            {
                // White space yields no glyph, so g must not advance here; otherwise each later
                // character would be compared with its neighbour's glyph.
                if (char.IsWhiteSpace(text[k])) continue;
                var glyph = drawn.Glyphs[g++];
                Assert.Equal(line.XOf(k) + fonts.GetGlyph(text[k], 30, false).OffsetX, glyph.Local.X, 2);
                // Y grows downwards from the top of the text, so dividing the glyph's centre by
                // the line height and rounding down gives its line number.
                Assert.Equal(i, (int)MathF.Floor(glyph.Local.Center.Y / lineHeight));
            }
        }
        // Ending exactly at the count shows that no glyph was drawn beyond those matched to a
        // character.
        Assert.Equal(drawn.Glyphs.Count, g);
    }

    [Fact]
    public void AnEmptyTextHasOneEmptyLine()
    {
        var lines = TextLayout.LayoutLines("", Box(100, TextAnchor.UpperLeft), fonts);
        var line = Assert.Single(lines);
        Assert.Equal((0, 0, false), (line.Start, line.End, line.Wrapped));
        Assert.Equal(fonts.GetMetrics(30).LineHeight, line.Height, 3);
    }

    [Fact]
    public void TheCaretNeverStandsInsideASurrogatePair()
    {
        var lines = TextLayout.LayoutLines("a😀b", Box(1000, TextAnchor.UpperLeft), fonts);
        var line = Assert.Single(lines);
        // The string has four UTF-16 units: a at 0, the pair at 1 and 2, b at 3. Index 2 would
        // split the pair, so the sweep tries each whole x from 0 to just past the end at index 4.
        for (float x = 0; x < line.XOf(4) + 10; x += 1) Assert.NotEqual(2, line.IndexAt(x, "a😀b"));
    }
}

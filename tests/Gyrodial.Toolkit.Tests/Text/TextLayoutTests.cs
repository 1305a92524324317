/*
 * Checks text layout against measurements from the same font library, so expected sizes come from
 * glyph advances and line metrics and not from fixed numbers. Most tests vary the settings from
 * Box, lay text out through Lay, and compare glyph rectangles and totals with Advance and
 * LineHeight; Y grows downwards. Equal calls to Lay can return one shared cached result, so a test
 * must not change what it gets back. The timing test loads a library of its own, so that its first
 * pass has glyphs to rasterise.
 */
using Xunit.Abstractions;

namespace Gyrodial.Toolkit.Tests.Text;

/// <summary>
/// Members of an xUnit collection run one after another and share one FontFixture. The order
/// matters because the layout cache is reached through static calls: a ClearCache landing between
/// the two layouts of the reuse test would break its Same check.
/// </summary>
[Collection("Text")]
public class TextLayoutTests(FontFixture fixture, ITestOutputHelper output)
{
    readonly FontLibrary fonts = fixture.Fonts;

    /// <summary>
    /// The default of 1000 units leaves short strings at size 30 unwrapped, so a test that wants
    /// wrapping or truncation has to pass a smaller box.
    /// </summary>
    static TextSettings Box(float width = 1000, float height = 1000) => new()
    {
        FontSize = 30, Width = width, Height = height, Color = Color.White,
    };

    TextLayoutResult Lay(string text, TextSettings s) => TextLayout.Layout(text, s, fonts);

    /// <summary>
    /// Sums by code point, so a surrogate pair counts once. It adds no kerning and reads tags as
    /// plain characters, so pass it only the visible text; the width checks hold as long as layout
    /// also moves the pen by advances alone.
    /// </summary>
    float Advance(string text, float size = 30, bool bold = false) =>
        text.EnumerateRunes().Sum(r => fonts.GetGlyph(r.Value, size, bold).Advance);

    /// <summary>
    /// Valid for size 30 only, the size Box sets; text with size tags needs the metrics of its own
    /// sizes.
    /// </summary>
    float LineHeight => fonts.GetMetrics(30).LineHeight;

    /// <summary>The line each drawn glyph falls on, from its centre (one size throughout).</summary>
    int[] LineOf(TextLayoutResult r) => r.Glyphs.Select(g => (int)MathF.Floor(g.Local.Center.Y / LineHeight)).ToArray();

    /// <summary>The drawn text split into its lines, "|" between them.</summary>
    string Lines(string text, TextLayoutResult r)
    {
        // Whitespace yields no glyph, so the nth visible character pairs with the nth glyph. The
        // count check guards that pairing, which tags in the text would break.
        var ink = text.Where(c => !char.IsWhiteSpace(c)).ToArray();
        Assert.Equal(ink.Length, r.Glyphs.Count);
        var lines = LineOf(r);
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < ink.Length; i++)
        {
            // A change of line index marks a wrap. Spaces are gone by now, so "hello world" reads
            // "helloworld" on one line and "hello|world" on two.
            if (i > 0 && lines[i] != lines[i - 1]) sb.Append('|');
            sb.Append(ink[i]);
        }
        return sb.ToString();
    }

    [Fact]
    public void A_CJK_string_is_as_wide_as_its_advances()
    {
        const string text = "坐山正北二十四山";
        var r = Lay(text, Box() with { HorizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Equal(Advance(text), r.PreferredWidth, 3);
        Assert.Equal(r.PreferredWidth, r.TextWidth, 3);
        Assert.Equal(1, r.LineCount);
        Assert.Equal(LineHeight, r.PreferredHeight, 3);
        // glyphs march left to right, each at its pen position
        float pen = 0;
        for (int i = 0; i < text.Length; i++)
        {
            var g = fonts.GetGlyph(text[i], 30, false);
            // Local.X is the left edge of the drawn glyph, not the pen, hence the added OffsetX.
            Assert.Equal(pen + g.OffsetX, r.Glyphs[i].Local.X, 3);
            pen += g.Advance;
        }
    }

    [Fact]
    public void A_size_tag_scales_the_glyph()
    {
        var normal = Lay("中", Box());
        var doubled = Lay("<size=60>中</size>", Box());
        Assert.Equal(2 * normal.PreferredWidth, doubled.PreferredWidth, 3);
        // Advances double exactly, but the drawn rectangle follows the raster, so its height gets
        // a tolerance.
        Assert.InRange(doubled.Glyphs[0].Local.Height / normal.Glyphs[0].Local.Height, 1.9f, 2.1f);
        Assert.Equal(2 * normal.PreferredHeight, doubled.PreferredHeight, 3);
        // a glyph at size 30 is about 30 units tall
        Assert.InRange(normal.Glyphs[0].Local.Height, 22f, 31f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(0.4f)]
    public void The_canvas_scale_changes_the_raster_not_the_size(float pixelsPerUnit)
    {
        var one = Lay("风水abc", Box());
        var scaled = Lay("风水abc", Box() with { PixelsPerUnit = pixelsPerUnit });
        Assert.Equal(one.PreferredWidth, scaled.PreferredWidth, 3);
        // At scale 0.4 a raster pixel covers 2.5 units, so the slack grows to 1.5 / 0.4 = 3.75.
        // Above scale 1 the Min holds it at 1.5, since the unscaled layout being compared has its
        // own rounding.
        float slack = 1.5f / MathF.Min(1, pixelsPerUnit); // about a raster pixel, in units
        for (int i = 0; i < one.Glyphs.Count; i++)
        {
            Assert.InRange(scaled.Glyphs[i].Local.Height, one.Glyphs[i].Local.Height - slack, one.Glyphs[i].Local.Height + slack);
            Assert.InRange(scaled.Glyphs[i].Local.Y, one.Glyphs[i].Local.Y - slack, one.Glyphs[i].Local.Y + slack);
        }
    }

    [Theory]
    [InlineData("注销帐号 Account")]
    [InlineData("abc")]
    public void Bold_is_at_least_as_wide(string text)
    {
        var regular = Lay(text, Box());
        var bold = Lay("<b>" + text + "</b>", Box());
        var boldSetting = Lay(text, Box() with { Bold = true });
        Assert.True(bold.PreferredWidth >= regular.PreferredWidth);
        Assert.Equal(bold.PreferredWidth, boldSetting.PreferredWidth, 3);
        // Different atlas coordinates show that bold draws another glyph image; the width check
        // alone would pass if bold fell back to regular.
        Assert.NotEqual(regular.Glyphs[0].Uv, bold.Glyphs[0].Uv);
    }

    [Fact]
    public void Tag_colours_reach_the_glyphs()
    {
        var r = Lay("a<color=#f00>b<color=green>c</color></color>d", Box());
        Assert.Equal([Color.White, Color.Red, (Color)new Color32(0, 128, 0, 255), Color.White], r.Glyphs.Select(g => g.Color));
        var plain = Lay("a<b>b</b>", Box() with { RichText = false });
        // With rich text off the tags are drawn too: a, three characters of opening tag, b, and
        // four of closing tag make 9 glyphs.
        Assert.Equal(9, plain.Glyphs.Count);
    }

    // Width in CJK cells (30 units each) plus a little; the expected lines split by "|".
    [Theory]
    [InlineData("一二三四五六七八", 4, "一二三四|五六七八")]
    [InlineData("一二三四五六七", 3, "一二三|四五六|七")]
    // no line begins with closing punctuation: the character before it moves down too
    [InlineData("一二三，四五", 3, "一二|三，四|五")]
    [InlineData("一二三。」四", 3, "一二|三。」|四")]
    [InlineData("甲乙丙！丁", 3, "甲乙|丙！丁")]
    // no line ends with opening punctuation
    [InlineData("一二「三四", 3, "一二|「三四")]
    [InlineData("一二《三》", 3, "一二|《三》")]
    // CJK next to Latin breaks too, but a Latin word stays whole
    [InlineData("四库abc", 3, "四库|abc")]
    public void CJK_wraps_per_character_with_punctuation_rules(string text, int cells, string expected)
    {
        // The extra half unit keeps float rounding from pushing out a character that just fits.
        // With 3 cells, "一二三，四五" would put the comma first on line two, so 三 moves down with it,
        // giving "一二|三，四|五".
        float w = Advance("一") * cells + 0.5f;
        var r = Lay(text, Box(w));
        Assert.Equal(expected, Lines(text, r));
        Assert.Equal(expected.Split('|').Length, r.LineCount);
        Assert.True(r.TextWidth <= w);
        // PreferredWidth measures the text unwrapped, so it exceeds the box even though every
        // wrapped line fits.
        Assert.True(r.PreferredWidth > w);
    }

    [Theory]
    [InlineData("hello world foo", "hello world", "helloworld|foo")]
    [InlineData("hello world foo", "world", "hello|world|foo")]
    [InlineData("mmmmmmmmmmmm", "mmmmm", "mmmmm|mmmmm|mm")] // a word longer than the line breaks by character
    [InlineData("ab mmmmmmmmmm", "mmmmm", "ab|mmmmm|mmmmm")]
    [InlineData("ID:42 Feng", "ID:42 Fe", "ID:42|Feng")]
    public void Latin_wraps_at_spaces(string text, string fits, string expected)
    {
        // The box is sized from a string that should just fit. "ID:42 Fe" leaves room for half of
        // the last word, which must still move down whole.
        float w = Advance(fits) + 0.1f;
        var r = Lay(text, Box(w));
        Assert.Equal(expected, Lines(text, r));
        Assert.True(r.TextWidth <= w);
    }

    [Fact]
    public void A_wrapped_line_does_not_count_its_trailing_space()
    {
        // The box has room for "hello w", so "world" wraps while the space before it would still
        // fit. Were that space counted, the final o, glyph 4, would sit one space further left
        // than expected.
        var r = Lay("hello world", Box(Advance("hello w")) with { Alignment = TextAnchor.UpperRight });
        Assert.Equal(2, r.LineCount);
        // right-aligned: "hello" ends at the right edge, the space hangs past it
        var o = r.Glyphs[4];
        var g = fonts.GetGlyph('o', 30, false);
        Assert.Equal(Advance("hello w") - g.Advance + g.OffsetX, o.Local.X, 3);
    }

    /// <summary>
    /// A carriage return and line feed together make one break, and either alone makes one too. A
    /// trailing break opens an empty last line that counts at full height, so "a\n" is two lines.
    /// </summary>
    [Theory]
    [InlineData("a\nb\n\nc", 4)]
    [InlineData("a\r\nb", 2)]
    [InlineData("a\rb", 2)]
    [InlineData("a\n", 2)]
    [InlineData("\n", 2)]
    public void Explicit_breaks_start_lines(string text, int lines)
    {
        var r = Lay(text, Box());
        Assert.Equal(lines, r.LineCount);
        Assert.Equal(lines * LineHeight, r.PreferredHeight, 3);
        Assert.Equal(r.PreferredHeight, r.TextHeight, 3);
    }

    [Fact]
    public void Line_spacing_moves_the_lines_apart()
    {
        var one = Lay("上\n下", Box());
        var wide = Lay("上\n下", Box() with { LineSpacing = 1.5f });
        // The extra spacing applies to the gap between lines only: two lines at 1.5 take 2.5 line
        // heights, not 3, and the first line stays put.
        Assert.Equal(one.Glyphs[1].Local.Y + LineHeight * 0.5f, wide.Glyphs[1].Local.Y, 3);
        Assert.Equal(one.PreferredHeight + LineHeight * 0.5f, wide.PreferredHeight, 3);
    }

    [Fact]
    public void A_line_is_as_tall_as_its_largest_size()
    {
        var r = Lay("小<size=60>大</size>\n下", Box());
        Assert.Equal(fonts.GetMetrics(60).LineHeight + LineHeight, r.PreferredHeight, 3);
        // both glyphs of the first line share a baseline: their bottoms roughly agree
        float bottomSmall = r.Glyphs[0].Local.YMax, bottomBig = r.Glyphs[1].Local.YMax;
        Assert.InRange(bottomBig - bottomSmall, -1f, 8f);
        // With a shared baseline the small glyph starts lower by the difference of the two
        // ascents; the 2 units allow for where its ink begins.
        Assert.True(r.Glyphs[0].Local.Y > fonts.GetMetrics(60).Ascent - fonts.GetMetrics(30).Ascent - 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0)]
    [InlineData(TextAnchor.UpperRight, 1, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0, 1)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void Alignment_places_each_line_and_the_block(TextAnchor anchor, float fx, float fy)
    {
        const string text = "罗盘\n二十四山";
        var s = Box(300, 200);
        var left = Lay(text, s);
        var r = Lay(text, s with { Alignment = anchor });
        float[] widths = [Advance("罗盘"), Advance("二十四山")];
        // fx and fy are the share of free space placed before the text: 0, a half or all of it.
        // Vertically the block moves as one, while horizontally each line uses its own free width,
        // so the shorter first line shifts further.
        float dy = (200 - 2 * LineHeight) * fy;
        for (int i = 0; i < r.Glyphs.Count; i++)
        {
            // The line break draws no glyph, so indexes 0 and 1 are the first line and the rest
            // the second.
            int line = i < 2 ? 0 : 1;
            Assert.Equal(left.Glyphs[i].Local.X + (300 - widths[line]) * fx, r.Glyphs[i].Local.X, 3);
            Assert.Equal(left.Glyphs[i].Local.Y + dy, r.Glyphs[i].Local.Y, 3);
        }
    }

    /// <summary>
    /// A line stays only if its whole height fits: 2.0 line heights keep two lines, 1.99 keep one
    /// and 0.5 none. PreferredHeight still reports all four, so a caller can learn the height the
    /// full text needs.
    /// </summary>
    [Theory]
    [InlineData(2.5f, VerticalWrapMode.Truncate, 2)]
    [InlineData(2.0f, VerticalWrapMode.Truncate, 2)]
    [InlineData(1.99f, VerticalWrapMode.Truncate, 1)]
    [InlineData(0.5f, VerticalWrapMode.Truncate, 0)]
    [InlineData(2.5f, VerticalWrapMode.Overflow, 4)]
    public void Truncation_drops_lines_below_the_bottom(float linesHigh, VerticalWrapMode mode, int kept)
    {
        const string text = "一\n二\n三\n四";
        var r = Lay(text, Box(300, LineHeight * linesHigh) with { VerticalOverflow = mode });
        Assert.Equal(kept, r.LineCount);
        Assert.Equal(kept, r.Glyphs.Count);
        Assert.Equal(kept * LineHeight, r.TextHeight, 3);
        Assert.Equal(4 * LineHeight, r.PreferredHeight, 3);
        Assert.All(r.Glyphs, g => Assert.True(mode == VerticalWrapMode.Overflow || g.Local.YMax <= LineHeight * linesHigh));
    }

    [Fact]
    public void Overflow_keeps_long_lines_whole()
    {
        var r = Lay("一二三四五六", Box(50) with { HorizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Equal(1, r.LineCount);
        Assert.True(r.TextWidth > 50);
    }

    [Fact]
    public void A_symbol_lays_out_from_the_fallback_font()
    {
        var r = Lay("阴阳☯", Box());
        Assert.Equal(3, r.Glyphs.Count);
        // Matching atlas coordinates tie the third glyph to the one the library returns for
        // U+262F, the code point of ☯.
        Assert.Equal(fonts.GetGlyph(0x262F, 30, false).Uv, r.Glyphs[2].Uv);
        Assert.True(r.Glyphs[2].Local.Width > 10);
    }

    /// <summary>
    /// Covers missing text, non-finite, negative and zero numbers, an undefined enum value, lone
    /// surrogates, control and zero-width characters and a huge size tag. Layout must return finite
    /// numbers for each and not throw.
    /// </summary>
    public static TheoryData<string?, TextSettings> BadInput => new()
    {
        { null, Box() },
        { "", Box() },
        { "abc", Box() with { FontSize = float.NaN } },
        { "abc", Box() with { FontSize = -4 } },
        { "abc", Box() with { PixelsPerUnit = 0 } },
        { "abc", Box(-10, float.NaN) },
        { "abc", Box() with { LineSpacing = float.PositiveInfinity } },
        { "abc", Box() with { Alignment = (TextAnchor)99 } },
        { "<size=1e30>a</size>\uD800\u0000\t\u200B", Box() },
        { "a\uDBFF", Box() },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_lays_out_without_failing(string? text, TextSettings settings)
    {
        var r = TextLayout.Layout(text, settings, fonts);
        Assert.All(r.Glyphs, g => Assert.True(float.IsFinite(g.Local.X) && float.IsFinite(g.Local.Y)));
        Assert.True(float.IsFinite(r.PreferredWidth) && float.IsFinite(r.PreferredHeight));
    }

    [Fact]
    public void The_same_text_and_settings_reuse_the_layout()
    {
        // The cache matches settings by value, as each Box() call builds new ones. A width of 999
        // misses it even though these two characters would be placed the same.
        var a = Lay("缓存", Box());
        Assert.Same(a, Lay("缓存", Box()));
        Assert.NotSame(a, Lay("缓存", Box(999)));
    }

    [Fact]
    public void Measure_a_long_mixed_paragraph()
    {
        // Reports timings only; never asserts on them.
        using var lib = FontLibrary.Load(InstalledFonts.Set);
        // The fixed seed repeats the same paragraph on each run, so timings can be compared.
        var rnd = new Random(7);
        var sb = new System.Text.StringBuilder();
        const string words = "luopan compass facing sitting mountain degrees heading";
        var latin = words.Split(' ');
        while (sb.Length < 2000)
        {
            if (rnd.Next(4) == 0) sb.Append(' ').Append(latin[rnd.Next(latin.Length)]).Append(' ');
            else sb.Append((char)(0x4E00 + rnd.Next(3000)));
            if (rnd.Next(20) == 0) sb.Append('，');
        }
        // The last append may overshoot, as a word adds several characters at once, so the text is
        // cut to exactly 2000.
        var text = sb.ToString(0, 2000);
        var s = Box(600, 100000) with { PixelsPerUnit = 1.5f };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var first = TextLayout.Layout(text, s, lib);
        var tFirst = clock.Elapsed;
        // Drops finished layouts but leaves the library's glyphs, so the second timing covers
        // layout without rasterising. The third run skips this call in order to hit the cache.
        TextLayout.ClearCache();
        clock.Restart();
        var again = TextLayout.Layout(text, s, lib);
        var tAgain = clock.Elapsed;
        clock.Restart();
        TextLayout.Layout(text, s, lib);
        var tCached = clock.Elapsed;
        output.WriteLine($"2000 chars, {first.Glyphs.Count} glyphs, {first.LineCount} lines, {lib.Pages.Count} atlas page(s)");
        output.WriteLine($"first layout (rasterising): {tFirst.TotalMilliseconds:F1} ms");
        output.WriteLine($"repeat layout (glyphs cached, layout cache cleared): {tAgain.TotalMilliseconds:F2} ms");
        output.WriteLine($"repeat layout (layout cache hit): {tCached.TotalMilliseconds:F3} ms");
        Assert.Equal(first.Glyphs, again.Glyphs);
    }

    /// <summary>
    /// Each pair keeps its length and changes digits only, in the same positions. The 70 unit box
    /// makes the last row wrap, so digits are swapped on several lines.
    /// </summary>
    public static TheoryData<string, string, TextAnchor, bool, float, float, float> DigitChanges => new()
    {
        // before, after, alignment, bold, outline, pixels per unit, box width
        { "偏 +5.0°", "偏 +7.5°", TextAnchor.UpperLeft, false, 0, 1, 1000 },
        { "向乾 320.0°", "向乾 141.9°", TextAnchor.MiddleCenter, true, 0, 1.5f, 1000 },
        { "12345", "67890", TextAnchor.LowerRight, false, 2, 1, 1000 },
        { "1 2 3 4 5 6 7 8", "9 8 7 6 5 4 3 2", TextAnchor.UpperCenter, false, 0, 1, 70 },
    };

    [Theory]
    [MemberData(nameof(DigitChanges))]
    public void OtherDigitsPutInPlaceGiveTheLayoutALayoutWouldGive(string before, string after, TextAnchor alignment, bool bold, float outline, float pixelsPerUnit, float width)
    {
        var s = Box(width) with { Alignment = alignment, Bold = bold, Outline = outline, PixelsPerUnit = pixelsPerUnit };
        // Without inPlace the result is a separate layout. That matters because Lay may hand out
        // the cached object, which later calls with the same text would share.
        var patched = TextLayout.WithDigits(Lay(before, s), before, after, s, fonts);
        Assert.NotNull(patched);
        var fresh = Lay(after, s);
        Assert.Equal(fresh.Glyphs, patched.Glyphs);
        Assert.Equal((fresh.PreferredWidth, fresh.PreferredHeight, fresh.LineCount), (patched.PreferredWidth, patched.PreferredHeight, patched.LineCount));
        // A layout its caller alone holds is changed in place, and the cached one it came from is not.
        var back = TextLayout.WithDigits(patched, after, before, s, fonts, inPlace: true);
        Assert.Same(patched, back);
        // If the first patch had written into the cached layout, Lay would now return the new
        // digits and this comparison would fail.
        Assert.Equal(Lay(before, s).Glyphs, back!.Glyphs);
        Assert.Equal(fresh.Glyphs, Lay(after, s).Glyphs);
    }

    /// <summary>
    /// One row for each refusal: a changed sign, a changed length, tags in the text, and a line
    /// break. Null reports that no patch was made.
    /// </summary>
    [Theory]
    [InlineData("偏 +5.0°", "偏 −5.0°")]
    [InlineData("9.5", "10.5")]
    [InlineData("<b>12</b>", "<b>34</b>")]
    [InlineData("1\n2", "3\n4")]
    public void OnlyDigitsInPlainTextAreSwappedInPlace(string before, string after)
    {
        var s = Box();
        var previous = Lay(before, s);
        // Copied first because an in-place patch could write into this very list, and comparing it
        // with itself would prove nothing. The refusal has to come before any glyph is touched, or
        // the cached layout would be left half changed.
        var glyphs = previous.Glyphs.ToArray();
        Assert.Null(TextLayout.WithDigits(previous, before, after, s, fonts, inPlace: true));
        Assert.Equal(glyphs, previous.Glyphs);
    }
}

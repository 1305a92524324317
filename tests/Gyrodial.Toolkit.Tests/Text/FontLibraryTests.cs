/*
 * Tests FontLibrary from opening font files to drawing glyph images into texture pages. Plain
 * glyph lookups use the one library of FontFixture and share its cache, while tests that count
 * rasters, fill pages or need another FontSet load and dispose their own. A glyph comes back with
 * an advance, offsets and a Uv rectangle in its page; the Alpha helper turns that rectangle back
 * into pixels so that images can be compared. One test changes the static configuration behind
 * FontLibrary.Shared and puts it back at the end.
 */
namespace Gyrodial.Toolkit.Tests.Text;

[Collection("Text")]
public class FontLibraryTests(FontFixture fixture)
{
    /// <summary>
    /// Owned by the fixture, so no test here disposes it.
    /// </summary>
    readonly FontLibrary fonts = fixture.Fonts;

    [Fact]
    public void Finds_the_installed_fonts()
    {
        Assert.EndsWith("LXGWWenKai-Regular.ttf", fonts.TextFontPath);
        Assert.EndsWith("LXGWWenKai-Bold.ttf", fonts.BoldFontPath);
        Assert.EndsWith("DejaVuSans.ttf", fonts.SymbolFontPath);
    }

    [Theory]
    [InlineData(0x262F)] // ☯ is not in the Kai face
    [InlineData(0x2654)] // ♔
    public void A_symbol_missing_from_the_text_font_comes_from_the_symbol_font(int codepoint)
    {
        Assert.Equal(fonts.SymbolFontPath, fonts.FontPathFor(codepoint, bold: false));
        var g = fonts.GetGlyph(codepoint, 32, false);
        Assert.True(g.HasImage);
        Assert.True(g.Advance > 10);
    }

    /// <summary>
    /// Private-use characters, a negative number, a value one past U+10FFFF and a surrogate must
    /// all end in a drawn replacement, not in an exception.
    /// </summary>
    [Theory]
    [InlineData(0x10FFFD)] // private use, in no font
    [InlineData(0xE000)]
    [InlineData(-5)]
    [InlineData(0x110000)]
    [InlineData(0xD800)] // lone surrogate
    public void A_code_point_no_font_has_draws_a_replacement(int codepoint)
    {
        var g = fonts.GetGlyph(codepoint, 32, false);
        Assert.True(g.HasImage);
        Assert.True(g.Advance > 0);
    }

    [Theory]
    [InlineData(' ')]
    [InlineData(0x3000)] // ideographic space: an advance, no image
    [InlineData(0x00A0)]
    public void Spaces_advance_without_an_image(int codepoint)
    {
        var g = fonts.GetGlyph(codepoint, 32, false);
        Assert.False(g.HasImage);
        Assert.True(g.Advance > 0);
    }

    [Theory]
    [InlineData(24f)]
    [InlineData(30f)]
    [InlineData(100f)]
    [InlineData(300f)] // above the top raster size: scaled up
    public void Metrics_scale_linearly_with_size(float size)
    {
        var small = fonts.GetGlyph('中', 10, false);
        var big = fonts.GetGlyph('中', size, false);
        // Leads from size 10 to the tested size: 2.4 for 24 and 30 for 300. Dividing by it brings
        // the large ink box back to the scale of the small one.
        float k = size / 10;
        // Agreement to three decimals at a factor such as 2.4 leaves no room for advances rounded
        // to whole pixels.
        Assert.Equal(small.Advance * k, big.Advance, 3);
        Assert.Equal(fonts.GetMetrics(10).LineHeight * k, fonts.GetMetrics(size).LineHeight, 3);
        // ink boxes come from different raster sizes, so agree only to about a pixel of the smaller one
        Assert.InRange(big.Height / k, small.Height - 1.5f, small.Height + 1.5f);
        Assert.InRange(big.OffsetY / k, small.OffsetY - 1.5f, small.OffsetY + 1.5f);
    }

    [Fact]
    public void A_CJK_glyph_is_about_its_pixel_size_and_sits_inside_the_line()
    {
        var g = fonts.GetGlyph('国', 30, false);
        var m = fonts.GetMetrics(30);
        // A CJK character is about as wide as the font size, so its advance is 30, give or take
        // one.
        Assert.InRange(g.Advance, 29f, 31f);
        Assert.InRange(g.Height, 22f, 31f);
        // OffsetY counts down from the top of the line and the baseline lies at Ascent, so OffsetY
        // + Height is the lower edge of the ink. It may pass the line's bottom by half a pixel.
        Assert.True(g.OffsetY >= 0 && g.OffsetY + g.Height <= m.Ascent + m.Descent + 0.5f);
        // 'g' descends below the baseline, 'A' does not
        var gee = fonts.GetGlyph('g', 30, false);
        var a = fonts.GetGlyph('A', 30, false);
        Assert.True(gee.OffsetY + gee.Height > m.Ascent + 2);
        Assert.InRange(a.OffsetY + a.Height, m.Ascent - 1, m.Ascent + 1);
    }

    [Fact]
    public void The_atlas_grows_without_moving_earlier_glyphs()
    {
        // A library of its own, so that this test alone moves the raster count and the page
        // version.
        using var lib = FontLibrary.Load(InstalledFonts.Set);
        var first = lib.GetGlyph('坎', 48, false);
        var page = first.Page!;
        // Alpha returns a copy, so this keeps the image as it was before the page changes.
        var before = Alpha(page, first.Uv);
        int version = page.Version;
        int rasters = lib.RasterCount;

        var again = lib.GetGlyph('坎', 48, false);
        Assert.Equal(rasters, lib.RasterCount); // cached, not rasterised again
        Assert.Equal(version, page.Version);

        var added = lib.GetGlyph('离', 48, false);
        Assert.Equal(rasters + 1, lib.RasterCount);
        Assert.Equal(first.Uv, again.Uv);
        // Uv is a fraction of the page size, so it would change if the page were resized as well
        // as if the glyph moved.
        Assert.Equal(first.Uv, lib.GetGlyph('坎', 48, false).Uv);
        Assert.Same(page, added.Page);
        Assert.False(first.Uv.Overlaps(added.Uv));
        Assert.True(page.Version > version); // the GPU side is told to upload again
        Assert.Equal(before, Alpha(page, first.Uv));
        // Strong coverage inside the new rectangle shows that the glyph was really drawn there.
        Assert.Contains(Alpha(page, added.Uv), a => a > 200);
        // the page is white, coverage in alpha
        var px = page.GetPixel((int)(added.Uv.Center.X * page.Width), (int)(added.Uv.Center.Y * page.Height));
        // Colour must be white whether or not the centre of the glyph has ink; only alpha may
        // differ.
        Assert.Equal((255, 255, 255), (px.R, px.G, px.B));
    }

    [Fact]
    public void A_full_page_gets_a_successor()
    {
        using var lib = FontLibrary.Load(InstalledFonts.Set);
        // 192-pixel glyphs: a 1024 page holds a few dozen
        string text = string.Concat(Enumerable.Range(0x4E00, 80).Select(c => (char)c));
        // A square of 192 pixels fits about 5 times across 1024, so some 25 fill a page and 80
        // cannot share one.
        lib.Prefetch(text, 192, false);
        // The exact number depends on how tightly glyphs are packed, so only the overflow is
        // checked.
        Assert.True(lib.Pages.Count >= 2);
        var firsts = text.Select(c => lib.GetGlyph(c, 192, false)).ToList();
        Assert.All(firsts, g => Assert.True(g.HasImage));
        // no two glyphs share space on a page
        for (int i = 0; i < firsts.Count; i++)
            for (int j = i + 1; j < firsts.Count; j++)
                if (firsts[i].Page == firsts[j].Page) Assert.False(firsts[i].Uv.Overlaps(firsts[j].Uv));
    }

    [Fact]
    public unsafe void Rasterising_leaves_the_font_file_unmapped_from_memory()
    {
        // A CJK face is 20 MB; a few hundred glyphs spread over it would keep megabytes resident.
        using var lib = FontLibrary.Load(InstalledFonts.Set);
        // The step of 37 spreads 400 different characters from U+4E00 to U+87AB, so their outlines
        // are read from many parts of the file.
        lib.Prefetch(string.Concat(Enumerable.Range(0, 400).Select(i => (char)(0x4E00 + i * 37 % 20000))), 24, false);
        // Native is a pointer into the mapped font file, which is enough to find its mapping. The
        // 256 kB leave room for a few pages still in memory.
        Assert.InRange(ResidentKb((ulong)lib.TextFile.Native), 0, 256);
        // A later raster reads the released pages again.
        Assert.True(lib.GetGlyph('坎', 30, false).HasImage);
    }

    /// <summary>The resident size of the mapping that holds the address.</summary>
    static long ResidentKb(ulong address)
    {
        // True while the lines being read belong to the mapping that holds the address.
        bool mine = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A mapping starts with a line like 7f00-7f20 r--p 0 08:01 42 path; its details follow
            // as Name: value. The dash in the first word and the missing colon at its end tell the
            // two apart.
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
            {
                var range = parts[0].Split('-');
                // The bounds are hexadecimal and the end is exclusive. Setting the flag anew at
                // each header keeps the Rss of a neighbouring mapping from being returned.
                mine = Convert.ToUInt64(range[0], 16) <= address && address < Convert.ToUInt64(range[1], 16);
            }
            else if (mine && parts[0] == "Rss:")
                return long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        // Returning 0 here would let the caller's range check pass without having measured
        // anything.
        throw new InvalidOperationException("no mapping holds the font");
    }

    [Fact]
    public void Bold_is_a_different_and_heavier_image()
    {
        var regular = fonts.GetGlyph('永', 48, false);
        var bold = fonts.GetGlyph('永', 48, true);
        Assert.NotEqual(regular.Uv, bold.Uv);
        // The sum of alpha is the total ink, and thicker strokes cover more of it.
        Assert.True(Alpha(bold.Page!, bold.Uv).Sum(a => a) > Alpha(regular.Page!, regular.Uv).Sum(a => a));
    }

    /// <summary>
    /// NaN, zero, negative and infinite sizes give a glyph without image or advance instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_size_gives_an_empty_glyph(float size)
    {
        var g = fonts.GetGlyph('中', size, false);
        Assert.False(g.HasImage);
        Assert.Equal(0, g.Advance);
    }

    /// <summary>
    /// FontSet takes the regular file, an optional bold file and a list of symbol files. The last
    /// case shows that a missing second symbol file fails the load even though the first one
    /// exists.
    /// </summary>
    public static TheoryData<FontSet, FontRole> MissingFiles => new()
    {
        { new FontSet("/nonexistent/Kai.ttf"), FontRole.Regular },
        { new FontSet(InstalledFonts.Regular, null, ["/nonexistent/Sym.ttf"]), FontRole.Symbol },
        { new FontSet(InstalledFonts.Regular, "/nonexistent/KaiBold.ttf"), FontRole.Bold },
        { new FontSet(InstalledFonts.Regular, null, [InstalledFonts.Symbol, "/nonexistent/Second.ttf"]), FontRole.Symbol },
    };

    [Theory]
    [MemberData(nameof(MissingFiles))]
    public void A_file_of_the_set_that_does_not_exist_names_itself_and_its_role(FontSet set, FontRole role)
    {
        var e = Assert.Throws<FontMissingException>(() => FontLibrary.Load(set));
        Assert.Equal(role, e.Role);
        // The missing file differs from case to case, so only its folder is compared.
        Assert.StartsWith("/nonexistent/", e.Path);
        Assert.Contains(e.Path!, e.Message);
        Assert.Contains("does not exist", e.Message);
    }

    [Fact]
    public void A_configured_set_is_used_by_the_shared_library()
    {
        try
        {
            FontLibrary.Configure(null);
            Assert.Throws<FontMissingException>(() => FontLibrary.Shared); // nothing given: no silent default
            FontLibrary.Configure(new FontSet("/nonexistent/Kai.ttf"));
            // Configure accepted the missing path without complaint; the error comes when Shared
            // is read.
            var e = Assert.Throws<FontMissingException>(() => FontLibrary.Shared);
            Assert.Equal(FontRole.Regular, e.Role);
            // The symbol font serves as text font here because its path differs from the usual
            // one, and it shows that a failed load does not stop a later configuration.
            FontLibrary.Configure(new FontSet(InstalledFonts.Symbol));
            Assert.Equal(InstalledFonts.Symbol, FontLibrary.Shared.TextFontPath);
        }
        finally
        {
            // The configuration is static, so leaving the changed one would reach other tests that
            // use Shared.
            FontLibrary.Configure(InstalledFonts.Set);
        }
        // Shared had already loaded another set, so this also shows that a new configuration
        // replaces a loaded library.
        Assert.Equal(InstalledFonts.Regular, FontLibrary.Shared.TextFontPath);
    }

    /// <summary>
    /// From an empty file to one with a plausible start, each must give the same exception type
    /// with the path in it, not an error from the parser.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 12 })] // a collection
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })] // a directory of tables that are not there
    public void A_file_that_is_not_a_usable_font_is_a_clear_error(byte[] content)
    {
        // GetTempFileName already creates the file, so it has to be deleted even if writing fails.
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, content);
            var e = Assert.Throws<FontMissingException>(() => FontLibrary.Load(new FontSet(path)));
            Assert.Contains(path, e.Message);
            Assert.Equal(path, e.Path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<string, string> NotFontFiles => new()
    {
        { "folder", "is a folder" },
        { "fifo", "named pipe" },
        { "/dev/zero", "is a device" },
        { "huge", "MiB allowed" },
    };

    /// <summary>A FIFO would block the open and /dev/zero never ends: both are refused before reading.</summary>
    [Theory]
    [MemberData(nameof(NotFontFiles))]
    public async Task A_path_that_is_not_a_regular_font_file_says_what_it_is(string kind, string words)
    {
        var dir = Directory.CreateTempSubdirectory("fonts-").FullName;
        try
        {
            // The kinds folder, fifo and huge build their own entry in the temporary folder;
            // /dev/zero matches no arm and is used as the path itself.
            string path = kind switch
            {
                "folder" => Directory.CreateDirectory(Path.Combine(dir, "Kai.ttf")).FullName,
                "fifo" => MakeFifo(Path.Combine(dir, "Kai.ttf")),
                "huge" => Sparse(Path.Combine(dir, "Kai.ttf"), 65L * 1024 * 1024),
                _ => kind,
            };
            // Load is synchronous and could block for good, so it runs on a pool thread where the
            // test can stop waiting for it.
            var load = Task.Run(() => FontLibrary.Load(new FontSet(path)));
            // WhenAny returns whichever task ends first: if that is the 20 s delay, the check
            // fails instead of hanging the run.
            Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
            var e = await Assert.ThrowsAsync<FontMissingException>(() => load);
            Assert.Contains(path, e.Message);
            Assert.Contains(words, e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_set_without_bold_synthesises_it()
    {
        using var lib = FontLibrary.Load(new FontSet(InstalledFonts.Symbol));
        Assert.Null(lib.BoldFontPath);
        // The wider advance shows that bold is made from the regular face and is not just the same
        // glyph again.
        Assert.True(lib.GetGlyph('A', 32, true).Advance > lib.GetGlyph('A', 32, false).Advance);
    }

    [Theory]
    [InlineData(0x262F, InstalledFonts.Symbol)] // in both symbol faces: the first wins
    [InlineData(0x1D400, MathFont)] // 𝐀 only in the second
    [InlineData('国', InstalledFonts.Regular)]
    public void Symbol_faces_are_tried_in_order(int codepoint, string expected)
    {
        // The order of the list decides: U+262F is in both symbol faces and must come from the
        // first, U+1D400 falls through to the second, and the text font goes before both.
        using var lib = FontLibrary.Load(new FontSet(InstalledFonts.Regular, null, [InstalledFonts.Symbol, MathFont]));
        Assert.Equal(expected, lib.FontPathFor(codepoint, bold: false));
        Assert.True(lib.GetGlyph(codepoint, 32, false).HasImage);
    }

    /// <summary>
    /// A constant because it is used as an attribute argument.
    /// </summary>
    const string MathFont = "/usr/share/fonts/truetype/dejavu/DejaVuMathTeXGyre.ttf";

    static string MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        // ExitCode may be read only after the process has ended, and the FIFO must exist before
        // the font library opens it.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    static string Sparse(string path, long length)
    {
        using var f = File.Create(path);
        // Sets the length without writing data, so a file of 65 MiB costs hardly any time or disk
        // space.
        f.SetLength(length);
        return path;
    }

    // A start rasterises the glyphs its last start recorded ahead; asked for in the same order, they are
    // the same images in the same places, and none is rasterised again.
    [Fact]
    public void Glyphs_made_ahead_from_a_record_are_the_glyphs_asked_for_later_in_the_same_places()
    {
        // Mixes sizes and weights; the spaces have no image, and ☯ comes from the symbol font.
        var asked = new (string Text, float Size, bool Bold)[] { ("向乾 320.0° 西北", 33, false), ("坐巽 140.0°", 33, true), ("定☯", 20, false) };
        string record;
        var expected = new List<(GlyphInfo Glyph, byte[] Alpha)>();
        using (var first = FontLibrary.Load(InstalledFonts.Set))
        {
            foreach (var (text, size, bold) in asked)
                foreach (var c in text.EnumerateRunes())
                {
                    var g = first.GetGlyph(c.Value, size, bold);
                    // A glyph without image, such as the space, has no pixels to copy and is
                    // recorded with an empty array.
                    expected.Add((g, g.HasImage ? Alpha(g.Page!, g.Uv) : []));
                }
            // Has to be taken while the first library is still alive; the text is all that passes
            // to the next one.
            record = first.DescribeMadeGlyphs();
        }
        using var next = FontLibrary.Load(InstalledFonts.Set);
        int kept = next.MakeAhead(record);
        Assert.True(kept > 0);
        // Glyphs made ahead wait in AheadCount and do not enter RasterCount until they are asked
        // for.
        Assert.Equal((kept, 0), (next.AheadCount, next.RasterCount));
        // Rasterised also counts the work done ahead, so it must stand still while the glyphs are
        // fetched below.
        int rasterised = next.Rasterised;
        // Runs through expected in step with the two loops, which must visit the characters in the
        // order used above.
        int i = 0;
        foreach (var (text, size, bold) in asked)
            foreach (var c in text.EnumerateRunes())
            {
                var g = next.GetGlyph(c.Value, size, bold);
                var (want, alpha) = expected[i++];
                Assert.Equal((want.Advance, want.OffsetX, want.OffsetY, want.Width, want.Height, want.Uv), (g.Advance, g.OffsetX, g.OffsetY, g.Width, g.Height, g.Uv));
                Assert.Equal(alpha, g.HasImage ? Alpha(g.Page!, g.Uv) : []);
            }
        Assert.Equal(rasterised, next.Rasterised);
        // Each glyph made ahead has now been claimed by a request.
        Assert.Equal(0, next.AheadCount);
        // The library already holds the record's glyphs, so there is nothing left to make.
        Assert.Equal(0, next.MakeAhead(record));
    }

    /// <summary>
    /// Each edit spoils one thing in an otherwise usable record. Together they show its layout: a
    /// glyphs line with the format number, face lines with a file's length, then lines of font
    /// index, size, bold flag and hexadecimal code points, such as 0 24 0 4e00. TrimEnd makes an
    /// added word join the last line instead of starting a new one.
    /// </summary>
    public static TheoryData<string, Func<string, string>> ForeignRecords => new()
    {
        { "another font file", r => r.Replace("DejaVuSans.ttf", "DejaVuSerif.ttf") },
        { "a font file of another length", r => System.Text.RegularExpressions.Regex.Replace(r, @"face 0 \d+", "face 0 12") },
        { "another format", r => r.Replace("glyphs 1", "glyphs 2") },
        { "a size no bucket has", r => r.Replace(" 24 0 ", " 25 0 ") },
        { "a code point past Unicode", r => r.TrimEnd('\n') + " 110000\n" },
        { "a word for a code point", r => r.TrimEnd('\n') + " zz\n" },
        { "a font index past the fonts", r => r + "7 24 0 4e00\n" },
        { "too many code points", r => r + "0 24 0 " + string.Join(' ', Enumerable.Range(0x4E00, FontLibrary.MostAhead + 1).Select(c => c.ToString("x"))) + "\n" },
        { "nothing", _ => "" },
    };

    // A record from other fonts, or one that does not read, makes nothing rather than the wrong glyphs.
    [Theory]
    [MemberData(nameof(ForeignRecords))]
    public void A_record_that_does_not_fit_these_fonts_makes_nothing(string change, Func<string, string> edit)
    {
        string record;
        using (var first = FontLibrary.Load(InstalledFonts.Set))
        {
            first.Prefetch("向乾坐巽", 24, false);
            record = first.DescribeMadeGlyphs();
        }
        // The size edit replaces this text, so a changed record layout shows up here and not as a
        // puzzling failure below.
        Assert.Contains(" 24 0 ", record);
        using var next = FontLibrary.Load(InstalledFonts.Set);
        Assert.True(next.MakeAhead(edit(record)) == 0, change);
        // One bad entry voids the whole record: the good glyphs that stand before it are not
        // rasterised either.
        Assert.Equal((0, 0), (next.AheadCount, next.Rasterised));
    }

    /// <summary>
    /// Copies the coverage of one glyph out of its page, row by row from the top left of its
    /// rectangle. Callers may keep the array, as later changes to the page do not reach it.
    /// </summary>
    static byte[] Alpha(Texture2D page, Rect uv)
    {
        // Uv times the page size gives pixels, but as floats: a product such as 33.99998 must
        // become 34, which a plain cast would cut to 33.
        int x0 = (int)MathF.Round(uv.X * page.Width), y0 = (int)MathF.Round(uv.Y * page.Height);
        int w = (int)MathF.Round(uv.Width * page.Width), h = (int)MathF.Round(uv.Height * page.Height);
        var result = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                result[y * w + x] = page.GetPixel(x0 + x, y0 + y).A;
        return result;
    }
}

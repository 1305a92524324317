/*
 * Checks which files DesktopFonts.Load picks for text, bold and symbols when paths are named and
 * when they are left null. The tests compare against fixed system paths, so the machine must have
 * those fonts installed. A named file that is missing must stop the start, while a damaged bold
 * file that was merely found beside a named one is passed over.
 */
namespace Gyrodial.Desktop.Tests;

public class DesktopFontsTests
{
    const string Kai = "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf";
    const string KaiBold = "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Bold.ttf";
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void Finds_the_installed_fonts()
    {
        using var fonts = DesktopFonts.Load(null, null, null);
        Assert.Equal((Kai, KaiBold, DejaVu), (fonts.TextFontPath, fonts.BoldFontPath, fonts.SymbolFontPath));
    }

    [Theory]
    [InlineData(Kai, KaiBold)] // X-Regular.ttf brings X-Bold.ttf
    [InlineData(DejaVu, null)] // no "Regular" to swap: bold is synthesised
    public void A_named_regular_file_brings_its_bold_sibling(string text, string? bold)
    {
        using var fonts = DesktopFonts.Load(text, null, null);
        Assert.Equal(text, fonts.TextFontPath);
        Assert.Equal(bold, fonts.BoldFontPath);
        // Naming a text font must not disturb the search for the symbol font, which was left null.
        Assert.Equal(DejaVu, fonts.SymbolFontPath);
    }

    /// <summary>
    /// Each row sets one missing path among text, bold and symbol, followed by the package and the
    /// option that the message must mention.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string> MissingFiles => new()
    {
        { "/nonexistent/Kai.ttf", null, null, "fonts-lxgw-wenkai", "--font" },
        { null, null, "/nonexistent/Sym.ttf", "fonts-dejavu-core", "--symbol-font" },
        { null, "/nonexistent/KaiBold.ttf", null, "fonts-lxgw-wenkai", "--bold-font" },
    };

    [Theory]
    [MemberData(nameof(MissingFiles))]
    public void A_named_file_that_does_not_exist_names_the_package_and_option(
        string? text, string? bold, string? symbol, string package, string option)
    {
        var e = Assert.Throws<StartupException>(() => DesktopFonts.Load(text, bold, symbol));
        Assert.Contains(package, e.Message);
        Assert.Contains(option, e.Message);
        Assert.Contains("/nonexistent/", e.Message);
        Assert.Contains("does not exist", e.Message);
    }

    [Fact]
    public void A_broken_bold_found_beside_a_named_font_is_skipped_with_a_warning()
    {
        var dir = Directory.CreateTempSubdirectory("fonts-").FullName;
        try
        {
            var regular = Path.Combine(dir, "Mine-Regular.ttf");
            // A real font under a "-Regular" name makes the loader look for Mine-Bold.ttf beside
            // it, where the next line puts thirteen bytes that are no font.
            File.Copy(Kai, regular);
            File.WriteAllBytes(Path.Combine(dir, "Mine-Bold.ttf"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]);
            using var capture = new LogCapture();
            using var fonts = DesktopFonts.Load(regular, null, null);
            Assert.Null(fonts.BoldFontPath);
            Assert.Contains(capture.Warnings, w => w.Contains("Mine-Bold.ttf", StringComparison.Ordinal));
        }
        finally
        {
            // The fonts and the log capture belong to the try block, so they are already disposed
            // when the folder goes.
            Directory.Delete(dir, recursive: true);
        }
    }
}

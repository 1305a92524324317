/*
 * Checks font lookup against the fonts on the machine, so these tests fail where LXGW WenKai or
 * DejaVu Sans is missing. One test queries FontConfig.Match directly; the other checks that
 * FontDiscovery ends at the expected files, and shows why the families returned must be compared
 * with the one asked for.
 */
namespace Gyrodial.Desktop.Tests;

/// <summary>fontconfig asked in-process, with the fonts scripts/setup installs.</summary>
public class FontConfigTests
{
    [Theory]
    [InlineData("LXGW WenKai", "LXGW WenKai", "LXGWWenKai-Regular.ttf")]
    [InlineData("LXGW WenKai:style=Bold", "LXGW WenKai", "LXGWWenKai-Bold.ttf")]
    [InlineData("DejaVu Sans", "DejaVu Sans", "DejaVuSans.ttf")]
    public void A_pattern_is_answered_with_the_installed_file_its_families_and_styles(string pattern, string family, string file)
    {
        var match = FontConfig.Match(pattern);
        Assert.NotNull(match);
        // Only the file name is compared, since the directory depends on where the fonts were
        // installed.
        Assert.Equal(file, Path.GetFileName(match.Value.File));
        Assert.Contains(family, match.Value.Families);
        Assert.NotEmpty(match.Value.Styles);
    }

    [Fact]
    public void Discovery_takes_fontconfigs_answer_only_for_the_family_asked()
    {
        Assert.Equal("LXGWWenKai-Regular.ttf", Path.GetFileName(FontDiscovery.FindTextFont()));
        Assert.Equal("LXGWWenKai-Bold.ttf", Path.GetFileName(FontDiscovery.FindBoldFont()));
        Assert.Equal("DejaVuSans.ttf", Path.GetFileName(FontDiscovery.FindSymbolFont()));
        // fontconfig always answers something; a family nobody has is not taken for it.
        var other = FontConfig.Match("No Such Family Anywhere");
        Assert.NotNull(other);
        Assert.DoesNotContain("No Such Family Anywhere", other.Value.Families);
    }
}

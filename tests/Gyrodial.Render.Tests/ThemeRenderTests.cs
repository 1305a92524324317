namespace Gyrodial.Render.Tests;

/// <summary>The theme colour as a person sees it on the launch screen: a faint wash and the full-colour swatch.</summary>
public sealed class ThemeRenderTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gyrodial-theme-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    Texture2D Launch(string? theme)
    {
        string data = Path.Combine(dir, theme ?? "default");
        Directory.CreateDirectory(data);
        if (theme != null)
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"VAR_BG_COLOR\":\"" + theme + "\"}");
        return AppProcess.Screenshot(data, 30, "--scene", "LaunchScene", "--lang", "zh_CN");
    }

    // The theme swatch's centre and a bare stretch of paper above the title.
    static readonly (int X, int Y) Swatch = (52, 366);
    static readonly (int X, int Y) Paper = (320, 12); // above the title, clear of the badge at the top right

    [Fact]
    public void TheStoredThemeColourPaintsTheSwatchAndTintsThePaper()
    {
        var blue = Launch(null);
        var pine = Launch("RGBA(0.180, 0.369, 0.306, 1.000)");

        var swatchBlue = blue.GetPixel(Swatch.X, Swatch.Y);
        var swatchPine = pine.GetPixel(Swatch.X, Swatch.Y);
        Assert.True(swatchBlue.B > 200 && swatchBlue.R < 40, $"the default swatch is {swatchBlue}");
        Assert.True(Math.Abs(swatchPine.R - 46) < 12 && Math.Abs(swatchPine.G - 94) < 12 && Math.Abs(swatchPine.B - 78) < 12, $"the pine swatch is {swatchPine}");

        // The wash is faint: the paper stays light, only its hue moves towards the theme.
        var paperBlue = blue.GetPixel(Paper.X, Paper.Y);
        var paperPine = pine.GetPixel(Paper.X, Paper.Y);
        Assert.True(paperBlue.R > 190 && paperPine.R > 190, $"paper {paperBlue} / {paperPine}");
        Assert.True(paperBlue.B > paperPine.B + 8, $"blue wash {paperBlue} against pine {paperPine}");
        Assert.True(paperPine.G - paperPine.B > paperBlue.G - paperBlue.B + 5, $"pine wash {paperPine} against blue {paperBlue}");
    }
}

namespace Gyrodial.Toolkit.Tests.Text;

/// <summary>One font library for the text tests, loaded from the installed fonts.</summary>
public sealed class FontFixture : IDisposable
{
    public FontLibrary Fonts { get; } = FontLibrary.Load(InstalledFonts.Set);

    public void Dispose() => Fonts.Dispose();
}

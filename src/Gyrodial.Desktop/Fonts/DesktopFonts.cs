namespace Gyrodial.Desktop;

/// <summary>
/// The executable's font policy: LXGW WenKai for text, DejaVu Sans for symbols, or the files the
/// user names with the font options. A font the text cannot do without stops start-up with a
/// message naming the Debian package and the option; a default that is merely absent or broken
/// (bold, symbols) is a warning.
/// </summary>
public static class DesktopFonts
{
    public const string TextPackage = "fonts-lxgw-wenkai";
    public const string SymbolPackage = "fonts-dejavu-core";
    public const string TextOption = "--font";
    public const string BoldOption = "--bold-font";
    public const string SymbolOption = "--symbol-font";

    /// <summary>Loads the fonts for these options; throws <see cref="StartupException"/> when text cannot be drawn.</summary>
    public static FontLibrary Load(string? textFont, string? boldFont, string? symbolFont)
    {
        textFont = Blank(textFont);
        boldFont = Blank(boldFont);
        symbolFont = Blank(symbolFont);

        string text = textFont ?? FontDiscovery.FindTextFont() ?? throw new StartupException(
            "The text font LXGW WenKai is not installed. Install the Debian package " + TextPackage +
            " (apt-get install " + TextPackage + "), or name a font file with " + TextOption + " FILE.");
        string? bold = boldFont ?? (textFont != null ? FontDiscovery.BoldSibling(textFont) : FontDiscovery.FindBoldFont());
        string? symbol = symbolFont ?? FontDiscovery.FindSymbolFont();
        if (symbol == null)
            Log.Warning("The symbol font DejaVu Sans was not found (Debian package " + SymbolPackage +
                ", or name one with " + SymbolOption + "); symbols missing from the text font draw as boxes.");

        while (true)
        {
            var set = new FontSet(text, bold, symbol != null ? [symbol] : []);
            try
            {
                return FontLibrary.Load(set);
            }
            catch (FontMissingException e) when (e.Role == FontRole.Bold && boldFont == null)
            {
                Log.Warning($"font '{e.Path}' skipped: {e.Message}");
                bold = null; // found, not asked for: bold is then synthesised
            }
            catch (FontMissingException e) when (e.Role == FontRole.Symbol && symbolFont == null)
            {
                Log.Warning($"font '{e.Path}' skipped: {e.Message}");
                symbol = null;
            }
            catch (FontMissingException e)
            {
                var (option, package) = e.Role switch
                {
                    FontRole.Bold => (BoldOption, TextPackage),
                    FontRole.Symbol => (SymbolOption, SymbolPackage),
                    _ => (TextOption, TextPackage),
                };
                throw new StartupException(
                    $"{e.Message} Name an existing .ttf or .otf file with {option}, " +
                    $"or leave {option} out to use the installed default from the Debian package {package}.", 1, e);
            }
        }
    }

    static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}

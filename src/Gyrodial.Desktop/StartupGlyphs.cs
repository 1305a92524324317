using Gyrodial.Toolkit;

namespace Gyrodial.Desktop;

/// <summary>
/// The glyphs of the first screen, kept in the data folder once it is shown: the next start makes
/// them on the font worker while the window opens, and its first frame finds them made. The data
/// folder is held by one window at a time, so one process writes the record.
/// </summary>
internal static class StartupGlyphs
{
    internal const string FileName = "startup.glyphs";

    // Far more than a screen's glyphs: a larger file is not ours.
    const long MostBytes = 256 * 1024;

    /// <summary>Makes what the last start recorded; a missing, unreadable or foreign record makes nothing.</summary>
    public static void MakeAhead(FontLibrary fonts, string dataFolder)
    {
        try
        {
            var file = new FileInfo(Path.Combine(dataFolder, FileName));
            if (file.Exists && file.Length <= MostBytes) fonts.MakeAhead(File.ReadAllText(file.FullName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Started as before, only without the head start.
        }
    }

    /// <summary>Keeps a <see cref="FontLibrary.DescribeMadeGlyphs"/> text, replacing the last record whole; a folder that cannot take it only costs the head start.</summary>
    public static void Save(string text, string dataFolder)
    {
        if (text.Length == 0) return;
        string path = Path.Combine(dataFolder, FileName), part = path + ".part";
        try
        {
            File.WriteAllText(part, text);
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(part); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }
}

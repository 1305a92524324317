/*
 * Passes text through Raylib when the current engine's backend is a window, and otherwise keeps it
 * in a static string.
 */
using Raylib_cs;

namespace Gyrodial.Toolkit;

/// <summary>The system clipboard in a window; an in-memory one in headless worlds.</summary>
public static class Clipboard
{
    static string memory = "";

    static bool InWindow => Engine.Current.Backend is WindowBackend;

    public static string Text
    {
        get
        {
            if (!InWindow) return memory;
            try { return Raylib.GetClipboardText_() ?? ""; }
            catch (Exception e)
            {
                Log.Warning($"clipboard could not be read: {e.Message}");
                return memory;
            }
        }
        set
        {
            // Stored before the window check, so a system read that throws can fall back on the
            // text last set here; null becomes empty.
            memory = value ?? "";
            if (!InWindow) return;
            try { Raylib.SetClipboardText(memory); }
            catch (Exception e) { Log.Warning($"clipboard could not be written: {e.Message}"); }
        }
    }
}

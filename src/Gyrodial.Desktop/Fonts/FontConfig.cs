/*
 * Asks the native fontconfig library which installed font best fits a name pattern, and hands the
 * answer back as managed strings. Match is the entry point: under one lock it has Ready initialise
 * the library, parses and completes the pattern, runs the match, and copies the values out through
 * Strings. The native patterns live only inside that call, so callers never hold a pointer.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Gyrodial.Desktop;

/// <summary>
/// fontconfig asked in this process (libfontconfig), once initialised for all the questions of a
/// start, instead of a child process per question. None when the library is not there.
/// </summary>
public static class FontConfig
{
    const string Lib = "libfontconfig.so.1";
    const int FcMatchPattern = 0, FcResultMatch = 0;
    static readonly object gate = new();
    /// <summary>
    /// Both are read and written only under gate. tried stays true after a failure, so a missing
    /// library is looked for once per process.
    /// </summary>
    static bool tried, ready;

    /// <summary>What fontconfig picks for a pattern ("LXGW WenKai:style=Bold"): the file, its families and styles.</summary>
    public static (string File, string[] Families, string[] Styles)? Match(string pattern)
    {
        lock (gate)
        {
            if (!Ready()) return null;
            IntPtr asked = IntPtr.Zero, found = IntPtr.Zero;
            try
            {
                asked = FcNameParse(Utf8(pattern));
                if (asked == IntPtr.Zero) return null;
                // FcFontMatch expects a pattern that has been through the configuration's
                // substitutions first and the defaults second, so keep these two calls in this
                // order before it.
                if (FcConfigSubstitute(IntPtr.Zero, asked, FcMatchPattern) == 0) return null;
                FcDefaultSubstitute(asked);
                found = FcFontMatch(IntPtr.Zero, asked, out _);
                if (found == IntPtr.Zero) return null;
                var files = Strings(found, "file");
                if (files.Length == 0) return null;
                return (files[0], Strings(found, "family"), Strings(found, "style"));
            }
            finally
            {
                // Both patterns belong to this method and are freed on every path out. The strings
                // returned above are managed copies by then, so they outlive found.
                if (found != IntPtr.Zero) FcPatternDestroy(found);
                if (asked != IntPtr.Zero) FcPatternDestroy(asked);
            }
        }
    }

    static bool Ready()
    {
        if (tried) return ready;
        tried = true;
        try
        {
            ready = FcInit() != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false; // no fontconfig here: the caller falls back to known folders
        }
        return ready;
    }

    static string[] Strings(IntPtr pattern, string name)
    {
        var list = new List<string>();
        var key = Utf8(name);
        // Values are read by index until fontconfig reports no more: with two family names, 0 and
        // 1 match, 2 does not, and the list has two entries. The limit of 32 bounds the loop.
        for (int i = 0; i < 32 && FcPatternGetString(pattern, key, i, out var s) == FcResultMatch; i++)
            if (Marshal.PtrToStringUTF8(s) is { } text) list.Add(text);
        return list.ToArray();
    }

    /// <summary>
    /// The byte array is passed to C as it is, so the terminating zero must be added here: "file"
    /// becomes five bytes.
    /// </summary>
    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s + "\0");

    [DllImport(Lib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int FcInit();

    [DllImport(Lib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern IntPtr FcNameParse(byte[] name);

    [DllImport(Lib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

    [DllImport(Lib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern void FcDefaultSubstitute(IntPtr pattern);

    [DllImport(Lib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

    [DllImport(Lib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int FcPatternGetString(IntPtr pattern, byte[] name, int n, out IntPtr value);

    [DllImport(Lib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern void FcPatternDestroy(IntPtr pattern);
}

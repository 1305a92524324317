using System.Globalization;

namespace Gyrodial.Desktop;

/// <summary>Command-line options of the executable.</summary>
public sealed class Options
{
    public int Width { get; private set; } = 640;
    public int Height { get; private set; } = 960;
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Scene { get; private set; }
    public bool Gallery { get; private set; }
    public string? DataDir { get; private set; }
    public string? Font { get; private set; }
    public string? BoldFont { get; private set; }
    public string? SymbolFont { get; private set; }
    public bool Help { get; private set; }

    public static string HelpText => """
        Usage: Gyrodial.Desktop [options]

          --size WxH            window size in pixels (default 640x960)
          --scene NAME          start at a registered scene
          --gallery             open the toolkit gallery instead of the application
          --frames N            run N frames, then exit
          --screenshot FILE     save the window as PNG after the last frame (with --frames)
          --data-dir DIR        writable directory (default: $XDG_DATA_HOME/Tarnwick/Gyrodial)
          --font FILE           text font (default: LXGW WenKai, Debian package fonts-lxgw-wenkai)
          --bold-font FILE      bold text font (default: LXGW WenKai Bold)
          --symbol-font FILE    symbol font (default: DejaVu Sans, Debian package fonts-dejavu-core)
          --help                this text
        """;

    /// <summary>Parses the arguments; a problem comes back as a message, never an exception.</summary>
    public static Options Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--gallery": o.Gallery = true; break;
                case "--size":
                    var size = Next();
                    if (!TryParseSize(size, out var w, out var h)) { error = $"--size wants WxH (for example 640x960), not '{size}'"; return o; }
                    o.Width = w; o.Height = h;
                    break;
                case "--frames":
                    var f = Next();
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) { error = $"--frames wants a positive whole number, not '{f}'"; return o; }
                    o.Frames = n;
                    break;
                case "--screenshot": o.Screenshot = Next() ?? ""; break;
                case "--scene": o.Scene = Next() ?? ""; break;
                case "--data-dir": o.DataDir = Next() ?? ""; break;
                case "--font": o.Font = Next() ?? ""; break;
                case "--bold-font": o.BoldFont = Next() ?? ""; break;
                case "--symbol-font": o.SymbolFont = Next() ?? ""; break;
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return o;
            }
            if (a is "--screenshot" or "--scene" or "--data-dir" or "--font" or "--bold-font" or "--symbol-font"
                && string.IsNullOrEmpty(ValueOf(a, o)))
            {
                error = $"{a} wants a value";
                return o;
            }
        }
        return o;
    }

    static string? ValueOf(string option, Options o) => option switch
    {
        "--screenshot" => o.Screenshot,
        "--scene" => o.Scene,
        "--data-dir" => o.DataDir,
        "--font" => o.Font,
        "--bold-font" => o.BoldFont,
        "--symbol-font" => o.SymbolFont,
        _ => null,
    };

    static bool TryParseSize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s == null) return false;
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192;
    }
}

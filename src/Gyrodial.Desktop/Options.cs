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
    public string? Lang { get; private set; }
    public string? Sensor { get; private set; }
    public int? SensorFlags { get; private set; }
    public string? SensorBind { get; private set; }
    public string? BakeFaces { get; private set; }
    public string? Background { get; private set; }

    /// <summary>Multisampling, 0, 2 or 4 samples a pixel; null: 4 on a GPU, 0 on a software renderer.</summary>
    public int? Msaa { get; private set; }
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
          --lang LOCALE         language, e.g. zh_CN, zh_TW, en_US (default: the system locale)
          --sensor SOURCE       heading source: none, sim (arrow keys turn, PgUp/PgDn roll),
                                replay:FILE (JSON lines), udp:PORT (JSON datagrams) or iio
                                (default: iio when the system bus is there, else none)
          --sensor-flags N      sensor bits to report (1 orientation, 2 magnetic field, 4 accelerometer)
          --sensor-bind ADDR    address udp:PORT listens on (default 127.0.0.1; 0.0.0.0 for the LAN)
          --background FILE     show a PNG or JPEG picture (a floor plan) behind the compass, listed
                                with the cameras; pictures dropped onto the window do the same
          --bake-faces DIR      build step: render the face pictures and thumbnails into the
                                resources folder DIR (src/Gyrodial/Resources), then exit
          --msaa 0|2|4          multisampling, samples a pixel (default: 4 on a GPU, 0 on a
                                software renderer such as llvmpipe)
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
                case "--lang": o.Lang = Next() ?? ""; break;
                case "--sensor": o.Sensor = Next() ?? ""; break;
                case "--bake-faces": o.BakeFaces = Next() ?? ""; break;
                case "--background": o.Background = Next() ?? ""; break;
                case "--sensor-bind": o.SensorBind = Next() ?? ""; break;
                case "--msaa":
                    var ms = Next();
                    if (ms is not ("0" or "2" or "4")) { error = $"--msaa wants 0, 2 or 4, not '{ms}'"; return o; }
                    o.Msaa = ms[0] - '0';
                    break;
                case "--sensor-flags":
                    var sf = Next();
                    if (!int.TryParse(sf, NumberStyles.None, CultureInfo.InvariantCulture, out var bits) || bits > 7) { error = $"--sensor-flags wants 0 to 7, not '{sf}'"; return o; }
                    o.SensorFlags = bits;
                    break;
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return o;
            }
            if (a is "--screenshot" or "--scene" or "--data-dir" or "--font" or "--bold-font" or "--symbol-font" or "--lang" or "--sensor" or "--sensor-bind" or "--bake-faces" or "--background"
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
        "--lang" => o.Lang,
        "--sensor" => o.Sensor,
        "--bake-faces" => o.BakeFaces,
        "--sensor-bind" => o.SensorBind,
        "--background" => o.Background,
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

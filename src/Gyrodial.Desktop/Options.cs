/*
 * Turns the command line into an Options object. Parse walks the arguments from left to right,
 * finds each one in Table, hands the following argument to that entry's Set when the entry takes a
 * value, and stops at the first message Set returns. BuildHelp walks the same Table, so an entry
 * added there is both accepted and described. A nullable property left at null means the option
 * was not given, and the code that reads it picks the default.
 */
using System.Globalization;
using System.Text;

namespace Gyrodial.Desktop;

/// <summary>Command-line options of the executable, parsed and described from one table.</summary>
public sealed class Options
{
    public int Width { get; private set; } = 640;
    public int Height { get; private set; } = 960;
    /// <summary>
    /// Null runs until the window closes; a number makes Runner step that many frames and exit.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Runner reads this only when Frames is set.
    /// </summary>
    public string? Screenshot { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Takes precedence over Scene when both are given, because Runner tests it first.
    /// </summary>
    public bool Gallery { get; private set; }
    public string? DataDir { get; private set; }
    public string? Font { get; private set; }
    public string? BoldFont { get; private set; }
    public string? SymbolFont { get; private set; }
    public string? Lang { get; private set; }
    public string? Sensor { get; private set; }
    public int? SensorFlags { get; private set; }
    public string? SensorBind { get; private set; }
    /// <summary>The interface (and port) the phone's companion page listens on while a session is open.</summary>
    public string? CompanionBind { get; private set; }
    /// <summary>
    /// Null and 0 differ: null leaves the default to the source factory, while 0 asks for no
    /// smoothing.
    /// </summary>
    public double? SensorSmooth { get; private set; }
    /// <summary>
    /// Changes the whole run: with a folder here Runner creates no sensor, host or server and
    /// returns what FaceBaker returns.
    /// </summary>
    public string? BakeFaces { get; private set; }
    public string? Background { get; private set; }
    /// <summary>A remote back-end instead of the built-in one.</summary>
    public string? Server { get; private set; }
    /// <summary>The server's administrator key, read from the file of --admin-key-file.</summary>
    public string? AdminKey { get; private set; }

    /// <summary>Multisampling, 0, 2 or 4 samples a pixel; null: 4 on a GPU, 0 on a software renderer.</summary>
    public int? Msaa { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// One option: its names, the placeholder of its value (null for a switch), its help lines,
    /// and what it sets; <c>Set</c> answers a message when the value is not acceptable.
    /// </summary>
    sealed record Option(string[] Names, string? Value, string[] Help, Func<Options, string, string?> Set);

    /// <summary>
    /// The main name goes first in Names and the aliases after it, since BuildHelp prints Names[0].
    /// Set ignores its value argument and cannot fail.
    /// </summary>
    static Option Switch(string name, string help, Action<Options> set, params string[] aliases) =>
        new([name, .. aliases], null, [help], (o, _) => { set(o); return null; });

    /// <summary>
    /// For values that are not checked here: Parse has refused an empty one, and whatever uses the
    /// value reports the rest.
    /// </summary>
    static Option Text(string name, string value, string[] help, Action<Options, string> set) =>
        new([name], value, help, (o, v) => { set(o, v); return null; });

    /// <summary>The languages the interface has tables for, as --lang names them.</summary>
    public static IReadOnlyList<string> Languages { get; } = ["zh_CN", "zh_TW", "en_US"];

    /// <summary>
    /// Both bounds are inclusive, and they apply to each side separately.
    /// </summary>
    const int MinSide = 64;
    const int MaxSide = 8192;

    /// <summary>
    /// The order here is the order of the help text. Lookup takes the first entry with a matching
    /// name, so a name used twice would reach only the earlier entry.
    /// </summary>
    static readonly Option[] Table =
    [
        new(["--size"], "WxH", ["window size in pixels, 64 to 8192 a side (default 640x960)"], (o, v) =>
        {
            if (!TryParseSize(v, out var w, out var h))
                return $"--size wants WxH with each side from {MinSide} to {MaxSide} pixels (for example 640x960), not '{v}'";
            o.Width = w;
            o.Height = h;
            return null;
        }),
        Text("--scene", "NAME", ["start at a registered scene"], (o, v) => o.Scene = v),
        Switch("--gallery", "open the toolkit gallery instead of the application", o => o.Gallery = true),
        new(["--frames"], "N", ["run N frames, then exit"], (o, v) =>
        {
            // NumberStyles.None takes digits only, so "-3", "+3" and " 3" already fail to parse;
            // the n < 1 test is there for 0.
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                return $"--frames wants a positive whole number, not '{v}'";
            o.Frames = n;
            return null;
        }),
        Text("--screenshot", "FILE", ["save the window as PNG after the last frame (with --frames)"], (o, v) => o.Screenshot = v),
        Text("--data-dir", "DIR", ["writable directory (default: $XDG_DATA_HOME/Tarnwick/Gyrodial)"], (o, v) => o.DataDir = v),
        Text(DesktopFonts.TextOption, "FILE", ["text font (default: LXGW WenKai, Debian package " + DesktopFonts.TextPackage + ")"], (o, v) => o.Font = v),
        Text(DesktopFonts.BoldOption, "FILE", ["bold text font (default: LXGW WenKai Bold)"], (o, v) => o.BoldFont = v),
        Text(DesktopFonts.SymbolOption, "FILE", ["symbol font (default: DejaVu Sans, Debian package " + DesktopFonts.SymbolPackage + ")"], (o, v) => o.SymbolFont = v),
        new(["--lang"], "LOCALE", ["language: zh_CN, zh_TW or en_US (default: the system locale)"], (o, v) =>
        {
            if (!IsKnownLanguage(v)) return $"--lang knows {string.Join(", ", Languages)}, not '{v}'";
            // Stored as typed, not normalised; Runner passes it to HostLanguage.Resolve.
            o.Lang = v;
            return null;
        }),
        Text("--sensor", "SOURCE", [
            "heading source: none, sim (arrow keys turn, PgUp/PgDn roll),",
            "replay:FILE (JSON lines), udp:PORT (JSON datagrams), iio, or",
            "phone (a phone's browser over the LAN, paired by a code)",
            "(default: iio when the system bus is there, else none)"], (o, v) => o.Sensor = v),
        new(["--sensor-flags"], "N", ["sensor bits to report (1 orientation, 2 magnetic field, 4 accelerometer)"], (o, v) =>
        {
            // No lower bound is tested because the style admits no sign. The bits add up: 5 is
            // orientation (1) plus accelerometer (4).
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var bits) || bits > 7)
                return $"--sensor-flags wants 0 to 7, not '{v}'";
            o.SensorFlags = bits;
            return null;
        }),
        Text("--sensor-bind", "ADDR", ["address udp:PORT listens on (default 127.0.0.1; 0.0.0.0 for the LAN)"], (o, v) => o.SensorBind = v),
        new(["--companion-bind"], "ADDR", [
            "address[:port] the phone's page listens on with --sensor phone",
            "(default: this machine's LAN address, the port of last time)"], (o, v) =>
        {
            // Stored before it is checked, which does no harm as Program exits on the error. The
            // check discards the address and port; Runner parses the text again to get them.
            o.CompanionBind = v;
            return PhoneHeadingSource.TryParseBind(v, out _, out _, out var error) ? null : error;
        }),
        new(["--sensor-smooth"], "SECONDS", [
            "steadies iio and udp readings with this time constant",
            "(default 0.25; 0 turns it off; replay and sim stay exact)"], (o, v) =>
        {
            // The invariant culture reads 0.25 alike under every locale and refuses 0,25. The
            // style allows no sign or exponent, so "-1" and "1e-1" fail too.
            if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var secs) || secs > HeadingSourceFactory.MaxSmoothSeconds)
                return $"--sensor-smooth wants seconds from 0 to {HeadingSourceFactory.MaxSmoothSeconds} (0 turns it off), not '{v}'";
            o.SensorSmooth = secs;
            return null;
        }),
        Text("--background", "FILE", [
            "show a PNG or JPEG picture (a floor plan) behind the compass, listed",
            "with the cameras; pictures dropped onto the window do the same"], (o, v) => o.Background = v),
        new(["--server"], "URL", [
            "use the back-end at URL instead of the built-in one (https, or",
            "http on 127.0.0.1/localhost)"], (o, v) =>
        {
            o.Server = v;
            return RemoteServer.Check(v);
        }),
        new(["--admin-key-file"], "FILE", [
            "the server's administrator key is in FILE (first line): answer",
            "feedback and edit the problem types"], (o, v) =>
        {
            try
            {
                // ReadLines is lazy, so reading ends after the first line. An empty file gives
                // null, and Trim removes stray spaces around the key.
                o.AdminKey = File.ReadLines(v).FirstOrDefault()?.Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"--admin-key-file: cannot read '{v}' ({e.Message})";
            }
            // Catches both the null of an empty file and the "" of a blank first line.
            return string.IsNullOrEmpty(o.AdminKey) ? $"--admin-key-file: '{v}' holds no key" : null;
        }),
        Text("--bake-faces", "DIR", [
            "build step: render the face pictures and thumbnails into the",
            "resources folder DIR (src/Gyrodial/Resources), then exit"], (o, v) => o.BakeFaces = v),
        new(["--msaa"], "N", [
            "multisampling: 0, 2 or 4 samples a pixel (default: 4 on a GPU, 0 on",
            "a software renderer such as llvmpipe)"], (o, v) =>
        {
            if (v is not ("0" or "2" or "4")) return $"--msaa wants 0, 2 or 4, not '{v}'";
            // The test above leaves a single digit, so subtracting '0' gives its value: '4' - '0'
            // is 4.
            o.Msaa = v[0] - '0';
            return null;
        }),
        Switch("--help", "this text", o => o.Help = true, "-h"),
    ];

    /// <summary>
    /// Must stay below Table: static initialisers run in textual order, and BuildHelp would
    /// otherwise meet a null Table.
    /// </summary>
    public static string HelpText { get; } = BuildHelp();

    /// <summary>zh_CN, zh_TW, en_US and their spellings (zh-Hant, zh_HK, en_GB.UTF-8, ...): what has a table.</summary>
    static bool IsKnownLanguage(string value)
    {
        // Any region of Chinese or English passes by its prefix; a name listed in Languages passes
        // even if its normalised form has neither prefix.
        string locale = HostLanguage.Normalise(value);
        return locale.StartsWith("zh_", StringComparison.Ordinal) || locale.StartsWith("en_", StringComparison.Ordinal)
            || Languages.Contains(value);
    }

    /// <summary>Whether an argument is an option name, so a value never swallows the option after it.</summary>
    static bool IsOptionName(string arg) =>
        Array.Exists(Table, t => t.Names.Contains(arg)) || (arg.StartsWith("--", StringComparison.Ordinal) && arg.Length > 2);

    static string BuildHelp()
    {
        const int column = 22;
        var sb = new StringBuilder("Usage: Gyrodial.Desktop [options]\n\n");
        foreach (var option in Table)
        {
            // Only the first name is shown, so -h works without being listed.
            string head = option.Value == null ? option.Names[0] : option.Names[0] + " " + option.Value;
            for (int i = 0; i < option.Help.Length; i++)
            {
                string left = i == 0 ? head : "";
                // Help starts 24 characters in: 2 of indent and 22 of padding. "--sensor-smooth
                // SECONDS" has 23 characters, so PadRight adds nothing and the extra space keeps
                // it apart from its help.
                sb.Append("  ").Append(left.PadRight(column)).Append(i == 0 && head.Length >= column ? " " : "").Append(option.Help[i]).Append('\n');
            }
        }
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>Parses the arguments; a problem comes back as a message, never an exception.</summary>
    public static Options Parse(string[] args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // The match is exact and case-sensitive, so "--size=640x960" is an unknown option.
            var option = Array.Find(Table, t => t.Names.Contains(a));
            if (option == null)
            {
                error = $"unknown option '{a}' (see --help)";
                // On any error the caller gets the options set so far, so error has to be looked
                // at first.
                return o;
            }
            string value = "";
            if (option.Value != null)
            {
                // "--scene --gallery" is refused here instead of starting a scene called
                // "--gallery". A value such as "-5" gets through and is left to the option's own
                // Set.
                if (i + 1 >= args.Length || args[i + 1].Length == 0 || IsOptionName(args[i + 1]))
                {
                    error = $"{a} wants a value ({option.Value})";
                    return o;
                }
                // Steps past the value so the loop does not read it as an option.
                value = args[++i];
            }
            // An option given twice is set twice, and the later value wins.
            error = option.Set(o, value);
            if (error != null) return o;
        }
        return o;
    }

    static bool TryParseSize(string s, out int w, out int h)
    {
        // The && chain below can stop before either side is parsed, so both need a value first.
        w = h = 0;
        // Lower-casing lets "640X960" through. "640x" yields an empty second part that fails to
        // parse, and "1x2x3" yields three parts.
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide;
    }
}

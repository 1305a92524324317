using System.Globalization;
using System.Net;

namespace Gyrodial.Desktop;

/// <summary>Makes the heading source a --sensor value names.</summary>
public static class HeadingSourceFactory
{
    public const string Usage = "none, sim, replay:FILE, udp:PORT, iio or phone";

    /// <summary>Bus the iio source talks to; null is the system bus. Tests point it elsewhere.</summary>
    internal static string? IioBusAddress { get; set; }

    /// <summary>The socket whose presence says this machine has a system bus to find an iio compass on.</summary>
    internal static string SystemBusSocket { get; set; } = "/run/dbus/system_bus_socket";

    /// <summary>The source taken when --sensor is not given: the iio compass where a system bus runs, else none.</summary>
    public static string DefaultSensor => File.Exists(SystemBusSocket) ? "iio" : "none";

    /// <summary>
    /// The source for <paramref name="sensor"/> (<see cref="DefaultSensor"/> when null), or null with
    /// <paramref name="error"/> saying what is wrong.
    /// <paramref name="flagsOverride"/> (0 to 7) replaces the source's own sensor bits;
    /// <paramref name="bind"/> is the address a UDP source listens on (127.0.0.1 when null).
    /// An absent iio compass is not an error: it is warned about and no source takes its place.
    /// </summary>
    public static IHeadingSource? Create(string? sensor, int? flagsOverride, string? bind, out string? error) =>
        Create(sensor, flagsOverride, bind, 0, out error);

    /// <summary>
    /// As <see cref="Create(string?, int?, string?, out string?)"/>, with the readings of the real sensors
    /// (<c>iio</c>, <c>udp</c>) steadied over <paramref name="smoothSeconds"/> (null: the default time
    /// constant, 0: not at all). <c>replay</c> and <c>sim</c> stay exact: they are what tests and
    /// demonstrations measure against.
    /// </summary>
    public static IHeadingSource? Create(string? sensor, int? flagsOverride, string? bind, double? smoothSeconds, out string? error)
    {
        error = null;
        if (smoothSeconds is double s && (!double.IsFinite(s) || s < 0 || s > MaxSmoothSeconds))
        {
            error = $"the smoothing time must be 0 to {MaxSmoothSeconds} seconds, not {s.ToString(CultureInfo.InvariantCulture)}";
            return null;
        }
        var source = CreateExact(sensor, flagsOverride, bind, out error);
        double seconds = smoothSeconds ?? SmoothedHeadingSource.DefaultSeconds;
        if (source is UdpHeadingSource or IioHeadingSource && seconds > 0) return new SmoothedHeadingSource(source, seconds);
        if (source != null && smoothSeconds is > 0 && source is not UdpHeadingSource and not IioHeadingSource)
            Log.Warning($"smoothing applies only to the iio and udp sources; '{source.Name}' stays exact");
        return source;
    }

    /// <summary>The longest smoothing time accepted: beyond it the compass would lag behind any real turn.</summary>
    public const double MaxSmoothSeconds = 5;

    static IHeadingSource? CreateExact(string? sensor, int? flagsOverride, string? bind, out string? error)
    {
        error = null;
        if (flagsOverride is < 0 or > 7)
        {
            error = $"sensor flags must be 0 to 7 (1 orientation + 2 magnetic field + 4 accelerometer), not {flagsOverride}";
            return null;
        }
        string value = (sensor ?? DefaultSensor).Trim();
        int colon = value.IndexOf(':');
        string kind = (colon < 0 ? value : value[..colon]).ToLowerInvariant();
        string? arg = colon < 0 ? null : value[(colon + 1)..];

        if (bind != null && kind != "udp")
            Log.Warning($"the listening address '{bind}' applies only to udp:PORT; ignored for '{value}'");

        switch (kind, arg)
        {
            case ("" or "none", null):
                return new NoHeadingSource(flagsOverride ?? 0);
            case ("sim", null):
                return new SimHeadingSource(flagsOverride ?? 7);
            case ("iio", null):
            {
                var iio = IioHeadingSource.Open(IioBusAddress, flagsOverride ?? (int)SensorBits.MagneticField, out var why);
                if (iio != null) return iio;
                Log.Warning($"iio compass unavailable ({why}); no heading source, the compass turns by hand");
                return new NoHeadingSource(flagsOverride ?? 0);
            }
            case ("phone", null):
                return new PhoneHeadingSource(flagsOverride ?? 7);
            case ("replay", _):
                if (string.IsNullOrWhiteSpace(arg))
                {
                    error = "replay wants a file: replay:FILE";
                    return null;
                }
                return ReplayHeadingSource.Load(arg, flagsOverride ?? 7, out error);
            case ("udp", _):
            {
                if (!int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                {
                    error = $"udp wants a port number from 0 to 65535: udp:PORT, not '{value}'";
                    return null;
                }
                var address = IPAddress.Loopback;
                if (bind != null && !IPAddress.TryParse(bind.Trim(), out address!))
                {
                    error = $"'{bind}' is not an IP address to listen on (for example 127.0.0.1 or 0.0.0.0)";
                    return null;
                }
                return UdpHeadingSource.Open(address, port, flagsOverride ?? 7, out error);
            }
            default:
                error = $"unknown sensor source '{value}' (use {Usage})";
                return null;
        }
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Gyrodial.Desktop;

/// <summary>
/// One sensor report: optional heading, yaw, pitch and roll in degrees. Parsing is strict so that a
/// bad line or datagram is noticed and counted instead of half-applied.
/// </summary>
public sealed record HeadingReport(double? Heading = null, double? Yaw = null, double? Pitch = null, double? Roll = null)
{
    /// <summary>Where the reporting device is, when it says ("lat", "lon" in degrees); both or neither.</summary>
    public double? Lat { get; init; }
    public double? Lon { get; init; }

    /// <summary>Longest accepted report text, in UTF-8 bytes.</summary>
    public const int MaxBytes = 4096;

    /// <summary>Largest angle magnitude taken; anything beyond is no sensor's reading, only a fault or a probe.</summary>
    public const double MaxAngle = 1e6;

    static readonly string[] Fields = { "heading", "yaw", "pitch", "roll" };
    static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 8 };

    /// <summary>The report as compact JSON in field order heading, yaw, pitch, roll; absent fields are left out.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(64);
        sb.Append('{');
        Append(sb, "heading", Heading);
        Append(sb, "yaw", Yaw);
        Append(sb, "pitch", Pitch);
        Append(sb, "roll", Roll);
        Append(sb, "lat", Lat);
        Append(sb, "lon", Lon);
        sb.Append('}');
        return sb.ToString();
    }

    static void Append(StringBuilder sb, string name, double? value)
    {
        if (value is not double v) return;
        if (sb.Length > 1) sb.Append(',');
        sb.Append('"').Append(name).Append("\":").Append(v.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>Parses a report from text; see <see cref="TryParse(ReadOnlySpan{byte}, bool, out HeadingReport?, out double?, out string?)"/>.</summary>
    public static bool TryParse(string text, bool withTime, out HeadingReport? report, out double? time, out string? error)
    {
        report = null;
        time = null;
        // A cheap bound before encoding: every char is at least one UTF-8 byte.
        if (text.Length > MaxBytes)
        {
            error = $"longer than {MaxBytes} bytes";
            return false;
        }
        return TryParse(Encoding.UTF8.GetBytes(text), withTime, out report, out time, out error);
    }

    /// <summary>
    /// Parses one report. It must be a JSON object of at most <see cref="MaxBytes"/> bytes holding at least
    /// one of "heading", "yaw", "pitch", "roll", each a finite number within ±<see cref="MaxAngle"/>. With
    /// <paramref name="withTime"/> an optional "t" (seconds, not negative) is read too; other fields are ignored.
    /// Text that is not valid UTF-8, or a field name that does not decode (an escaped lone surrogate), is
    /// malformed like any other bad report: this never throws.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, bool withTime, out HeadingReport? report, out double? time, out string? error)
    {
        report = null;
        time = null;
        if (utf8.Length > MaxBytes)
        {
            error = $"longer than {MaxBytes} bytes";
            return false;
        }
        if (!Utf8.IsValid(utf8))
        {
            error = "not UTF-8 text";
            return false;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8.ToArray(), ParseOptions);
        }
        catch (JsonException)
        {
            error = "not JSON";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return false;
            }
            var values = new double?[Fields.Length];
            double? lat = null, lon = null;
            foreach (var p in root.EnumerateObject())
            {
                if (!TryName(p, out var name))
                {
                    error = "a field name is not valid text";
                    return false;
                }
                int i = Array.IndexOf(Fields, name);
                if (i >= 0)
                {
                    if (!TryNumber(p.Value, out var v, out error, name, MaxAngle)) return false;
                    values[i] = v;
                }
                else if (name is "lat" or "lon")
                {
                    if (!TryNumber(p.Value, out var v, out error, name, 180)) return false;
                    if (Math.Abs(v) > (name == "lat" ? 90 : 180))
                    {
                        error = $"\"{name}\" is out of range";
                        return false;
                    }
                    if (name == "lat") lat = v;
                    else lon = v;
                }
                else if (withTime && name == "t")
                {
                    if (!TryNumber(p.Value, out var t, out error, "t", double.MaxValue)) return false;
                    if (t < 0)
                    {
                        error = "\"t\" is negative";
                        return false;
                    }
                    time = t;
                }
            }
            if (Array.TrueForAll(values, v => v == null))
            {
                error = "none of \"heading\", \"yaw\", \"pitch\", \"roll\"";
                time = null;
                return false;
            }
            bool located = lat != null && lon != null;
            report = new HeadingReport(values[0], values[1], values[2], values[3]) { Lat = located ? lat : null, Lon = located ? lon : null };
            error = null;
            return true;
        }
    }

    // Decoding a name is where an escaped lone surrogate ("\ud800") shows; the reader accepts it until then.
    static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    static bool TryNumber(JsonElement e, out double value, out string? error, string name, double limit)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number)
        {
            error = $"\"{name}\" is not a number";
            return false;
        }
        if (!e.TryGetDouble(out value) || !double.IsFinite(value) || Math.Abs(value) > limit)
        {
            error = $"\"{name}\" is out of range";
            return false;
        }
        error = null;
        return true;
    }
}

/*
 * Holds a point on the earth and converts it to and from text. ParseTyped reads what a user types,
 * through a strict pattern and TryPart; Store and Restore handle the compact saved form. Both
 * readers return null on bad input and pass their numbers through InRange, which the constructor
 * itself does not do.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace GyrodialApp;

/// <summary>A point on the earth in degrees (north and east positive), with an optional name.</summary>
public sealed partial record Place(double Lat, double Lon, string Name = "", PlaceSource Source = PlaceSource.User)
{
    /// <summary>
    /// The limits themselves are allowed; NaN and infinities are not.
    /// </summary>
    public static bool InRange(double lat, double lon) =>
        double.IsFinite(lat) && double.IsFinite(lon) && Math.Abs(lat) <= 90 && Math.Abs(lon) <= 180;

    /// <summary>
    /// Typed coordinates: "22.3, 114.17", "-33.87 151.2", or with hemispheres "33.87S 151.2E"
    /// (a letter S or W makes the value negative). None for anything else or out of range.
    /// </summary>
    public static Place? ParseTyped(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > 64) return null;
        var m = TypedPattern().Match(text.Trim());
        if (!m.Success) return null;
        if (!TryPart(m.Groups["lat"].Value, m.Groups["ns"].Value, "S", out double lat)) return null;
        if (!TryPart(m.Groups["lon"].Value, m.Groups["ew"].Value, "W", out double lon)) return null;
        // A sign and a letter together are ambiguous, so "-33.87S" is refused rather than negated
        // twice.
        if (m.Groups["ns"].Value.Length > 0 && m.Groups["lat"].Value.StartsWith('-')) return null;
        if (m.Groups["ew"].Value.Length > 0 && m.Groups["lon"].Value.StartsWith('-')) return null;
        return InRange(lat, lon) ? new Place(lat, lon) : null;
    }

    static bool TryPart(string number, string hemisphere, string negative, out double value)
    {
        if (!double.TryParse(number, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value))
            return false;
        // "33.87" with "s" gives -33.87; N, E or no letter leaves the sign alone.
        if (string.Equals(hemisphere, negative, StringComparison.OrdinalIgnoreCase)) value = -value;
        return true;
    }

    /// <summary>
    /// A separator is required between the two values. Up to three whole digits match, so 999
    /// passes here and is stopped by InRange.
    /// </summary>
    [GeneratedRegex(@"^(?<lat>[-+]?\d{1,3}(\.\d+)?)\s*°?\s*(?<ns>[NSns])?\s*[,，;\s]\s*(?<lon>[-+]?\d{1,3}(\.\d+)?)\s*°?\s*(?<ew>[EWew])?$")]
    private static partial Regex TypedPattern();

    /// <summary>"22.30°N 114.17°E".</summary>
    public string CoordinatesText => string.Format(CultureInfo.InvariantCulture, "{0:0.00}°{1} {2:0.00}°{3}",
        Math.Abs(Lat), Lat < 0 ? "S" : "N", Math.Abs(Lon), Lon < 0 ? "W" : "E");

    /// <summary>The stored form: "lat,lon,name".</summary>
    public string Store() => string.Format(CultureInfo.InvariantCulture, "{0:R},{1:R},{2}", Lat, Lon, Name);

    /// <summary>
    /// Source is not part of the stored text, so a restored place has the default, User.
    /// </summary>
    public static Place? Restore(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        // At most three parts, so commas inside the name survive.
        var parts = stored.Split(',', 3);
        if (parts.Length < 2) return null;
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double lat)) return null;
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double lon)) return null;
        return InRange(lat, lon) ? new Place(lat, lon, parts.Length > 2 ? parts[2] : "") : null;
    }
}

/*
 * Computes the earth's magnetic field, and from it the declination, out of a table of
 * spherical-harmonic coefficients. Wmm2025 loads the packaged table through Parse and keeps the
 * result; Parse returns either a complete model or null. Declination calls Field, which converts
 * the point to geocentric coordinates, builds the Legendre functions, sums the series and turns
 * the result back to the local horizon. Neither checks the date, so callers test IsValid first,
 * with a year from DecimalYear.
 */
using System.Globalization;
using System.Text.Json;

namespace GyrodialApp;

/// <summary>
/// A spherical-harmonic main-field model (the World Magnetic Model form): Gauss coefficients
/// with their secular variation, evaluated at a geodetic point and decimal year.
/// </summary>
public sealed class MagneticModel
{
    public const string RESOURCE = "Geomag/WMM2025";

    // WGS-84 ellipsoid and the model's reference radius, km.
    const double A = 6378.137;
    const double F = 1 / 298.257223563;
    /// <summary>
    /// First eccentricity squared, about 0.00669438, from e² = f(2 − f).
    /// </summary>
    const double E2 = F * (2 - F);
    const double Re = 6371.2;

    /// <summary>
    /// Indexed directly by degree n and order m. Only cells with 1 ≤ n ≤ NMax and m ≤ n are filled;
    /// the rest stay zero.
    /// </summary>
    readonly double[,] g, h, gDot, hDot;

    public string Name { get; }
    public double Epoch { get; }
    public double ValidFrom { get; }
    public double ValidTo { get; }
    public int NMax { get; }
    public string Notice { get; }

    MagneticModel(string name, double epoch, double from, double to, int nMax, string notice)
    {
        Name = name;
        Epoch = epoch;
        ValidFrom = from;
        ValidTo = to;
        NMax = nMax;
        Notice = notice;
        g = new double[nMax + 1, nMax + 1];
        h = new double[nMax + 1, nMax + 1];
        gDot = new double[nMax + 1, nMax + 1];
        hDot = new double[nMax + 1, nMax + 1];
    }

    /// <summary>
    /// Only a success is kept: after a missing or broken resource the next access reads it again
    /// and logs again.
    /// </summary>
    static MagneticModel? loaded;

    /// <summary>The packaged WMM2025, read once; none (with a warning) when it is missing or broken.</summary>
    public static MagneticModel? Wmm2025
    {
        get
        {
            if (loaded != null) return loaded;
            var text = Resources.LoadText(RESOURCE);
            if (text == null)
            {
                GDebug.LogFormat("MagneticModel: {0} is missing", RESOURCE);
                return null;
            }
            loaded = Parse(text);
            if (loaded == null) GDebug.LogFormat("MagneticModel: {0} is not a coefficient table", RESOURCE);
            return loaded;
        }
    }

    /// <summary>Reads the coefficient table: rows of n, m, g, h, ġ, ḣ in nT and nT/year.</summary>
    public static MagneticModel? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            int nMax = root.GetProperty("nMax").GetInt32();
            // Checked before the constructor allocates four square tables of this size.
            if (nMax is < 1 or > 30) return null;
            // Only the notice may be absent; any other missing property throws and ends in the
            // catch below.
            var model = new MagneticModel(
                root.GetProperty("model").GetString() ?? "",
                root.GetProperty("epoch").GetDouble(),
                root.GetProperty("validFrom").GetDouble(),
                root.GetProperty("validTo").GetDouble(),
                nMax,
                root.TryGetProperty("notice", out var notice) ? notice.GetString() ?? "" : "");
            foreach (var row in root.GetProperty("coefficients").EnumerateArray())
            {
                int n = row[0].GetInt32(), m = row[1].GetInt32();
                // One row outside the triangle rejects the whole table. Degree 0 is refused too,
                // as the sum in Field starts at 1. Pairs without a row keep zero, and a repeated
                // pair overwrites the earlier one.
                if (n < 1 || n > nMax || m < 0 || m > n) return null;
                model.g[n, m] = row[2].GetDouble();
                model.h[n, m] = row[3].GetDouble();
                model.gDot[n, m] = row[4].GetDouble();
                model.hDot[n, m] = row[5].GetDouble();
            }
            return model;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or FormatException)
        {
            // Bad JSON, a missing property, a wrong value type or a row with fewer than six
            // numbers arrives here and yields null.
            GDebug.LogFormat("MagneticModel: {0}", e.Message);
            return null;
        }
    }

    /// <summary>
    /// The end is exclusive: with bounds 2025 and 2030, 2029.99 passes and 2030.0 does not.
    /// </summary>
    public bool IsValid(double year) => year >= ValidFrom && year < ValidTo;

    /// <summary>Declination in degrees, east positive, at a geodetic latitude, longitude (degrees), height (km) and decimal year.</summary>
    public double Declination(double latitude, double longitude, double heightKm, double year)
    {
        var (x, y, _) = Field(latitude, longitude, heightKm, year);
        // The angle runs from north towards east, so equal north and east parts give 45 and a
        // westward part gives a negative result.
        return Math.Atan2(y, x) * 180 / Math.PI;
    }

    /// <summary>North, east and down components in nT.</summary>
    public (double X, double Y, double Z) Field(double latitude, double longitude, double heightKm, double year)
    {
        // Declination is undefined at the geographic poles; stay a hair away from them.
        double lat = Math.Clamp(latitude, -89.999999, 89.999999) * Math.PI / 180;
        double lon = longitude * Math.PI / 180;
        // Negative before the epoch, which carries the coefficients backwards by the same yearly
        // rates.
        double dt = year - Epoch;

        // Geodetic to geocentric spherical.
        double sinLat = Math.Sin(lat), cosLat = Math.Cos(lat);
        // Radius of curvature in the prime vertical: equal to A at the equator and larger towards
        // the poles.
        double rc = A / Math.Sqrt(1 - E2 * sinLat * sinLat);
        double p = (rc + heightKm) * cosLat;
        double z = (rc * (1 - E2) + heightKm) * sinLat;
        double r = Math.Sqrt(p * p + z * z);
        // Geocentric latitude, slightly nearer the equator than the geodetic one: 45° at height 0
        // becomes about 44.81°.
        double latC = Math.Asin(z / r);

        // θ is the colatitude, 90° − latC, hence the swapped sine and cosine.
        double cosT = Math.Sin(latC), sinT = Math.Cos(latC);
        int nm = NMax;
        var pnm = new double[nm + 1, nm + 1];
        var dpnm = new double[nm + 1, nm + 1];
        pnm[0, 0] = 1;
        // Gauss-normalised Legendre functions and their θ derivatives by recursion.
        for (int n = 1; n <= nm; n++)
        {
            for (int m = 0; m <= n; m++)
            {
                if (n == m)
                {
                    // The diagonal grows from the previous diagonal cell; n = 1 gives sin θ with
                    // derivative cos θ.
                    pnm[n, m] = sinT * pnm[n - 1, m - 1];
                    dpnm[n, m] = sinT * dpnm[n - 1, m - 1] + cosT * pnm[n - 1, m - 1];
                }
                else if (n == 1)
                {
                    // Handled apart because the general step would read row n − 2, which is −1
                    // here.
                    pnm[n, m] = cosT * pnm[0, 0];
                    dpnm[n, m] = cosT * dpnm[0, 0] - sinT * pnm[0, 0];
                }
                else
                {
                    // Where m > n − 2 the cell two rows up lies outside the triangle, so its term
                    // is dropped. For n = 2, m = 0, k is 1/3 and the result is cos²θ − 1/3.
                    double k = m > n - 2 ? 0 : ((n - 1) * (n - 1) - m * m) / (double)((2 * n - 1) * (2 * n - 3));
                    double p2 = m > n - 2 ? 0 : pnm[n - 2, m];
                    double dp2 = m > n - 2 ? 0 : dpnm[n - 2, m];
                    pnm[n, m] = cosT * pnm[n - 1, m] - k * p2;
                    dpnm[n, m] = cosT * dpnm[n - 1, m] - sinT * pnm[n - 1, m] - k * dp2;
                }
            }
        }

        double br = 0, bt = 0, bp = 0;
        double schmidtN = 1;
        for (int n = 1; n <= nm; n++)
        {
            // Converts to the Schmidt semi-normalised form the coefficients use. At n = 2 the
            // factor is 1.5, turning cos²θ − 1/3 into (3cos²θ − 1)/2.
            schmidtN *= (2 * n - 1) / (double)n;
            double ratio = Math.Pow(Re / r, n + 2);
            double s = schmidtN;
            for (int m = 0; m <= n; m++)
            {
                // Builds on the factor for m − 1, so m must rise from 0 without gaps. The extra 2
                // enters once, at m = 1, and stays in the product: n = 2, m = 1 gives 1.5 × √(4/3)
                // = √3.
                if (m > 0) s *= Math.Sqrt((n - m + 1) * (m == 1 ? 2.0 : 1.0) / (n + m));
                double gt = g[n, m] + dt * gDot[n, m];
                double ht = h[n, m] + dt * hDot[n, m];
                double cosM = Math.Cos(m * lon), sinM = Math.Sin(m * lon);
                double pS = s * pnm[n, m], dpS = s * dpnm[n, m];
                br += ratio * (n + 1) * (gt * cosM + ht * sinM) * pS;
                bt -= ratio * (gt * cosM + ht * sinM) * dpS;
                bp += ratio * m * (gt * sinM - ht * cosM) * pS;
            }
        }
        // Cannot divide by zero, because the clamp above keeps the point off the poles.
        bp /= sinT;

        // The sums point outward, south and east; the signs turn them into north, east and down.
        double xs = -bt, ys = bp, zs = -br;
        // Tilts north and down from the geocentric to the geodetic horizon, about −0.19° at
        // latitude 45°. East is the rotation axis and stays as it is.
        double psi = latC - lat;
        double x = xs * Math.Cos(psi) - zs * Math.Sin(psi);
        double zd = xs * Math.Sin(psi) + zs * Math.Cos(psi);
        return (x, ys, zd);
    }

    /// <summary>A date as a decimal year (2027.5 is the middle of 2027).</summary>
    public static double DecimalYear(DateTimeOffset when)
    {
        // Going through UTC gives one instant the same result whatever its offset.
        var utc = when.UtcDateTime;
        var start = new DateTime(utc.Year, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // In leap year 2028 the start of 2 July is 183 days in, and 183 / 366 gives 2028.5.
        double days = DateTime.IsLeapYear(utc.Year) ? 366 : 365;
        return utc.Year + (utc - start).TotalDays / days;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.0}–{2:0.0}", Name, ValidFrom, ValidTo);
}

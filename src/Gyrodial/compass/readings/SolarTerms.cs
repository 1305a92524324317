namespace GyrodialApp;

/// <summary>
/// The sun's apparent ecliptic longitude (low-precision series, about 0.01°, i.e. within a
/// quarter hour of a solar term) and the moment of 立春 (longitude 315°) in a year.
/// </summary>
public static class SolarTerms
{
    static readonly DateTime j2000 = new(2000, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public static double SunLongitude(DateTime utc)
    {
        double t = (utc - j2000).TotalDays / 36525.0;
        double l0 = 280.46646 + t * (36000.76983 + t * 0.0003032);
        double m = Rad(357.52911 + t * (35999.05029 - t * 0.0001537));
        double c = (1.914602 - t * (0.004817 + 0.000014 * t)) * Math.Sin(m)
                 + (0.019993 - 0.000101 * t) * Math.Sin(2 * m)
                 + 0.000289 * Math.Sin(3 * m);
        double omega = Rad(125.04 - 1934.136 * t);
        return Mountains.Norm(l0 + c - 0.00569 - 0.00478 * Math.Sin(omega));
    }

    /// <summary>立春 of a Gregorian year, in UTC (it falls on 3–5 February).</summary>
    public static DateTime LiChun(int year)
    {
        var lo = new DateTime(year, 1, 30, 0, 0, 0, DateTimeKind.Utc);
        var hi = new DateTime(year, 2, 9, 0, 0, 0, DateTimeKind.Utc);
        // Longitude runs through 315° once in this window; compare on the unwrapped side.
        for (int i = 0; i < 40; i++)
        {
            var mid = lo + (hi - lo) / 2;
            if (SunLongitude(mid) < 315.0) lo = mid;
            else hi = mid;
        }
        return lo + (hi - lo) / 2;
    }

    static double Rad(double deg) => deg * Math.PI / 180.0;
}

namespace GyrodialApp;

/// <summary>元运: twenty-year periods from 1864, each starting at 立春; period 9 runs from 立春 2024 to 立春 2044.</summary>
public static class XuanKongPeriod
{
    public static int Of(DateTimeOffset when)
    {
        var utc = when.UtcDateTime;
        int year = utc.Year - (utc < SolarTerms.LiChun(utc.Year) ? 1 : 0);
        return OfYear(year);
    }

    /// <summary>The period of a 立春 year (the year counted from 立春 to 立春).</summary>
    public static int OfYear(int year)
    {
        int block = (int)Math.Floor((year - 1864) / 20.0);
        return ((block % 9) + 9) % 9 + 1;
    }

    /// <summary>The first 立春 year of a period in the 180-year cycle that contains <paramref name="around"/>.</summary>
    public static int StartYear(int period, int around)
    {
        int cycle = (int)Math.Floor((around - 1864) / 180.0);
        return 1864 + 180 * cycle + 20 * (period - 1);
    }
}

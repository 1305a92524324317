namespace GyrodialApp;

/// <summary>
/// 二百四十分金 read as a ratio in 1.5° steps: the mountain's own share 10 − |d|/1.5 and the
/// leaned-to neighbour's |d|/1.5. It has no cell names of its own.
/// </summary>
public sealed record FenJinRatio(int Mountain, int Neighbour, int Own, int Other)
{
    public const double Step = 1.5;

    static readonly string[] numerals = ["〇", "一", "二", "三", "四", "五", "六", "七", "八", "九", "十"];

    /// <summary>二八 (3°) and 三七 (4.5°) are the lines practitioners choose.</summary>
    public bool Good => Other is 2 or 3;

    /// <summary>"午七丁三"; a reading on the centre is the mountain alone, "午十".</summary>
    public string Text => Other == 0
        ? Mountains.Name(Mountain) + numerals[10]
        : Mountains.Name(Mountain) + numerals[Own] + Mountains.Name(Neighbour) + numerals[Other];

    public static FenJinRatio At(double bearing)
    {
        int k = Mountains.IndexOf(bearing);
        double d = Mountains.Offset(bearing);
        int other = Math.Min((int)Math.Round(Math.Abs(d) / Step, MidpointRounding.AwayFromZero), 5);
        int neighbour = other == 0 ? k : Mountains.Wrap(k + (d > 0 ? 1 : -1));
        return new FenJinRatio(k, neighbour, 10 - other, other);
    }
}

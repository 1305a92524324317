namespace GyrodialApp;

/// <summary>Builds 下卦 and 替卦 charts by the flight path 中 乾 兑 艮 离 坎 坤 震 巽.</summary>
public static class FlyingStars
{
    /// <summary>Luo Shu numbers of the flight path, from the centre.</summary>
    public static readonly int[] Path = [5, 6, 7, 8, 9, 1, 2, 3, 4];

    /// <summary>The grid as printed charts read it, south at the top: rows of Luo Shu numbers.</summary>
    public static readonly int[][] Grid = [[4, 9, 2], [3, 5, 7], [8, 1, 6]];

    /// <summary>Flies <paramref name="centre"/> along the path; the result is indexed by Luo Shu number − 1.</summary>
    public static int[] Fly(int centre, bool forward)
    {
        var stars = new int[9];
        for (int i = 0; i < 9; i++)
        {
            int n = forward ? centre - 1 + i : centre - 1 - i;
            stars[Path[i] - 1] = ((n % 9) + 9) % 9 + 1;
        }
        return stars;
    }

    /// <summary>替星 (substitute star) of each mountain.</summary>
    public static int TiXing(int mountain) => Mountains.Name(mountain) switch
    {
        "子" or "癸" or "甲" or "申" => 1,
        "坤" or "壬" or "乙" or "卯" or "未" => 2,
        "戌" or "乾" or "亥" or "辰" or "巽" or "巳" => 6,
        "艮" or "丙" or "辛" or "酉" or "丑" => 7,
        _ => 9,
    };

    public static int CurrentPeriod => XuanKongPeriod.Of(DateTimeOffset.Now);

    /// <summary>The 下卦 chart of a facing mountain in a period.</summary>
    public static FlyingStarChart XiaGua(int period, int facing) => Build(period, facing, tiGua: false, FiveYellowRule.A);

    /// <summary>The 替卦 chart; the 5-yellow case follows <paramref name="rule"/> and is marked disputed.</summary>
    public static FlyingStarChart TiGua(int period, int facing, FiveYellowRule rule)
    {
        var chart = Build(period, facing, tiGua: true, rule);
        var xia = XiaGua(period, facing);
        return chart.SameStars(xia) ? chart with { SameAsXiaGua = true } : chart;
    }

    public static FlyingStarChart For(int period, int facing, bool tiGua, FiveYellowRule rule) =>
        tiGua ? TiGua(period, facing, rule) : XiaGua(period, facing);

    static FlyingStarChart Build(int period, int facing, bool tiGua, FiveYellowRule rule)
    {
        if (period is < 1 or > 9) throw new ArgumentOutOfRangeException(nameof(period), period, "a period is 1 to 9");
        int f = Mountains.Wrap(facing), s = Mountains.Wrap(facing + 12);
        var yun = Fly(period, true);
        var (mountain, mDisputed) = Star(period, yun, s, tiGua, rule);
        var (face, fDisputed) = Star(period, yun, f, tiGua, rule);
        return new FlyingStarChart
        {
            Period = period,
            Sitting = s,
            Facing = f,
            TiGua = tiGua,
            Rule = rule,
            PeriodStars = yun,
            MountainStars = mountain,
            FacingStars = face,
            MountainDisputed = mDisputed,
            FacingDisputed = fDisputed,
        };
    }

    /// <summary>The star chart that starts from the period star in the palace of <paramref name="k"/>.</summary>
    static (int[] Stars, bool Disputed) Star(int period, int[] yun, int k, bool tiGua, FiveYellowRule rule)
    {
        int m = yun[Mountains.LuoShu[Mountains.PalaceOf(k)] - 1];
        var place = Mountains.YuanLongOf(k);
        if (m == 5)
        {
            // 5 has no palace of its own: the mountain itself stands in for it.
            if (!tiGua) return (Fly(5, Mountains.IsYangXuanKong(k)), false);
            int proxy = rule switch
            {
                FiveYellowRule.C when period != 5 => Mountains.InPalace(Mountains.PalaceOfNumber(period), place),
                _ => k,
            };
            int centre = rule == FiveYellowRule.B ? 5 : TiXing(proxy);
            return (Fly(centre, Mountains.IsYangXuanKong(proxy)), true);
        }
        int p = Mountains.InPalace(Mountains.PalaceOfNumber(m), place);
        return (Fly(tiGua ? TiXing(p) : m, Mountains.IsYangXuanKong(p)), false);
    }
}

using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// Everything a practitioner reads from one facing bearing: 山向 with 兼, the offset and zone,
/// the nearest 空亡 line, 分金 of facing and sitting, the 240 ratio, 元龙 and both 阴阳 systems.
/// </summary>
public sealed record Reading
{
    /// <summary>Exactly this far off centre still counts as 正向.</summary>
    public const double JianEdge = 4.5;

    public required double FacingBearing { get; init; }
    public required double SittingBearing { get; init; }
    public required int Facing { get; init; }
    public required int Sitting { get; init; }
    public required double Offset { get; init; }
    public required ReadingZone Zone { get; init; }
    public required KongWangLine Line { get; init; }
    public required FenJin FacingFenJin { get; init; }
    public required FenJin SittingFenJin { get; init; }
    public required FenJinRatio Ratio { get; init; }

    public YuanLong YuanLong => Mountains.YuanLongOf(Facing);
    public bool FacingYangXuanKong => Mountains.IsYangXuanKong(Facing);
    public bool SittingYangXuanKong => Mountains.IsYangXuanKong(Sitting);
    public bool FacingYangSanHe => Mountains.IsYangSanHe(Facing);
    public bool SittingYangSanHe => Mountains.IsYangSanHe(Sitting);

    /// <summary>"子山午向", and for 兼向 the two neighbours leaned to, sitting's first: "子山午向兼癸丁".</summary>
    public string Text => MountainText(Sitting, Facing) + (Zone == ReadingZone.Jian ? "兼" + Mountains.Name(Sitting + Lean) + Mountains.Name(Facing + Lean) : "");

    /// <summary>On a line both candidate readings: "子山午向 / 癸山丁向".</summary>
    public string CandidatesText
    {
        get
        {
            // The other candidate is the mountain across the nearest line; the counter-clockwise one goes first.
            bool clockwise = Mountains.Norm(Line.Bearing - FacingBearing + 180) - 180 > 0;
            var (first, second) = clockwise ? (Facing, Facing + 1) : (Facing - 1, Facing);
            return MountainText(first + 12, first) + " / " + MountainText(second + 12, second);
        }
    }

    /// <summary>−1, 0 or +1: the rotational side the axis leans to.</summary>
    public int Lean => Zone == ReadingZone.Jian ? Math.Sign(Offset) : 0;

    /// <summary>"偏 +5.0°".</summary>
    public string OffsetText => string.Format(CultureInfo.InvariantCulture, "{0:+0.0;−0.0;0.0}°", Offset);

    public static string MountainText(int sitting, int facing) => Mountains.Name(sitting) + "山" + Mountains.Name(facing) + "向";

    public static Reading Of(double facingBearing, double nearBand = KongWangLine.DefaultNearBand)
    {
        double f = Mountains.Norm(facingBearing);
        double s = Mountains.Norm(f + 180.0);
        double d = Mountains.Offset(f);
        return new Reading
        {
            FacingBearing = f,
            SittingBearing = s,
            Facing = Mountains.IndexOf(f),
            Sitting = Mountains.IndexOf(s),
            Offset = d,
            Zone = Math.Abs(d) <= JianEdge ? ReadingZone.Zheng : ReadingZone.Jian,
            Line = KongWangLine.Nearest(f, nearBand),
            FacingFenJin = FenJin.At(f),
            SittingFenJin = FenJin.At(s),
            Ratio = FenJinRatio.At(f),
        };
    }

    /// <summary>The chart for this reading: 替卦 for 兼向 unless a kind is asked for.</summary>
    public FlyingStarChart Chart(int period, StarChartKind kind, FiveYellowRule rule)
    {
        bool ti = kind switch
        {
            StarChartKind.TiGua => true,
            StarChartKind.XiaGua => false,
            _ => Zone == ReadingZone.Jian,
        };
        return FlyingStars.For(period, Facing, ti, rule);
    }
}

namespace GyrodialApp;

/// <summary>
/// A 玄空飞星 chart: period, mountain and facing stars for the nine palaces, by Luo Shu number
/// (1 坎 … 5 中 … 9 离).
/// </summary>
public sealed record FlyingStarChart
{
    public required int Period { get; init; }
    public required int Sitting { get; init; }
    public required int Facing { get; init; }
    public required bool TiGua { get; init; }
    public required FiveYellowRule Rule { get; init; }
    public required int[] PeriodStars { get; init; }
    public required int[] MountainStars { get; init; }
    public required int[] FacingStars { get; init; }

    /// <summary>The mountain star's centre came from the disputed 5-yellow case.</summary>
    public bool MountainDisputed { get; init; }
    public bool FacingDisputed { get; init; }

    /// <summary>A 替卦 chart that came out the same as the 下卦 one ("替卦同下卦").</summary>
    public bool SameAsXiaGua { get; init; }

    public int SittingPalace => Mountains.LuoShu[Mountains.PalaceOf(Sitting)];
    public int FacingPalace => Mountains.LuoShu[Mountains.PalaceOf(Facing)];

    public int PeriodStar(int luoShu) => PeriodStars[luoShu - 1];
    public int MountainStar(int luoShu) => MountainStars[luoShu - 1];
    public int FacingStar(int luoShu) => FacingStars[luoShu - 1];

    /// <summary>双星会坐 / 双星会向: both period-number stars in one palace.</summary>
    public bool DoubleAtSitting => MountainStar(SittingPalace) == Period && FacingStar(SittingPalace) == Period;
    public bool DoubleAtFacing => MountainStar(FacingPalace) == Period && FacingStar(FacingPalace) == Period;

    public bool SameStars(FlyingStarChart other) =>
        MountainStars.AsSpan().SequenceEqual(other.MountainStars) && FacingStars.AsSpan().SequenceEqual(other.FacingStars);
}

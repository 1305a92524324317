/*
 * Checks the star charts built by FlyingStars, the choice of chart made by Reading.Chart, and the
 * calendar that gives the period. One worked chart and a few flight paths are fixed by hand, then
 * sweeps over periods and facings test properties that must hold for whole groups of charts. Star
 * arrays are indexed by Luo Shu number minus one, so index 4 is the centre. The last two tests tie
 * the change of period to the moment of LiChun rather than to New Year.
 */
namespace Gyrodial.Tests.compass.readings;

public sealed class FlyingStarTests
{
    // Period 9, 子山午向, 下卦, by Luo Shu number 1..9: mountain, facing, period stars.
    static readonly int[] workedMountain = [9, 8, 7, 6, 5, 4, 3, 2, 1];
    /// <summary>
    /// The facing star 4 sits at the centre, index 4, and flies forward: 5 to 8 fill indexes 5 to
    /// 8, then 9 comes at index 0 and 1 at index 1. The mountain star above starts from 5 and flies
    /// backward.
    /// </summary>
    static readonly int[] workedFacing = [9, 1, 2, 3, 4, 5, 6, 7, 8];
    /// <summary>
    /// The period star 9 is at the centre and flies forward, so it wraps to 1 at index 5.
    /// </summary>
    static readonly int[] workedPeriod = [5, 6, 7, 8, 9, 1, 2, 3, 4];

    [Fact]
    public void WorkedChartZiShanWuXiangPeriodNine()
    {
        // At 180 the bearing is on the mountain's centre, so Auto picks the plain chart. Both
        // nines fall at index 0, the sitting side, which makes DoubleAtSitting true.
        var chart = Reading.Of(180).Chart(9, StarChartKind.Auto, FiveYellowRule.A);
        Assert.False(chart.TiGua);
        Assert.Equal(workedMountain, chart.MountainStars);
        Assert.Equal(workedFacing, chart.FacingStars);
        Assert.Equal(workedPeriod, chart.PeriodStars);
        Assert.True(chart.DoubleAtSitting);
        Assert.False(chart.MountainDisputed || chart.FacingDisputed);
    }

    [Theory]
    [InlineData(FiveYellowRule.A, 1, false, 6, true)]
    [InlineData(FiveYellowRule.B, 5, false, 6, true)]
    [InlineData(FiveYellowRule.C, 9, false, 6, true)]
    public void TiGuaAt185MarksTheDisputedMountainStar(FiveYellowRule rule, int mountainCentre, bool mountainForward, int facingCentre, bool facingForward)
    {
        // At 185 the bearing is 5 degrees off centre, enough for Auto to choose the replacement
        // chart. The rule moves only the mountain star's centre (1, 5 or 9); the facing star stays
        // at 6, flying forward.
        var reading = Reading.Of(185);
        var ti = reading.Chart(9, StarChartKind.Auto, rule);
        Assert.True(ti.TiGua);
        Assert.True(ti.MountainDisputed);
        Assert.False(ti.FacingDisputed);
        Assert.Equal(FlyingStars.Fly(mountainCentre, mountainForward), ti.MountainStars);
        Assert.Equal(FlyingStars.Fly(facingCentre, facingForward), ti.FacingStars);
        Assert.False(ti.SameStars(reading.Chart(9, StarChartKind.XiaGua, rule)));
    }

    [Theory]
    [InlineData(1, 2, 6)]
    [InlineData(5, 6, 1)]
    [InlineData(7, 8, 3)]
    [InlineData(9, 1, 5)]
    public void FlightPath(int centre, int atQian, int atKan)
    {
        // Index 5 is the first stop after the centre and index 0 the fifth. From 7, forward flight
        // puts 8 at index 5 and, wrapping past 9, 3 at index 0.
        var forward = FlyingStars.Fly(centre, true);
        Assert.Equal(centre, forward[4]);
        Assert.Equal(atQian, forward[5]);
        Assert.Equal(atKan, forward[0]);
        var backward = FlyingStars.Fly(centre, false);
        Assert.Equal(centre, backward[4]);
        // Steps one down with a wrap from 1 to 9: centre 5 gives 12 % 9 + 1 = 4, and centre 1
        // gives 8 % 9 + 1 = 9.
        Assert.Equal((centre + 7) % 9 + 1, backward[5]);
    }

    [Fact]
    public void EveryChartHoldsEachNumberOncePerStar()
    {
        // Sorting must give exactly 1 to 9, so a repeated, missing or out-of-range star fails for
        // that period, facing and rule.
        for (int period = 1; period <= 9; period++)
            for (int facing = 0; facing < 24; facing++)
                foreach (var rule in Enum.GetValues<FiveYellowRule>())
                    foreach (var chart in new[] { FlyingStars.XiaGua(period, facing), FlyingStars.TiGua(period, facing, rule) })
                        foreach (var stars in new[] { chart.PeriodStars, chart.MountainStars, chart.FacingStars })
                            Assert.Equal(Enumerable.Range(1, 9), stars.Order());
    }

    [Fact]
    public void InPeriodNineEveryXiaGuaChartHasBothNinesTogether()
    {
        for (int k = 0; k < 24; k++)
        {
            var chart = FlyingStars.XiaGua(9, k);
            Assert.True(chart.DoubleAtSitting || chart.DoubleAtFacing, Mountains.Name(k));
        }
    }

    [Fact]
    public void TiGuaSameAsXiaGuaIsSaid()
    {
        var same = Enumerable.Range(1, 9).SelectMany(p => Enumerable.Range(0, 24).Select(k => FlyingStars.TiGua(p, k, FiveYellowRule.A)))
            .Where(c => c.SameAsXiaGua).ToList();
        // Assert.All passes on an empty list, so this line keeps the next check from proving
        // nothing.
        Assert.NotEmpty(same);
        Assert.All(same, c => Assert.True(c.SameStars(FlyingStars.XiaGua(c.Period, c.Facing))));
        // Guards the opposite case: a flag that was true for each chart would fail here.
        Assert.False(FlyingStars.TiGua(9, 12, FiveYellowRule.A).SameAsXiaGua);
    }

    /// <summary>
    /// LiChun in 2024 falls near 08:27 UTC, so 08:00 is still period 8 and 09:00 is period 9.
    /// Periods last twenty years and wrap after 9: 1864 and 2044 both open period 1, and late 1863
    /// belongs to 9.
    /// </summary>
    [Theory]
    [InlineData("2024-02-04T08:00:00Z", 8)]
    [InlineData("2024-02-04T09:00:00Z", 9)]
    [InlineData("2024-01-31T00:00:00Z", 8)]
    [InlineData("2024-03-01T00:00:00Z", 9)]
    [InlineData("2043-12-31T00:00:00Z", 9)]
    [InlineData("2044-02-03T00:00:00Z", 9)]
    [InlineData("2044-02-06T00:00:00Z", 1)]
    [InlineData("1864-02-10T00:00:00Z", 1)]
    [InlineData("1863-12-01T00:00:00Z", 9)]
    [InlineData("2004-02-05T00:00:00Z", 8)]
    [InlineData("2004-02-03T00:00:00Z", 7)]
    public void PeriodTurnsAtLiChun(string when, int period) =>
        Assert.Equal(period, XuanKongPeriod.Of(DateTimeOffset.Parse(when, System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData(2024, 2, 4, 8, 27)]
    [InlineData(2025, 2, 3, 14, 10)]
    public void LiChunMoment(int year, int month, int day, int hour, int minute)
    {
        var expected = new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Utc);
        // The computed moment may miss by 20 minutes either way. For 2024 that is 08:07 to 08:47,
        // which still leaves the 08:00 and 09:00 cases above on their own sides.
        Assert.InRange((SolarTerms.LiChun(year) - expected).TotalMinutes, -20, 20);
    }
}

/*
 * Checks how a bearing becomes a reading: its mountain and offset, the nearest KongWang line, the
 * FenJin cell and ratio, and the grouping of mountains. The tables sit close to the limits, where
 * a wrong comparison or a missing wrap would show. The shared geometry is 24 mountains of 15
 * degrees with centres on multiples of 15 and boundaries at 7.5 plus multiples of 15. Sweeps over
 * the circle then confirm that the facing and sitting sides, half a turn apart, agree where they
 * must.
 */
namespace Gyrodial.Tests.compass.readings;

public sealed class ReadingTests
{
    /// <summary>
    /// Offsets up to 4.5 either way are Zheng, and beyond that Jian. A bearing on a boundary goes
    /// to the next mountain, so 187.5 reads as -7.5 from 195. Bearings wrap: -15 is 345, and 765 is
    /// 45.
    /// </summary>
    [Theory]
    [InlineData(180.0, "子山午向", 0.0, ReadingZone.Zheng)]
    [InlineData(185.0, "子山午向兼癸丁", 5.0, ReadingZone.Jian)]
    [InlineData(175.0, "子山午向兼壬丙", -5.0, ReadingZone.Jian)]
    [InlineData(184.5, "子山午向", 4.5, ReadingZone.Zheng)]
    [InlineData(175.5, "子山午向", -4.5, ReadingZone.Zheng)]
    [InlineData(184.51, "子山午向兼癸丁", 4.51, ReadingZone.Jian)]
    [InlineData(187.5, "癸山丁向兼子午", -7.5, ReadingZone.Jian)]
    [InlineData(352.5, "午山子向兼丙壬", -7.5, ReadingZone.Jian)]
    [InlineData(7.4, "午山子向兼丁癸", 7.4, ReadingZone.Jian)]
    [InlineData(345.0, "丙山壬向", 0.0, ReadingZone.Zheng)]
    [InlineData(-15.0, "丙山壬向", 0.0, ReadingZone.Zheng)]
    [InlineData(720.0 + 45.0, "坤山艮向", 0.0, ReadingZone.Zheng)]
    [InlineData(350.0, "丙山壬向兼午子", 5.0, ReadingZone.Jian)]
    public void JianTextOffsetAndZone(double bearing, string text, double offset, ReadingZone zone)
    {
        var r = Reading.Of(bearing);
        Assert.Equal(text, r.Text);
        Assert.Equal(offset, r.Offset, 6);
        Assert.Equal(zone, r.Zone);
    }

    /// <summary>
    /// A distance up to 0.5 is on the line, up to 1.5 near, and beyond that neither. Halfway
    /// between two lines the one before the bearing wins: 180 gives 172.5 and not 187.5, and 0
    /// gives 352.5.
    /// </summary>
    [Theory]
    [InlineData(187.4, 187.5, KongWangKind.Small, 0.1, KongWangLevel.OnLine)]
    [InlineData(187.5, 187.5, KongWangKind.Small, 0.0, KongWangLevel.OnLine)]
    [InlineData(202.0, 202.5, KongWangKind.Great, 0.5, KongWangLevel.OnLine)]
    [InlineData(201.9, 202.5, KongWangKind.Great, 0.6, KongWangLevel.Near)]
    [InlineData(24.0, 22.5, KongWangKind.Great, 1.5, KongWangLevel.Near)]
    [InlineData(24.1, 22.5, KongWangKind.Great, 1.6, KongWangLevel.None)]
    [InlineData(180.0, 172.5, KongWangKind.Small, 7.5, KongWangLevel.None)]
    [InlineData(352.0, 352.5, KongWangKind.Small, 0.5, KongWangLevel.OnLine)]
    [InlineData(338.0, 337.5, KongWangKind.Great, 0.5, KongWangLevel.OnLine)]
    [InlineData(0.0, 352.5, KongWangKind.Small, 7.5, KongWangLevel.None)]
    public void NearestKongWangLine(double bearing, double line, KongWangKind kind, double distance, KongWangLevel level)
    {
        var l = KongWangLine.Nearest(bearing);
        Assert.Equal(line, l.Bearing, 6);
        Assert.Equal(kind, l.Kind);
        Assert.Equal(distance, l.Distance, 6);
        Assert.Equal(level, l.Level);
    }

    [Fact]
    public void EveryPalaceBoundaryIsGreatAndTheRestSmall()
    {
        // Great lines lie 45 degrees apart from 22.5. Half a turn is four such steps, so the
        // opposite bearing meets a line of the same kind.
        double[] great = [22.5, 67.5, 112.5, 157.5, 202.5, 247.5, 292.5, 337.5];
        for (int j = 0; j < 24; j++)
        {
            double b = 7.5 + 15 * j;
            var l = KongWangLine.Nearest(b);
            Assert.Equal(b, l.Bearing, 6);
            Assert.Equal(great.Contains(b) ? KongWangKind.Great : KongWangKind.Small, l.Kind);
            // Facing and sitting ride the same kind of line at the same distance.
            Assert.Equal(l.Kind, KongWangLine.Nearest(b + 180.3).Kind);
            // The 0.3 degrees put the probe off the line so that the distances compared are not
            // zero. Sums above 360 have to wrap.
            Assert.Equal(KongWangLine.Nearest(b + 0.3).Distance, KongWangLine.Nearest(b + 180.3).Distance, 6);
        }
    }

    /// <summary>
    /// A band above 3 counts as 3, which the last row shows: with 9.0 asked for, a distance of 3.1
    /// is still outside. Each probe starts from the line at 187.5 and stays closer to it than to
    /// 202.5.
    /// </summary>
    [Theory]
    [InlineData(3.0, 1.6, KongWangLevel.Near)]
    [InlineData(3.0, 3.0, KongWangLevel.Near)]
    [InlineData(3.0, 3.1, KongWangLevel.None)]
    [InlineData(0.5, 0.6, KongWangLevel.None)]
    [InlineData(0.1, 0.6, KongWangLevel.None)]
    [InlineData(9.0, 3.1, KongWangLevel.None)]
    public void NearBandIsSettableFromHalfToThreeDegrees(double band, double distance, KongWangLevel level) =>
        Assert.Equal(level, KongWangLine.Nearest(187.5 + distance, band).Level);

    /// <summary>
    /// The mountain before the line is named first, whichever side the bearing is on, so 187.4 and
    /// 187.6 give the same text.
    /// </summary>
    [Theory]
    [InlineData(187.4, "子山午向 / 癸山丁向")]
    [InlineData(187.6, "子山午向 / 癸山丁向")]
    [InlineData(352.4, "丙山壬向 / 午山子向")]
    [InlineData(7.5, "午山子向 / 丁山癸向")]
    public void OnTheLineBothCandidatesAreNamed(double bearing, string text) =>
        Assert.Equal(text, Reading.Of(bearing).CandidatesText);

    /// <summary>
    /// Each mountain is cut into five cells of 3 degrees, counted from its lower boundary. For 242
    /// the mountain starts at 232.5, and 9.5 / 3 falls in cell 3. The middle cell, number 2, is
    /// KongWang in each row that reaches it.
    /// </summary>
    [Theory]
    [InlineData(353.0, "甲子", 0, FenJinStatus.Gu)]
    [InlineData(356.0, "丙子", 1, FenJinStatus.Wang)]
    [InlineData(0.0, "戊子", 2, FenJinStatus.KongWang)]
    [InlineData(4.0, "庚子", 3, FenJinStatus.Wang)]
    [InlineData(7.4, "壬子", 4, FenJinStatus.Gu)]
    [InlineData(337.5, "乙亥", 0, FenJinStatus.Xu)]
    [InlineData(341.0, "丁亥", 1, FenJinStatus.Xiang)]
    [InlineData(344.0, "己亥", 2, FenJinStatus.KongWang)]
    [InlineData(347.0, "辛亥", 3, FenJinStatus.Xiang)]
    [InlineData(352.49, "癸亥", 4, FenJinStatus.Xu)]
    [InlineData(15.0, "戊子", 2, FenJinStatus.KongWang)]
    [InlineData(46.0, "己丑", 2, FenJinStatus.KongWang)]
    [InlineData(58.0, "丙寅", 1, FenJinStatus.Wang)]
    [InlineData(242.0, "庚申", 3, FenJinStatus.Wang)]
    public void FenJinCells(double bearing, string name, int cell, FenJinStatus status)
    {
        var f = FenJin.At(bearing);
        Assert.Equal(name, f.Name);
        Assert.Equal(cell, f.Cell);
        Assert.Equal(status, f.Status);
    }

    [Fact]
    public void FenJinRingHas48UsableCellsAndSittingSharesTheStem()
    {
        // The extra 1.5 probes the middle of a cell, where rounding cannot push the bearing into a
        // neighbour. Indexes must run in order from the cell that starts at 352.5.
        var cells = Enumerable.Range(0, FenJin.Count).Select(i => FenJin.At(352.5 + 3 * i + 1.5)).ToList();
        Assert.Equal(Enumerable.Range(0, FenJin.Count), cells.Select(c => c.Index));
        // Cells 1 and 3 of the five are usable, and two cells in each of 24 mountains make 48.
        Assert.Equal(48, cells.Count(c => c.Usable));
        Assert.All(cells.Where(c => c.Usable), c => Assert.Contains(c.Cell, new[] { 1, 3 }));
        // Half-degree samples shifted by 0.25 cover the circle without landing on a cell edge.
        for (int i = 0; i < 720; i++)
            Assert.Equal(FenJin.At(0.25 + 0.5 * i).Stem, FenJin.At(180.25 + 0.5 * i).Stem);
        Assert.Equal("庚寅", Reading.Of(242).SittingFenJin.Name);
    }

    /// <summary>
    /// Each 1.5 degrees off the centre passes one tenth to the neighbour: 183 is 3 degrees off and
    /// gives 8 to 2. At 187.4 the 7.4 degrees come to 4.93 tenths, rounded to 5. With nothing
    /// passed on, the neighbour is left out of the text.
    /// </summary>
    [Theory]
    [InlineData(180.0, "午十", false)]
    [InlineData(183.0, "午八丁二", true)]
    [InlineData(175.5, "午七丙三", true)]
    [InlineData(186.0, "午六丁四", false)]
    [InlineData(187.4, "午五丁五", false)]
    public void Ratio240(double bearing, string text, bool good)
    {
        var r = FenJinRatio.At(bearing);
        Assert.Equal(text, r.Text);
        Assert.Equal(good, r.Good);
        Assert.Equal(10, r.Own + r.Other);
    }

    /// <summary>
    /// YuanLong runs Di, Tian, Ren and repeats every 45 degrees, as at 345, 0 and 15 and again at
    /// 30, 45 and 60. The two flags are separate systems and often differ for the same mountain.
    /// </summary>
    [Theory]
    [InlineData(0.0, YuanLong.Tian, false, true)]
    [InlineData(345.0, YuanLong.Di, true, true)]
    [InlineData(15.0, YuanLong.Ren, false, true)]
    [InlineData(45.0, YuanLong.Tian, true, false)]
    [InlineData(30.0, YuanLong.Di, false, false)]
    [InlineData(60.0, YuanLong.Ren, true, true)]
    [InlineData(90.0, YuanLong.Tian, false, false)]
    [InlineData(120.0, YuanLong.Di, false, true)]
    [InlineData(165.0, YuanLong.Di, true, false)]
    [InlineData(225.0, YuanLong.Tian, true, true)]
    public void YuanLongAndBothYinYangSystems(double bearing, YuanLong yuanLong, bool yangXuanKong, bool yangSanHe)
    {
        int k = Mountains.IndexOf(bearing);
        Assert.Equal(yuanLong, Mountains.YuanLongOf(k));
        Assert.Equal(yangXuanKong, Mountains.IsYangXuanKong(k));
        Assert.Equal(yangSanHe, Mountains.IsYangSanHe(k));
    }

    [Fact]
    public void TheTwoYinYangSystemsAgreeOnTwelveMountains()
    {
        Assert.Equal(12, Enumerable.Range(0, 24).Count(k => Mountains.IsYangXuanKong(k)));
        // Agreement on just half the mountains means that neither system can stand in for the
        // other.
        Assert.Equal(12, Enumerable.Range(0, 24).Count(k => Mountains.IsYangXuanKong(k) == Mountains.IsYangSanHe(k)));
        // Facing and sitting always share 元龙.
        Assert.All(Enumerable.Range(0, 24), k => Assert.Equal(Mountains.YuanLongOf(k), Mountains.YuanLongOf(k + 12)));
    }
}

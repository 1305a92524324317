/*
 * Covers the small stateless helpers: colour and time formatting, e-mail checks, the EncodeX text
 * mapping, bit flags and random values. Most tests compare one call with a fixed result, chosen at
 * a rounding, clamping or bad-input boundary. The random helpers are sampled many times instead,
 * and checked for range, reachable ends and excluded values.
 */
namespace Gyrodial.Tests.core;

public class UtilsTests
{
    /// <summary>
    /// Each channel is clamped to 0..1, multiplied by 255 and cut, not rounded: 0.5 gives 127.5 and
    /// so 7F, 0.627 gives 159.885 and so 9F.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, true, "FF7F00")]
    [InlineData(1f, 0.5f, 0f, 1f, false, "FF7F00FF")]
    [InlineData(0f, 0.627f, 0.914f, 0.5f, false, "009FE97F")]
    [InlineData(2f, -1f, 0f, 1f, true, "FF0000")]
    public void Color2StrHexTruncates(float r, float g, float b, float a, bool noAlpha, string expected) =>
        Assert.Equal(expected, Utils.Color2StrHex(new Color(r, g, b, a), noAlpha));

    /// <summary>
    /// Eight digits carry alpha last, so 80 reads as 128/255; with six digits alpha is 1. A leading
    /// 0x is allowed.
    /// </summary>
    [Theory]
    [InlineData("FF000080", 1f, 0f, 0f, 128f / 255f)]
    [InlineData("0x00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("ABC", 1f, 1f, 1f, 1f)]          // other lengths: white
    [InlineData("GGGGGG", 0f, 0f, 0f, 1f)]       // not hex: reads as 0
    public void StrHex2Color(string text, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Utils.StrHex2Color(text));

    /// <summary>
    /// Fractions are rounded to whole seconds, and a tie goes to the even one: 100.5 gives 100 but
    /// 101.5 gives 102.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:01:40Z", "100")]
    [InlineData("1970-01-01T00:01:40.5Z", "100")]   // half to even
    [InlineData("1970-01-01T00:01:41.5Z", "102")]
    [InlineData("2024-01-01T00:00:00Z", "1704067200")]
    public void TimeStamp(string utc, string expected) =>
        Assert.Equal(expected, Utils.GetTimeStamp(DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal)));

    /// <summary>
    /// The whole text has to be the bare address, so a display name or a leading space makes it
    /// invalid.
    /// </summary>
    [Theory]
    [InlineData("a@b.cn", true)]
    [InlineData("first.last@example.com", true)]
    [InlineData("Name <a@b.cn>", false)]
    [InlineData(" a@b.cn", false)]
    [InlineData("a@", false)]
    [InlineData("plain", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsValidEmail(string? text, bool expected) => Assert.Equal(expected, Utils.IsValidEmail(text));

    [Theory]
    [InlineData("")]
    [InlineData("YWJj")]
    [InlineData("5aSp5rGg572X57uP+/=")]
    [InlineData("not base64: 中文!")]
    public void EncodeXRoundTripsAndLeavesOtherCharacters(string text)
    {
        string x = Utils.EncodeX(text);
        // The mapping works character by character and keeps the length; what it does not cover
        // passes through unchanged.
        Assert.Equal(text.Length, x.Length);
        Assert.Equal(text, Utils.DecodeX(x));
        Assert.Equal("中文!", Utils.EncodeX("中文!"));
        // A function that returned its input would pass the round trip, so one real change is
        // required.
        Assert.NotEqual("YWJj", Utils.EncodeX("YWJj"));
    }

    [Fact]
    public void SmallFormatters()
    {
        Assert.Equal("1,234,567", Utils.FormatGold(1234567));
        Assert.Equal("00:05", Utils.FormatTimeString(5));
        // Minutes are not carried into hours: 7500 seconds is 125 times 60.
        Assert.Equal("125:00", Utils.FormatTimeString(7500));
        // Counting starts at 1970 in local time, so the result is 0 in whatever zone the test
        // runs.
        Assert.Equal(0, Utils.ConvertDateTimeLong(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local)));
        Assert.Equal(6, Utils.AddFlag(2, 4));
        // Setting a bit that is already set changes nothing; plain addition would give 8.
        Assert.Equal(6, Utils.AddFlag(6, 2));
        Assert.Equal(2, Utils.DelFlag(6, 4));
        // Clearing a bit that is not set changes nothing; plain subtraction would give -2.
        Assert.Equal(2, Utils.DelFlag(2, 4));
        Assert.True(Utils.ZeroFlag(2, 4));
        // 6 is 110 and 5 is 101 in binary: one shared bit satisfies IsFlag but not EqualFlag.
        Assert.True(GMath.IsFlag(6, 5));
        Assert.False(GMath.EqualFlag(6, 5));
        // Bit 40 lies outside an int, so a version that narrowed the values to 32 bits would fail.
        Assert.True(GFlag.Contains(1L << 40, 1L << 40 | 1));
        Assert.False(GFlag.Equals(1L << 40, 1L << 40 | 1));
        Assert.Equal(Lang.English, Utils.EnumParse<Lang>("English"));
    }

    [Fact]
    public void RandomHelpersCoverTheirRange()
    {
        var seen = new HashSet<int>();
        // Both ends of the range are inclusive. The loop stops once 100 and 999 have been seen;
        // with 900 possible values, 200,000 draws make a miss practically impossible.
        for (int i = 0; i < 200_000 && !(seen.Contains(100) && seen.Contains(999)); i++)
        {
            int v = GMath.randInt(100, 999);
            Assert.InRange(v, 100, 999);
            seen.Add(v);
        }
        Assert.Contains(100, seen);
        Assert.Contains(999, seen);
        for (int i = 0; i < 100; i++)
            Assert.NotEqual(2, GMath.randInt(1, 3, 2));
        // The only value in the range is also the excluded one, so the helper has to return it
        // instead of drawing forever.
        Assert.Equal(5, GMath.randInt(5, 5, 5));

        string s = Utils.RandString(64);
        Assert.Matches("^[a-zA-Z0-9]{64}$", s);
        Assert.Equal("", Utils.RandString(0));
    }
}

/*
 * Exercises place handling and the north reference: reading typed coordinates, storing and
 * restoring a place, searching the built-in list, and choosing the label and correction for true
 * north. The tests call Place, PlaceList and NorthState directly and build their inputs
 * themselves, so none depends on a result left by another.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.compass.declination;

public sealed class PlaceTests : AppTest
{
    /// <summary>
    /// The rows vary the separator (comma, blank, full-width comma), the sign, the degree mark and
    /// the hemisphere letter. S and W negate, so "40.71°N, 74.01°W" gives 40.71 and -74.01, and the
    /// limits 90 and -180 are still accepted.
    /// </summary>
    [Theory]
    [InlineData("22.3, 114.17", 22.3, 114.17)]
    [InlineData("-33.87 151.2", -33.87, 151.2)]
    [InlineData("33.87S 151.2E", -33.87, 151.2)]
    [InlineData("40.71°N, 74.01°W", 40.71, -74.01)]
    [InlineData("0，-0.5", 0.0, -0.5)]
    [InlineData("+90 -180", 90.0, -180.0)]
    public void TypedCoordinates(string text, double lat, double lon)
    {
        var p = Place.ParseTyped(text);
        Assert.NotNull(p);
        Assert.Equal(lat, p.Lat, 6);
        Assert.Equal(lon, p.Lon, 6);
    }

    /// <summary>
    /// Refusal means a null result, not an exception. 91 and 181 pass the latitude and longitude
    /// limits, "-10S" carries both a sign and a hemisphere letter, and "22.3" is only one number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("beijing")]
    [InlineData("91, 0")]
    [InlineData("0, 181")]
    [InlineData("-10S 20E")]
    [InlineData("22.3")]
    [InlineData("1e3, 2")]
    public void BadCoordinatesAreRefused(string text) => Assert.Null(Place.ParseTyped(text));

    [Fact]
    public void StoredPlaceComesBackWithItsName()
    {
        // The name holds a comma itself, so restoring must not cut the text at each comma.
        var p = new Place(-33.87, 151.21, "悉尼, NSW");
        Assert.Equal(p, Place.Restore(p.Store()));
        Assert.Null(Place.Restore("north,south"));
    }

    /// <summary>
    /// Only the first hit is checked, so ranking matters as well as matching; "taip" also needs
    /// prefix matching that ignores case.
    /// </summary>
    [Theory]
    [InlineData("台北", "Taipei")]
    [InlineData("臺北", "Taipei")]
    [InlineData("taip", "Taipei")]
    [InlineData("乌鲁", "Urumqi")]
    [InlineData("canberra", "Canberra")]
    public void BuiltInPlacesAreSearchableInEveryLanguage(string query, string first) =>
        Assert.Equal(first, PlaceList.Search(query)[0].En);

    [Fact]
    public void BuiltInListHoldsTheChineseSpeakingWorldAndCapitals()
    {
        var names = PlaceList.All.Select(e => e.En).ToHashSet();
        foreach (var n in new[] { "Beijing", "Hong Kong", "Macau", "Taipei", "Singapore", "Kuala Lumpur", "London", "Washington, D.C.", "Brasilia", "Nairobi" })
            Assert.Contains(n, names);
        Assert.Empty(PlaceList.Search("Atlantis"));
    }

    [Theory]
    [InlineData(false, true, "2026-06-01", "")]
    [InlineData(true, true, "2026-06-01", "真北 D = −7.5°")]
    [InlineData(true, false, "2026-06-01", "真北：位置未知，请设置地点")]
    [InlineData(true, true, "2031-01-01", "真北：磁偏角模型已过期 (WMM2025 仅适用 2025–2030)")]
    public void NorthLabelAndCorrection(bool trueNorth, bool placed, string date, string label)
    {
        // Beijing, mid-2026: WMM2025 gives about 7.5° west.
        var place = placed ? new Place(39.9, 116.41) : null;
        var state = NorthState.For(trueNorth, place, DateTimeOffset.Parse(date, System.Globalization.CultureInfo.InvariantCulture), MagneticModel.Wmm2025);
        // The text is compared exactly, including the typographic minus sign in "−7.5°".
        Assert.Equal(label, state.Label());
        // The correction may be non-zero only when the label shows D; an unknown place or an
        // expired model must leave the heading uncorrected.
        Assert.Equal(label.StartsWith("真北 D", StringComparison.Ordinal), state.Correction != 0);
    }
}

/*
 * Compares the packaged magnetic model with published declinations and checks its period of
 * validity, its notice and the refusal of damaged tables. The model comes from the static Wmm2025,
 * while the damaged tables go through Parse, which answers null instead of throwing.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.compass.declination;

public sealed class MagneticModelTests : AppTest
{
    // NOAA's WMM2025 test values.
    [Theory]
    [InlineData(2025.0, 0.0, 80.0, 0.0, 1.28)]
    [InlineData(2025.0, 0.0, 0.0, 120.0, -0.16)]
    [InlineData(2025.0, 0.0, -80.0, 240.0, 68.78)]
    [InlineData(2025.0, 100.0, 80.0, 0.0, 0.85)]
    [InlineData(2027.5, 0.0, 80.0, 0.0, 2.59)]
    [InlineData(2027.5, 0.0, 0.0, 120.0, -0.24)]
    [InlineData(2027.5, 0.0, -80.0, 240.0, 68.49)]
    public void DeclinationMatchesTheOfficialTestValues(double year, double heightKm, double lat, double lon, double expected)
    {
        var model = MagneticModel.Wmm2025;
        Assert.NotNull(model);
        // The expected values have two decimals, so the last one may differ by one.
        Assert.InRange(model.Declination(lat, lon, heightKm, year), expected - 0.01, expected + 0.01);
    }

    /// <summary>
    /// The start year belongs to the period and the end year does not.
    /// </summary>
    [Theory]
    [InlineData(2024.99, false)]
    [InlineData(2025.0, true)]
    [InlineData(2029.99, true)]
    [InlineData(2030.0, false)]
    public void ValidFrom2025To2030(double year, bool valid) => Assert.Equal(valid, MagneticModel.Wmm2025!.IsValid(year));

    /// <summary>
    /// The third table has a row of degree 3 above its nMax of 2, and the fourth a row of two
    /// numbers instead of six.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"model\":\"x\",\"epoch\":2025,\"validFrom\":2025,\"validTo\":2030,\"nMax\":2,\"coefficients\":[[3,0,1,1,1,1]]}")]
    [InlineData("{\"model\":\"x\",\"epoch\":2025,\"validFrom\":2025,\"validTo\":2030,\"nMax\":2,\"coefficients\":[[1,0]]}")]
    public void BrokenTablesAreRefused(string json) => Assert.Null(MagneticModel.Parse(json));

    [Fact]
    public void PackagedTableKeepsNoaasNotice() =>
        Assert.Contains("NOAA", MagneticModel.Wmm2025!.Notice, StringComparison.Ordinal);
}

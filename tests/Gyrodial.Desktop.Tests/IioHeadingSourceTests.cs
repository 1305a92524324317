/*
 * Covers the iio source where no proxy is needed. ReportFor is checked alone for turning a heading
 * into a report or refusing it, and the factory is checked with a bus address nobody serves, where
 * it must warn and hand out a NoHeadingSource.
 */
namespace Gyrodial.Desktop.Tests;

public class IioHeadingSourceTests
{
    [Theory]
    [InlineData(0.0, """{"heading":0}""")]
    [InlineData(123.5, """{"heading":123.5}""")]
    [InlineData(359.9, """{"heading":359.9}""")]
    [InlineData(-1.0, null)] // the proxy's "no reading yet"
    [InlineData(double.NaN, null)]
    [InlineData(double.PositiveInfinity, null)]
    [InlineData(1e18, null)]
    public void A_compass_heading_becomes_a_report(double heading, string? expected)
    {
        // A refused heading gives a null report, and the ?. carries that null through to the
        // comparison. 1e18 is finite, so a test for NaN and infinity alone would let it pass.
        Assert.Equal(expected, IioHeadingSource.ReportFor(heading)?.ToJson());
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(5, 5)]
    public void Without_the_proxy_the_factory_warns_and_falls_back_to_none(int? flags, int expected)
    {
        string? before = HeadingSourceFactory.IioBusAddress;
        // The fresh Guid makes a socket path that does not exist, so connecting fails even on a
        // machine with a real system bus.
        HeadingSourceFactory.IioBusAddress = $"unix:path=/tmp/gyrodial-no-bus-{Guid.NewGuid():N}";
        try
        {
            using var log = new LogCapture();
            using var source = HeadingSourceFactory.Create("iio", flags, null, out var error);
            Assert.Null(error);
            Assert.IsType<NoHeadingSource>(source);
            // Flags given by the caller survive the fallback (5 stays 5); without them the source
            // reports 0.
            Assert.Equal(expected, source!.Flags);
            var warning = Assert.Single(log.Warnings);
            Assert.Contains("iio compass unavailable", warning);
            Assert.Contains("no system bus", warning);
        }
        finally
        {
            // The address is static and would otherwise leak into later tests, also when an
            // assertion above fails.
            HeadingSourceFactory.IioBusAddress = before;
        }
    }
}

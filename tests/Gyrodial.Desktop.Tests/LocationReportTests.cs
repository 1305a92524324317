/*
 * Checks the optional position in a heading report. Good input is parsed by HeadingReport.TryParse
 * and written back with ToJson, so the expected text shows both what was kept and how it is
 * formatted. Bad input must fail with a reason that names the field.
 */
namespace Gyrodial.Desktop.Tests;

public class LocationReportTests
{
    [Theory]
    [InlineData("""{"heading": 90, "lat": 22.3, "lon": 114.17}""", """{"heading":90,"lat":22.3,"lon":114.17}""")]
    [InlineData("""{"heading": 90, "lat": -33.87, "lon": -151.2}""", """{"heading":90,"lat":-33.87,"lon":-151.2}""")]
    // One half of a position is no position.
    [InlineData("""{"heading": 90, "lat": 22.3}""", """{"heading":90}""")]
    public void A_position_travels_with_the_heading(string input, string expected)
    {
        // The parser's error is passed as the assertion message, so a failure shows why the input
        // was refused.
        Assert.True(HeadingReport.TryParse(input, withTime: false, out var report, out _, out var error), error);
        Assert.Equal(expected, report!.ToJson());
    }

    /// <summary>
    /// 91 and -180.5 lie just past the limits of 90 and -180 degrees. The last row has a valid
    /// position but no heading, and a position alone does not make a report.
    /// </summary>
    [Theory]
    [InlineData("""{"heading": 90, "lat": 91, "lon": 0}""", "\"lat\" is out of range")]
    [InlineData("""{"heading": 90, "lat": 0, "lon": -180.5}""", "\"lon\" is out of range")]
    [InlineData("""{"heading": 90, "lat": "north", "lon": 0}""", "\"lat\" is not a number")]
    [InlineData("""{"lat": 10, "lon": 10}""", "none of")]
    public void A_bad_position_is_refused(string input, string reason)
    {
        Assert.False(HeadingReport.TryParse(input, withTime: false, out _, out _, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}

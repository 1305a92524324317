/*
 * Runs GeoClueLocation against a private bus, once with a fake location service on it and once
 * with none. An answer need not be there at the first call, so both tests poll through
 * WaitForAnswer until a fix or a problem shows.
 */
using System.Diagnostics;

namespace Gyrodial.Desktop.Tests;

public class GeoClueLocationTests
{
    /// <summary>
    /// Polls every 50 ms for about 10 seconds and returns the last answer even if the condition was
    /// never met; the caller's asserts then report the failure.
    /// </summary>
    static string WaitForAnswer(GeoClueLocation location, Func<GeoClueLocation, bool> done)
    {
        var clock = Stopwatch.StartNew();
        string answer = location.Answer("");
        while (!done(location) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(50);
            answer = location.Answer("");
        }
        return answer;
    }

    [Fact]
    public void The_service_fix_is_answered_and_the_app_names_itself()
    {
        using var bus = new PrivateBus();
        using var service = FakeGeoClue.Start(bus.Address, 39.9042, 116.4074);
        using var location = new GeoClueLocation(bus.Address);
        string answer = WaitForAnswer(location, l => l.Answer("") != "");
        using var json = System.Text.Json.JsonDocument.Parse(answer);
        Assert.Equal(39.9042, json.RootElement.GetProperty("lat").GetDouble(), 6);
        Assert.Equal(116.4074, json.RootElement.GetProperty("lon").GetDouble(), 6);
        Assert.Equal("gyrodial", service.DesktopId);
    }

    [Fact]
    public void Without_the_service_there_is_no_answer_and_a_reason()
    {
        using var bus = new PrivateBus();
        using var location = new GeoClueLocation(bus.Address);
        WaitForAnswer(location, l => l.Problem != null);
        // The argument is the fallback, so "-" comes back unchanged when there is no fix.
        Assert.Equal("-", location.Answer("-"));
        Assert.Contains("not running", location.Problem, StringComparison.Ordinal);
    }
}

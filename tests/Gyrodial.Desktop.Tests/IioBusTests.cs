/*
 * Runs the iio heading source end to end over D-Bus, with FakeSensorProxy in the place of the real
 * proxy. The constructor points the static HeadingSourceFactory.IioBusAddress at a private bus and
 * Dispose puts the old address back. A test starts the proxy it wants, or none, before calling
 * Create, because the factory decides then between IioHeadingSource and NoHeadingSource.
 */
namespace Gyrodial.Desktop.Tests;

/// <summary>The iio source against a stand-in proxy on a private bus.</summary>
public sealed class IioBusTests : IDisposable
{
    readonly PrivateBus bus = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the address from before
    /// the test changed it.
    /// </summary>
    readonly string? before = HeadingSourceFactory.IioBusAddress;

    public IioBusTests() => HeadingSourceFactory.IioBusAddress = bus.Address;

    public void Dispose()
    {
        HeadingSourceFactory.IioBusAddress = before;
        bus.Dispose();
    }

    /// <summary>
    /// Signals arrive on another thread, so the source is polled until count reports are in or ten
    /// seconds have passed. On a timeout it returns what it has, and the caller's comparison fails
    /// showing that.
    /// </summary>
    static List<string> WaitFor(IHeadingSource source, int count)
    {
        var got = new List<string>();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (got.Count < count && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            source.Drain(got);
        }
        return got;
    }

    [Fact]
    public void A_compass_is_claimed_its_headings_reported_and_released()
    {
        using var proxy = FakeSensorProxy.Start(bus.Address, hasCompass: true, heading: 42.5);
        var source = HeadingSourceFactory.Create("iio", null, null, out var error);
        Assert.Null(error);
        var iio = Assert.IsType<IioHeadingSource>(source);
        // No flags were passed to Create, so this is the source's own value.
        Assert.Equal(2, iio.Flags);

        iio.Start();
        // Read without waiting: Start must have made the claim by the time it returns.
        Assert.Equal(1, proxy.Claims);
        Assert.Equal(new[] { """{"heading":42.5}""" }, WaitFor(iio, 1));

        // Sent ahead of the valid heading, so a report wrongly made from it would come first in
        // the next WaitFor and break the comparison.
        proxy.Emit(-1); // no reading: nothing goes out
        proxy.Emit(100.25);
        Assert.Equal(new[] { """{"heading":100.25}""" }, WaitFor(iio, 1));

        iio.Stop();
        Assert.Equal(1, proxy.Releases);
    }

    [Fact]
    public void A_proxy_without_a_compass_falls_back_to_none()
    {
        using var proxy = FakeSensorProxy.Start(bus.Address, hasCompass: false, heading: 0);
        using var log = new LogCapture();
        using var source = HeadingSourceFactory.Create("iio", null, null, out var error);
        Assert.Null(error);
        Assert.IsType<NoHeadingSource>(source);
        Assert.Equal(0, source!.Flags);
        Assert.Contains("reports no compass", Assert.Single(log.Warnings));
    }

    [Fact]
    public void A_bus_without_the_proxy_falls_back_to_none()
    {
        using var log = new LogCapture();
        using var source = HeadingSourceFactory.Create("iio", null, null, out var error);
        Assert.Null(error);
        Assert.IsType<NoHeadingSource>(source);
        Assert.Contains("iio-sensor-proxy is not running", Assert.Single(log.Warnings));
    }
}

/*
 * Checks from outside when a phone source holds its port, by connecting to it over TCP, and
 * compares that with the session and state the source reports. One test follows a source from
 * unstarted to closed, the other gives it an address it cannot bind.
 */
using System.Net;
using System.Net.Sockets;

namespace Gyrodial.Desktop.Tests;

/// <summary>Nothing listens for phones unless a phone source runs, and nothing once it stopped.</summary>
public sealed class PhoneListenerTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gyrodial-phone-listen-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Only a TCP connect, with no TLS handshake: a refused connection raises SocketException and
    /// counts as not listening.
    /// </summary>
    static bool Listening(int port)
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            s.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [Fact]
    public async Task The_https_listener_lives_from_the_first_frame_after_start_until_stop()
    {
        var folder = Path.Combine(dir, "companion");
        var idle = new PhoneHeadingSource(7, IPAddress.Loopback, 0, folder);
        idle.Tick(0.016f);
        Assert.Null(idle.Session); // made but not started: nothing opened
        idle.Dispose();

        var source = new PhoneHeadingSource(7, IPAddress.Loopback, 0, folder);
        source.Start();
        source.Tick(0.016f);
        var session = await source.Open();
        int port = session.Address.Port;
        Assert.True(Listening(port));
        Assert.Contains("\"state\":\"waiting\"", source.StateJson(), StringComparison.Ordinal);

        source.Dispose();
        // The port is probed only after Closed completes, when the listener has to be gone.
        await source.Closed;
        Assert.False(Listening(port));
        Assert.Null(source.Session);
        Assert.Equal("{\"state\":\"closed\"}", source.StateJson());
    }

    [Fact]
    public async Task An_address_that_is_not_this_machines_is_a_clear_failure()
    {
        using var source = new PhoneHeadingSource(7, IPAddress.Parse("192.0.2.1"), 0, Path.Combine(dir, "companion"));
        source.Start();
        await Assert.ThrowsAnyAsync<Exception>(source.Open);
        // Closed has to complete after a failed start too, and the state stays "failed" with its
        // reason.
        await source.Closed;
        var state = JsonValue.Parse(source.StateJson())!;
        Assert.Equal("failed", state["state"]!.AsString);
        Assert.Equal("192.0.2.1 不是本机的地址", state["error"]!.AsString);
    }
}

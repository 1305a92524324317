/*
 * Sends real datagrams over loopback to a UdpHeadingSource and checks what it queues, drops and
 * logs. Open asks for port 0, so the system picks a free one, and Send aims at the port the source
 * then reports. Datagrams are taken in the background after Start, so tests poll with a deadline
 * instead of expecting results at once. The last tests follow the port, which the source holds
 * from its creation until Stop or Dispose.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gyrodial.Desktop.Tests;

public class UdpHeadingSourceTests
{
    static UdpHeadingSource Open()
    {
        var source = HeadingSourceFactory.Create("udp:0", null, null, out var error);
        Assert.Null(error);
        return Assert.IsType<UdpHeadingSource>(source);
    }

    static void Send(int port, params byte[][] datagrams)
    {
        // One socket sends the whole batch in turn. UDP itself promises no order; the tests that
        // compare order rely on loopback keeping it.
        using var client = new UdpClient(AddressFamily.InterNetwork);
        foreach (var d in datagrams) client.Send(d, d.Length, new IPEndPoint(IPAddress.Loopback, port));
    }

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    // Drains until the wanted number of reports and drops have come in, or gives up after a generous wait.
    static List<string> Collect(UdpHeadingSource source, int reports, int drops)
    {
        var got = new List<string>();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Drops leave nothing in the list, so they are awaited by their counter. On a timeout the
        // partial list is returned, and the caller's assertion then shows what is missing.
        while ((got.Count < reports || source.Dropped < drops) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            source.Drain(got);
        }
        return got;
    }

    [Fact]
    public void Each_report_wakes_the_host_once_it_is_queued_and_bad_datagrams_do_not()
    {
        using var log = new LogCapture();
        using var source = Open();
        var found = new List<string>();
        int wakes = 0;
        // The host drains at the wake, so a wake must find its report already queued.
        source.ReportArrived = () =>
        {
            // The wake comes from another thread than the test's, so both sides lock the list.
            lock (found) source.Drain(found);
            // Counted after the drain, so once the test sees two wakes both reports are already in
            // the list.
            Interlocked.Increment(ref wakes);
        };
        // The callback is set before Start, so that no report can arrive without a wake.
        source.Start();
        Send(source.Port, Text("""{"heading": 1}"""), Text("not json"), Text("""{"heading": 2}"""));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref wakes) < 2 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        // Leaves time for a surplus wake, such as one for the bad datagram, to show up before the
        // exact count is checked.
        Thread.Sleep(20);
        Assert.Equal(2, Volatile.Read(ref wakes));
        lock (found) Assert.Equal(new[] { """{"heading":1}""", """{"heading":2}""" }, found);
        Assert.Equal(1, source.Dropped);
    }

    [Fact]
    public void Datagrams_on_loopback_are_drained_in_order_and_bad_ones_counted()
    {
        using var log = new LogCapture();
        using var source = Open();
        Assert.Equal(IPAddress.Loopback, source.LocalEndPoint.Address);
        Assert.NotEqual(0, source.Port);
        source.Start();

        // The first, third and sixth are good. The others are no JSON, a heading given as a
        // string, and a datagram padded with 5,000 characters.
        Send(source.Port,
            Text("""{"heading": 10}"""),
            Text("not json"),
            Text("""{"heading": 20, "pitch": -5}"""),
            Text("""{"heading": "30"}"""),
            Text("{\"heading\": 1, \"pad\": \"" + new string('x', 5000) + "\"}"),
            Text("""{"roll": 7.25}"""));

        var got = Collect(source, 3, 3);
        Assert.Equal(new[] { """{"heading":10}""", """{"heading":20,"pitch":-5}""", """{"roll":7.25}""" }, got);
        Assert.Equal(3, source.Dropped);
        Assert.Equal(3, source.Received);
        // The first drop is named; the rest are only counted.
        Assert.Single(log.Warnings, w => w.Contains("dropped a datagram"));
    }

    [Fact]
    public void Reports_that_do_not_decode_or_never_end_are_dropped_and_the_source_keeps_listening()
    {
        using var log = new LogCapture();
        using var source = Open();
        source.Start();

        // In turn: half of a surrogate pair as a field name, bytes that are not UTF-8, a number
        // out of range, and -Infinity, which JSON does not have. The good one comes last, so its
        // arrival proves that none of them ended the listening.
        Send(source.Port,
            Text("""{"\ud800":1}"""),
            [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}'],
            Text("""{"heading":1e18}"""),
            Text("""{"heading":-Infinity}"""),
            Text("""{"heading": 42}"""));

        Assert.Equal(new[] { """{"heading":42}""" }, Collect(source, 1, 4));
        Assert.Equal(4, source.Dropped);
        // Only the first drop is put into words, so this text depends on the surrogate datagram
        // being sent first.
        Assert.Contains("field name is not valid text", Assert.Single(log.Warnings, w => w.Contains("dropped a datagram")));
    }

    [Fact]
    public void Datagrams_sent_before_start_wait_in_the_socket()
    {
        using var source = Open();
        // The port is bound when the source is created, so the system buffers the datagram until
        // Start begins reading.
        Send(source.Port, Text("""{"heading": 5}"""));
        source.Start();
        Assert.Equal(new[] { """{"heading":5}""" }, Collect(source, 1, 0));
    }

    [Fact]
    public void A_port_in_use_is_a_clear_error_and_stop_releases_the_port()
    {
        var first = Open();
        first.Start();
        int port = first.Port;

        var second = HeadingSourceFactory.Create($"udp:{port}", null, "127.0.0.1", out var error);
        Assert.Null(second);
        Assert.Contains($"UDP port {port}", error);
        Assert.Contains("already in use", error);

        first.Stop();
        using var again = HeadingSourceFactory.Create($"udp:{port}", null, null, out error);
        Assert.Null(error);
        Assert.Equal(port, Assert.IsType<UdpHeadingSource>(again).Port);
    }

    [Fact]
    public void Stopping_a_source_that_never_started_releases_its_port_too()
    {
        var source = Open();
        int port = source.Port;
        // The port is taken at creation, so it must be given back even though nothing was ever
        // started.
        source.Dispose();
        using var again = HeadingSourceFactory.Create($"udp:{port}", null, null, out var error);
        Assert.Null(error);
    }

    [Fact]
    public void A_bind_address_is_honoured()
    {
        using var source = HeadingSourceFactory.Create("udp:0", null, "0.0.0.0", out var error);
        Assert.Null(error);
        Assert.Equal(IPAddress.Any, Assert.IsType<UdpHeadingSource>(source).LocalEndPoint.Address);
    }
}

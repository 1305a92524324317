using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gyrodial.Desktop.Tests.Proof;

/// <summary>A flood of heading reports at a UDP source on loopback (bounded: 150 000 datagrams, at
/// most a few seconds) drained a frame at a time: the source keeps up or drops the oldest, memory
/// stays bounded, and once the flood stops the newest report is the one the frame reads.</summary>
public class HeadingFloodTests
{
    [Fact]
    public async Task A_flood_leaves_memory_bounded_and_the_latest_report_read()
    {
        var source = HeadingSourceFactory.Create("udp:0", null, null, out var error);
        Assert.Null(error);
        using var udp = Assert.IsType<UdpHeadingSource>(source);
        udp.Start();

        using var stop = new CancellationTokenSource();
        string? last = null;
        var biggestBatch = 0;
        var memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
        long memoryPeak = 0;
        // The frame loop: one drain every 16 ms, keeping only what a frame would read.
        var frames = Task.Run(async () =>
        {
            var batch = new List<string>();
            while (!stop.IsCancellationRequested)
            {
                batch.Clear();
                udp.Drain(batch);
                if (batch.Count > 0)
                    last = batch[^1];
                biggestBatch = Math.Max(biggestBatch, batch.Count);
                memoryPeak = Math.Max(memoryPeak, GC.GetTotalMemory(false));
                await Task.Delay(16);
            }
        });

        const int Datagrams = 150_000;
        using (var client = new UdpClient(AddressFamily.InterNetwork))
        {
            var to = new IPEndPoint(IPAddress.Loopback, udp.Port);
            var clock = Stopwatch.StartNew();
            // About 100 000 a second, in bursts of 100 a millisecond, never past 3 s.
            for (var i = 0; i < Datagrams && clock.Elapsed < TimeSpan.FromSeconds(3); i++)
            {
                var d = Encoding.UTF8.GetBytes("{\"heading\":" + (i % 3600 / 10.0).ToString("0.0", CultureInfo.InvariantCulture) + "}");
                client.Send(d, d.Length, to);
                if (i % 100 == 99 && clock.Elapsed.TotalMilliseconds < i / 100.0)
                    Thread.Sleep(1);
            }
            await Task.Delay(100);
            var final = Encoding.UTF8.GetBytes("{\"heading\":123.4}");
            client.Send(final, final.Length, to);
        }
        var deadline = Stopwatch.StartNew();
        while (last != "{\"heading\":123.4}" && deadline.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(20);
        await stop.CancelAsync();
        await frames;

        Assert.Equal("{\"heading\":123.4}", last);
        Assert.True(udp.Received > 1000, $"only {udp.Received} reports came through");
        Assert.InRange(biggestBatch, 1, ReportQueue.DefaultCapacity);
        Assert.True(memoryPeak - memoryBefore < 64L * 1024 * 1024, $"memory grew by {(memoryPeak - memoryBefore) / 1024 / 1024} MiB");
    }
}

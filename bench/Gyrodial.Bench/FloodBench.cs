/*
 * Compares the compass's frame rate and memory without and with a stream of UDP reports. Run hooks
 * the source's queue into the input phase of the frame, then calls FramesPerSecond twice on the
 * same engine and process, the second time while Flood sends from a pool thread. Once the sender
 * has ended, one known heading is sent and frames run until the screen shows it or time is up.
 * That last check alone decides the exit code after set-up; the frame ratio and memory are only
 * reported.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gyrodial.Desktop;
using GyrodialApp;

namespace Gyrodial.Bench;

/// <summary>
/// The flat compass at the application's 60 frames a second fed by a UDP heading source, first
/// quiet, then flooded with 100 000 datagrams a second on loopback (bounded in count and time):
/// the frame rate ratio, memory, and whether the face then shows the newest report.
/// </summary>
public static class FloodBench
{
    const int PerSecond = 100_000;

    public static int Run(Engine engine, double seconds)
    {
        // Keeps each measured spell within 1 to 60 seconds: 0 becomes 1, 300 becomes 60.
        var duration = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, 60));
        var screen = BenchCompass.Open(engine, "gyrodial-bench-flood", Player2DSceneTemplate.Name, Player2DSceneTemplate.Register);
        Application.TargetFrameRate = 60;
        // Port 0 lets the system pick a free port, so the senders below read the real one from
        // udp.Port.
        var source = HeadingSourceFactory.Create("udp:0", null, null, out var error);
        if (source is not UdpHeadingSource udp)
        {
            Console.Error.WriteLine("flood: no UDP source: " + error);
            return 1;
        }
        using var owned = udp;
        udp.Start();
        var reports = new List<string>();
        engine.AddHook(FramePhase.Input, () =>
        {
            // One list serves all frames; clearing it first keeps the last frame's reports from
            // being applied again.
            reports.Clear();
            udp.Drain(reports);
            foreach (var r in reports) PlatformUtils.update_sensor(r);
        });
        engine.Step(30);

        using var process = Process.GetCurrentProcess();
        double quiet = FramesPerSecond(engine, duration, process, out _, out var quietMemory);
        long sent = 0;
        using var stop = new CancellationTokenSource();
        // The sender's limit is a second longer than the measured spell, so the load lasts to its
        // end; the token then cuts it short.
        var flood = Task.Run(() => sent = Flood(udp.Port, duration + TimeSpan.FromSeconds(1), stop.Token));
        double flooded = FramesPerSecond(engine, duration, process, out long gcPeak, out long floodMemory);
        stop.Cancel();
        // Waiting here makes the sent count final, rethrows a sender's failure and ensures that no
        // flood datagram is sent after the known heading.
        flood.GetAwaiter().GetResult();

        using (var client = new UdpClient(AddressFamily.InterNetwork))
        {
            var last = Encoding.UTF8.GetBytes("{\"heading\":123.4}");
            Thread.Sleep(50);
            client.Send(last, last.Length, new IPEndPoint(IPAddress.Loopback, udp.Port));
        }
        // Reports are 0.1° apart, so a tolerance of 0.05 tells 123.4 from 123.3 and 123.5.
        var settle = Stopwatch.StartNew();
        while (Math.Abs(screen.mHeading - 123.4f) > 0.05f && settle.Elapsed < TimeSpan.FromSeconds(2)) engine.Frame();
        bool latest = Math.Abs(screen.mHeading - 123.4f) <= 0.05f;

        double ratio = flooded / Math.Max(1e-9, quiet);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"flood: {PerSecond} datagrams/s aimed at udp:{udp.Port} for {duration.TotalSeconds:F0} s on loopback ({sent} sent, {udp.Received} taken, {udp.Dropped} bad, {udp.Overflowed} overflowed)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frames/s   quiet {quiet:F1}, flooded {flooded:F1}, ratio {ratio:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  memory     working set quiet {quietMemory / 1048576.0:F0} MiB, flooded peak {floodMemory / 1048576.0:F0} MiB; managed peak {gcPeak / 1048576.0:F0} MiB"));
        Console.WriteLine($"  after the flood the face shows the newest report (123.4°): {(latest ? "yes" : "no, " + screen.mHeading.ToString("F1", CultureInfo.InvariantCulture))}");
        BenchTable.Row("flood", "frame-rate ratio", ratio, ">= 0.9");
        BenchTable.Row("flood", "working-set growth MiB", (floodMemory - quietMemory) / 1048576.0);
        BenchTable.Row("flood", "newest shown", latest ? 1 : 0, "1");
        return latest ? 0 : 1;
    }

    /// <summary>
    /// Divides by the time really elapsed, as the last frame may run past the duration. Memory is
    /// sampled on every 30th frame, so a spell of fewer frames gives 0 for both peaks.
    /// </summary>
    static double FramesPerSecond(Engine engine, TimeSpan duration, Process process, out long gcPeak, out long workingPeak)
    {
        gcPeak = 0;
        workingPeak = 0;
        int frames = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            engine.Frame();
            frames++;
            if (frames % 30 == 0)
            {
                // Process caches its figures; without a refresh the working set would repeat an
                // earlier reading.
                process.Refresh();
                workingPeak = Math.Max(workingPeak, process.WorkingSet64);
                gcPeak = Math.Max(gcPeak, GC.GetTotalMemory(false));
            }
        }
        return frames / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Sends about <see cref="PerSecond"/> reports a second until the time is up or it is stopped.</summary>
    static long Flood(int port, TimeSpan limit, CancellationToken stop)
    {
        using var client = new UdpClient(AddressFamily.InterNetwork);
        client.Connect(new IPEndPoint(IPAddress.Loopback, port));
        // Encoded ahead so the sending loop only sends: 0.0 to 359.9 in steps of 0.1, where index
        // 1234 gives 123.4.
        var datagrams = Enumerable.Range(0, 3600).Select(i => Encoding.UTF8.GetBytes("{\"heading\":" + (i / 10.0).ToString("0.0", CultureInfo.InvariantCulture) + "}")).ToArray();
        long max = (long)(PerSecond * limit.TotalSeconds);
        var clock = Stopwatch.StartNew();
        long n = 0;
        while (n < max && clock.Elapsed < limit && !stop.IsCancellationRequested)
        {
            var d = datagrams[n % datagrams.Length];
            client.Send(d, d.Length);
            n++;
            // Every 100 sends the count is held against the schedule. At 0.5 s 50,000 are due, so
            // a sender at 50,100 sleeps, while one at 49,900 goes straight on to catch up.
            if (n % 100 == 0 && clock.Elapsed.TotalSeconds * PerSecond < n)
                Thread.Sleep(1);
        }
        return n;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Gyrodial.Desktop;
using GyrodialApp;

namespace Gyrodial.Bench;

/// <summary>
/// Send to screen: "Player2DScene" at its 60 frames a second, fed by a UDP sender on loopback
/// through the real heading source, its queue and the host's connection. Each report carries a
/// heading no other report has; its time is from just before the send to the swap of the first
/// frame that drew it. Reports leave at uneven gaps, so they land anywhere in the frame.
/// </summary>
public static class LatencyBench
{
    public static void Run(Engine engine, WindowBackend backend, int frames, bool wake)
    {
        var screen = BenchCompass.Open(engine, "gyrodial-bench-latency", Player2DSceneTemplate.Name, Player2DSceneTemplate.Register);
        var source = UdpHeadingSource.Open(IPAddress.Loopback, 0, (int)SensorBits.Orientation, out var error)
            ?? throw new InvalidOperationException("no UDP port for the latency bench: " + error);
        var host = new DesktopHost(Path.Combine(Path.GetTempPath(), "gyrodial-bench-latency-" + Environment.ProcessId), "zh_CN");
        Runner.Connect(host, source, engine);
        if (!wake) source.ReportArrived = null; // the loop as it was: reports wait for the next tick
        Application.TargetFrameRate = 60;
        engine.Step(30);

        int reports = Math.Max(20, frames / 2);
        var sent = new long[reports];
        var shown = new double[reports];
        Array.Fill(shown, double.NaN);
        using var done = new ManualResetEventSlim();
        var sender = new Thread(() =>
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            var to = new System.Net.IPEndPoint(IPAddress.Loopback, source.Port);
            var random = new Random(21);
            for (int k = 0; k < reports; k++)
            {
                // 17 to 43 ms apart: about one report in two frames, at every phase of the frame.
                Thread.Sleep(17 + random.Next(27));
                var json = string.Create(CultureInfo.InvariantCulture, $"{{\"heading\":{Heading(k):0.0}}}");
                var bytes = System.Text.Encoding.UTF8.GetBytes(json);
                Volatile.Write(ref sent[k], Stopwatch.GetTimestamp());
                socket.SendTo(bytes, to);
            }
            done.Set();
        }) { IsBackground = true, Name = "latency sender" };

        int framesRun = 0;
        var clock = Stopwatch.StartNew();
        sender.Start();
        long settle = 0;
        while (settle == 0 || Stopwatch.GetElapsedTime(settle).TotalMilliseconds < 100)
        {
            engine.Frame();
            long swapped = Stopwatch.GetTimestamp();
            framesRun++;
            int k = Index(screen.mHeading);
            if (k >= 0 && k < reports && double.IsNaN(shown[k]))
            {
                long at = Volatile.Read(ref sent[k]);
                if (at != 0) shown[k] = Stopwatch.GetElapsedTime(at, swapped).TotalMilliseconds;
            }
            if (settle == 0 && done.IsSet) settle = Stopwatch.GetTimestamp();
        }
        double seconds = clock.Elapsed.TotalSeconds;
        source.Dispose();

        var seen = shown.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToArray();
        double Pct(double p) => seen.Length == 0 ? double.NaN : seen[Math.Min(seen.Length - 1, (int)Math.Ceiling(p * seen.Length) - 1)];
        string key = wake ? "latency" : "latency (no wake)";
        Console.WriteLine($"{key}: {reports} UDP reports to Player2DScene at a 60 fps cap, {backend.Renderer}");
        Console.WriteLine($"  send to screen  median {Pct(0.5):F1} ms, p90 {Pct(0.9):F1} ms, worst {Pct(1):F1} ms " +
            $"({seen.Length} shown, {reports - seen.Length} replaced by a newer one within the same frame)");
        Console.WriteLine($"  frames          {framesRun / seconds:F1} a second (cap 60)");
        BenchTable.Row(key, "median ms", Pct(0.5));
        BenchTable.Row(key, "p90 ms", Pct(0.9), "<= 16.7");
        BenchTable.Row(key, "worst ms", Pct(1), "<= 33.3");
        BenchTable.Row(key, "frames/s", framesRun / seconds, "<= 60");
    }

    static float Heading(int k) => (k % 3599 + 1) * 0.1f; // never 0, where the screen starts

    static int Index(float heading) => (int)MathF.Round(heading * 10f) - 1;
}

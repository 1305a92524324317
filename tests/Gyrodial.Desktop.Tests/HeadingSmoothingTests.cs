/*
 * Tests heading smoothing at two levels: HeadingSmoother stepped directly at 60 frames a second,
 * and the SmoothedHeadingSource that HeadingSourceFactory wraps around a sensor. Run feeds the
 * filter readings computed from the time and collects its outputs. The UDP test sends real
 * datagrams over loopback but calls Tick by hand, so filter time does not depend on the wall
 * clock. The last tests check which sources are wrapped and which smoothing times are refused.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gyrodial.Desktop.Tests;

public class HeadingSmoothingTests
{
    const double Frame = 1 / 60.0;

    /// <summary>Runs the filter at 60 frames a second for <paramref name="seconds"/>, the reading given by time; every output.</summary>
    static List<double> Run(double tau, double seconds, Func<double, double> reading)
    {
        var f = new HeadingSmoother(tau);
        var outs = new List<double>();
        for (int i = 0; i * Frame <= seconds; i++) outs.Add(f.Step(reading(i * Frame), Frame));
        return outs;
    }

    /// <summary>
    /// The short way round the dial: 350 and 20 differ by 330, which wraps to -30, so they are 30
    /// apart.
    /// </summary>
    static double Distance(double a, double b) => Math.Abs(HeadingSmoother.Wrap(a - b));

    [Theory]
    // From, to: the output starts at the first reading, moves monotonically, is 63% there after one
    // time constant and settled after five, the short way round the dial.
    [InlineData(10, 100)]
    [InlineData(100, 10)]
    [InlineData(350, 20)]
    [InlineData(359, 1)]
    [InlineData(1, 359)]
    [InlineData(-170, 170)]
    public void A_step_settles_the_short_way_round(double from, double to)
    {
        const double tau = 0.25;
        var outs = Run(tau, 2, t => t < 0.5 ? from : to);
        // The first frame with the new reading: 0.5 s at 60 frames a second is index 30, so
        // outs[29] is the last output before the step.
        int stepAt = (int)Math.Ceiling(0.5 / Frame);
        Assert.Equal(from, outs[stepAt - 1], 6);
        double span = Distance(from, to);
        for (int i = stepAt; i < outs.Count; i++)
        {
            // Beyond either end of the arc, one of the two distances would exceed the span.
            Assert.True(Distance(outs[i], from) <= span + 1e-9 && Distance(outs[i], to) <= span + 1e-9, $"left the short arc: {outs[i]}");
            Assert.True(Distance(outs[i], to) <= Distance(outs[i - 1], to) + 1e-9, "moved away from the new reading");
            // The plain difference, not the wrapped one: going from 350 to 20, an output of 355
            // would be 335 away and fail, so it has to come out as -5.
            Assert.True(Math.Abs(outs[i] - to) < 180, $"{outs[i]} is not in the reading's own numbering");
        }
        // 15 frames after index 30 the filter has seen the new reading 16 times; a first-order
        // filter would then be at 1 - exp(-16/15), about 0.66.
        double afterTau = Distance(outs[stepAt + (int)Math.Round(tau / Frame)], from) / span;
        Assert.InRange(afterTau, 0.55, 0.72);
        Assert.True(Distance(outs[^1], to) < span * 0.01, $"not settled: {outs[^1]}");
    }

    [Theory]
    // Centre of the wavering, its amplitude: ±0.6° at 20 Hz (as a handheld phone sends) comes out at
    // under 40% of its swing, and centred where it was, also across north.
    [InlineData(22.5, 0.6)]
    [InlineData(0, 0.6)]
    [InlineData(359.8, 1.5)]
    public void Noise_in_steadiness_out(double centre, double amplitude)
    {
        // The fixed seed gives the same noise on each run, so the measured swing does not vary.
        var rnd = new Random(7);
        double held = centre;
        var outs = Run(SmoothedHeadingSource.DefaultSeconds, 6, t =>
        {
            // A new reading every 50 ms, held between them as the host does.
            if (Math.Abs(t * 20 - Math.Round(t * 20)) < 1e-9) held = centre + (rnd.NextDouble() * 2 - 1) * amplitude;
            return held;
        });
        // Skips the first two seconds, so that settling from the first reading is not measured as
        // swing.
        var settled = outs.Skip(120).ToList();
        double lo = settled.Min(o => HeadingSmoother.Wrap(o - centre)), hi = settled.Max(o => HeadingSmoother.Wrap(o - centre));
        // Readings can span twice the amplitude: at 0.6 that is 1.2°, so the output has to stay
        // within 0.48°.
        Assert.True(hi - lo < 0.4 * 2 * amplitude, $"swing {hi - lo:F3}° out of ±{amplitude}° in");
        Assert.InRange(settled.Average(o => HeadingSmoother.Wrap(o - centre)), -amplitude / 4, amplitude / 4);
    }

    /// <summary>
    /// The thresholds lie halfway between frames, so rounding cannot move a reading to another
    /// frame.
    /// </summary>
    [Fact]
    public void No_time_constant_passes_readings_through() =>
        Assert.Equal([10.0, 200.0, 359.5], Run(0, 2 * Frame, t => t < Frame / 2 ? 10 : t < 1.5 * Frame ? 200 : 359.5));

    static List<HeadingReport> Parse(List<string> reports) =>
        reports.Select(r => HeadingReport.TryParse(r, false, out var p, out _, out _) ? p! : throw new InvalidOperationException(r)).ToList();

    [Fact]
    public void Udp_readings_arrive_steadied_and_settle_on_the_last_one()
    {
        using var source = HeadingSourceFactory.Create("udp:0", null, null, null, out var error);
        Assert.Null(error);
        var smoothed = Assert.IsType<SmoothedHeadingSource>(source);
        // The inner source is needed for the port the system picked for udp:0 and for the count of
        // datagrams received.
        var udp = Assert.IsType<UdpHeadingSource>(smoothed.Inner);
        source!.Start();
        using var client = new UdpClient(AddressFamily.InterNetwork);
        var got = new List<string>();

        void SendAndWait(string json)
        {
            // Read before sending: taken afterwards, the count could already include this datagram
            // and the wait would run to its deadline.
            int before = udp.Received;
            var bytes = Encoding.UTF8.GetBytes(json);
            client.Send(bytes, bytes.Length, new IPEndPoint(IPAddress.Loopback, udp.Port));
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (udp.Received == before && DateTime.UtcNow < deadline) Thread.Sleep(2);
        }

        SendAndWait("""{"heading": 350, "pitch": 4}""");
        source.Tick((float)Frame);
        source.Drain(got);
        // The first reading comes out unsmoothed, with the angles it did not carry set to 0.
        Assert.Equal(new HeadingReport(350, 0, 4, 0), Assert.Single(Parse(got)));

        SendAndWait("""{"heading": 10}""");
        got.Clear();
        // 180 frames are three seconds of filter time, run through without waiting.
        for (int i = 0; i < 180; i++) source.Tick((float)Frame);
        source.Drain(got);
        var reports = Parse(got);
        // Across north without a sweep through south, headings kept in [0, 360), ending exactly on the reading.
        Assert.All(reports, r => Assert.True(r.Heading is >= 0 and < 360 && Distance(r.Heading.Value, 0) <= 10 + 1e-9, $"{r.Heading}"));
        Assert.True(reports.Count > 10, "the turn came in one jump");
        Assert.Equal(10, reports[^1].Heading!.Value, 9);
        // The second datagram had no pitch, so the 4 from the first must be kept.
        Assert.Equal(4, reports[^1].Pitch!.Value, 9);

        // Settled: nothing more is sent until the device speaks again.
        got.Clear();
        source.Tick((float)Frame);
        source.Drain(got);
        Assert.Empty(got);
    }

    /// <summary>
    /// Null takes the default time, which does smooth. A time of 0 leaves even a UDP source
    /// unwrapped, and sim and none stay unwrapped when a time is given.
    /// </summary>
    [Theory]
    [InlineData("udp:0", null, true)]
    [InlineData("udp:0", 0.5, true)]
    [InlineData("udp:0", 0.0, false)]
    [InlineData("sim", null, false)]
    [InlineData("sim", 0.5, false)]
    [InlineData("none", null, false)]
    public void Only_real_sensors_are_smoothed(string sensor, double? seconds, bool smoothed)
    {
        using var source = HeadingSourceFactory.Create(sensor, null, null, seconds, out var error);
        Assert.Null(error);
        Assert.Equal(smoothed, source is SmoothedHeadingSource);
    }

    /// <summary>
    /// NaN compares false with both bounds, so a test for below 0 or above 5 alone would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-1.0)]
    [InlineData(6.0)]
    [InlineData(double.NaN)]
    public void Smoothing_times_out_of_range_are_refused(double seconds)
    {
        Assert.Null(HeadingSourceFactory.Create("udp:0", null, null, seconds, out var error));
        Assert.Contains("smoothing time must be 0 to 5 seconds", error);
    }
}

namespace Gyrodial.Toolkit.Tests.Rendering;

/// <summary>
/// The frame pacer on a pretend clock in microseconds: frames of a given length run back to back,
/// wakes come at set times (during a frame or while waiting), and the start of every frame is kept.
/// </summary>
public sealed class FramePacerTests
{
    const long Us = 1_000_000;
    const long Interval = Us / 60; // 16 666 µs

    sealed class Loop
    {
        readonly SortedSet<long> wakes;
        readonly FramePacer pacer;
        long clock;

        public Loop(IEnumerable<long> wakesAt)
        {
            wakes = new SortedSet<long>(wakesAt);
            pacer = new FramePacer(() => clock, Us, Idle);
            pacer.SetRate(60);
        }

        /// <summary>Time passes to <paramref name="until"/>; a wake on the way happens at its time.</summary>
        void Pass(long until)
        {
            while (wakes.Count > 0 && wakes.Min <= until)
            {
                clock = Math.Max(clock, wakes.Min);
                wakes.Remove(wakes.Min);
                pacer.Wake();
            }
            clock = Math.Max(clock, until);
        }

        // Waiting for a wake ends when one comes; sleeping past one does not.
        void Idle(int ms)
        {
            long until = clock + ms * 1000L;
            if (wakes.Count > 0 && wakes.Min <= until) Pass(wakes.Min);
            else clock = until;
        }

        public List<long> Run(int frames, long work, Func<bool>? input = null)
        {
            var starts = new List<long>();
            for (int i = 0; i < frames; i++)
            {
                pacer.Wait(input ?? (() => false), () => { });
                starts.Add(clock);
                Pass(clock + work);
            }
            return starts;
        }
    }

    static void Near(long expected, long actual, string what) =>
        Assert.True(actual >= expected && actual <= expected + 1000, $"{what}: expected {expected} µs (up to 1 ms late), got {actual}");

    [Theory]
    // Nothing wakes: every frame on its tick.
    [InlineData(new long[0], new long[] { 0, Interval, 2 * Interval, 3 * Interval })]
    // A wake in the wait after frame 0 starts the next frame at once, in place of the tick at 1.
    [InlineData(new long[] { 8_000 }, new long[] { 0, 8_000, 2 * Interval, 3 * Interval })]
    // A wake during frame 0 (after its reports were taken) starts the next one as soon as frame 0 ends.
    [InlineData(new long[] { 2_000 }, new long[] { 0, 4_000, 2 * Interval, 3 * Interval })]
    // Two wakes in one interval: the second waits for the tick the first one's frame took the place of.
    [InlineData(new long[] { 5_000, 9_000 }, new long[] { 0, 5_000, Interval, 3 * Interval })]
    // A wake each frame at the same phase: each is shown as it arrives, and the rate stays 60.
    [InlineData(new long[] { 6_000, Interval + 6_000, 2 * Interval + 6_000 }, new long[] { 0, 6_000, Interval + 6_000, 2 * Interval + 6_000 })]
    public void FramesStartOnTheirTickOrAtAWakeAsTheCapAllows(long[] wakes, long[] expected)
    {
        var starts = new Loop(wakes).Run(expected.Length, work: 4_000);
        for (int i = 0; i < expected.Length; i++) Near(expected[i], starts[i], $"frame {i}");
    }

    [Fact]
    public void WakesWithoutEndNeverPassTheFrameRate()
    {
        var wakes = Enumerable.Range(1, 2000).Select(i => i * 500L); // every half millisecond for a second
        var starts = new Loop(wakes).Run(200, work: 1_000);
        int inFirstSecond = starts.Count(s => s < Us);
        Assert.InRange(inFirstSecond, 59, 61);
        // Never two frames in one interval of their own: a frame waits at least until the tick before its own.
        for (int i = 2; i < starts.Count; i++)
            Assert.True(starts[i] - starts[i - 2] >= Interval, $"frames {i - 2} and {i} only {starts[i] - starts[i - 2]} µs apart");
    }

    [Fact]
    public void ASlowFrameRestartsTheScheduleWithoutABurst()
    {
        var starts = new Loop([]).Run(4, work: 50_000);
        // Each frame is late, so it starts as soon as the last ends, never twice in a row at once.
        Assert.Equal(new long[] { 0, 50_000, 100_000, 150_000 }, starts);
    }

    [Fact]
    public void InputAfterTheSwapCountsAsAWake()
    {
        int asked = 0;
        var starts = new Loop([]).Run(3, work: 4_000, input: () => ++asked == 2);
        Near(0, starts[0], "frame 0");
        Near(4_000, starts[1], "frame 1, input seen after frame 0");
        Near(2 * Interval, starts[2], "frame 2");
    }

    [Fact]
    public void WithoutACapFramesNeverWait()
    {
        long clock = 0;
        var pacer = new FramePacer(() => clock, Us, ms => clock += ms * 1000L);
        pacer.SetRate(0);
        for (int i = 0; i < 5; i++) Assert.False(pacer.Wait(() => false, () => { }));
        Assert.Equal(0, clock);
    }
}

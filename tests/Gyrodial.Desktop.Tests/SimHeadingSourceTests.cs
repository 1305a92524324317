/*
 * Drives SimHeadingSource with injected keys in a headless engine and checks the angles and
 * reports that result. World hooks the source's Tick into the input phase, so stepping the engine
 * by n frames ticks it n times at 1/60 s. Start queues a first report of zeros, and reports stay
 * queued until drained, so tests that count them drain once beforehand.
 */
namespace Gyrodial.Desktop.Tests;

public class SimHeadingSourceTests
{
    const float Dt = 1 / 60f;

    // A headless world whose input stage ticks the source, as the desktop host does each frame.
    static (Engine engine, SimHeadingSource sim) World()
    {
        var engine = Engine.CreateHeadless(step: Dt);
        var sim = new SimHeadingSource();
        engine.AddHook(FramePhase.Input, () => sim.Tick(Time.DeltaTime));
        sim.Start();
        return (engine, sim);
    }

    static List<string> Drain(IHeadingSource source)
    {
        var list = new List<string>();
        source.Drain(list);
        return list;
    }

    static void Hold(Engine engine, Key key, int frames)
    {
        Input.InjectKey(key, true);
        engine.Step(frames);
        Input.InjectKey(key, false);
        // One more frame with the key up lets the release take effect; a source that kept turning
        // would show an extra report here.
        engine.Step(1);
    }

    [Fact]
    public void Start_reports_zero_at_once_and_idle_frames_report_nothing()
    {
        var (engine, sim) = World();
        // No frame has been stepped yet, so this report can only come from Start.
        Assert.Equal(new[] { """{"heading":0,"yaw":0,"pitch":0,"roll":0}""" }, Drain(sim));
        engine.Step(10);
        Assert.Empty(Drain(sim));
        Assert.Equal(7, sim.Flags);
        sim.Dispose();
    }

    [Theory]
    [InlineData(Key.Right, 45f)]
    [InlineData(Key.Left, 315f)] // wraps below 0
    public void Holding_a_turn_key_for_a_second_turns_45_degrees(Key key, float expected)
    {
        var (engine, sim) = World();
        Drain(sim);
        // 60 frames of 1/60 s at 45° a second make 45°; to the left that is -45°, which folds to
        // 315°.
        Hold(engine, key, 60);
        Assert.Equal(expected, sim.Heading, 0.01f);
        var reports = Drain(sim);
        Assert.Equal(60, reports.Count); // one per frame while it changed, none after the release
        Assert.True(HeadingReport.TryParse(reports[^1], false, out var last, out _, out _));
        Assert.Equal(expected, last!.Heading!.Value, 0.01);
        sim.Dispose();
    }

    [Fact]
    public void Turning_past_north_wraps_into_one_turn()
    {
        var (engine, sim) = World();
        Hold(engine, Key.Right, 60 * 9); // 405°
        Assert.Equal(45f, sim.Heading, 0.05f);
        Hold(engine, Key.Left, 60); // back to 0, never 360
        Assert.InRange(sim.Heading, 0f, 359.999f);
        // Adding up many float steps may end just above 0 or just below it, and the latter folds
        // to nearly 360, so both sides are accepted.
        Assert.True(sim.Heading < 0.05f || sim.Heading > 359.95f);
        sim.Dispose();
    }

    [Fact]
    public void A_tap_turns_one_degree()
    {
        var (engine, sim) = World();
        Input.InjectKeyTap(Key.Right);
        engine.Step(1);
        Input.InjectKeyTap(Key.Right);
        engine.Step(1);
        Input.InjectKeyTap(Key.Left);
        // The second frame shows that a tap acts only once: two to the right and one to the left
        // leave 1°.
        engine.Step(2);
        Assert.Equal(1f, sim.Heading, 0.001f);
        sim.Dispose();
    }

    [Theory]
    [InlineData(Key.Up, 90f, 0f)]
    [InlineData(Key.Down, -90f, 0f)]
    [InlineData(Key.PageUp, 0f, 180f)]
    [InlineData(Key.PageDown, 0f, -180f)]
    public void Pitch_and_roll_stop_at_their_limits(Key key, float pitch, float roll)
    {
        var (engine, sim) = World();
        Hold(engine, key, 60 * 5); // 225° worth of holding
        Assert.Equal(pitch, sim.Pitch, 0.001f);
        Assert.Equal(roll, sim.Roll, 0.001f);
        // Compared exactly, because these keys must not touch the heading at all.
        Assert.Equal(0f, sim.Heading);
        // Pushing against the limit sends nothing new.
        Drain(sim);
        Hold(engine, key, 30);
        Assert.Empty(Drain(sim));
        sim.Dispose();
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-30f, 330f)]
    [InlineData(725f, 5f)]
    [InlineData(-0.00001f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Headings_fold_into_zero_to_below_360(float input, float expected)
    {
        // The tiny negative input is the delicate one: -0.00001 + 360 rounds to exactly 360 in
        // float, which lies outside the range and has to become 0. NaN also gives 0, and 725 loses
        // two turns to leave 5.
        float h = SimHeadingSource.NormalizeHeading(input);
        Assert.InRange(h, 0f, 359.9999f);
        Assert.Equal(expected, h, 0.01f);
    }
}

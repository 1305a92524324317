/*
 * Plays input scripts on a GestureRig and checks which states the gestures report, in which order,
 * and when they must stay silent. Most of the rules sit in the data rows: where a press counts,
 * how far a pointer must move, and which buttons, keys or finger counts belong to a gesture. The
 * remaining tests cover gestures that share an element, cancelling, blocked presses, the order
 * within a frame and several worlds.
 */
namespace Gyrodial.Toolkit.Tests.Gestures;

public sealed class GestureSequenceTests
{
    /// <summary>
    /// The element covers x 220–420 and y 380–580, so a press at 100,100 misses it, and moving onto
    /// it afterwards starts nothing. The first movement that is large enough reports Began and
    /// Executing together, so two moves give "Began Executing Executing". A wheel gesture survives
    /// 5 idle frames but has ended after 30. A tap remembers that the pointer strayed: moving to
    /// 340 and back to 320 still spoils it.
    /// </summary>
    [Theory]
    // kind ("*": anywhere on screen), input script, the states reported in order
    [InlineData("pan", "down0 320,480; move 340,480; move 360,490; up0", "Began Executing Executing Ended")]
    [InlineData("pan", "down0 320,480; move 323,482; move 318,479; up0", "")]
    [InlineData("pan", "down0 100,100; move 300,300; move 320,480; up0", "")]
    [InlineData("pan*", "down0 100,100; move 130,100; up0", "Began Executing Ended")]
    [InlineData("pan", "ctrl; down0 320,480; move 320,540; up0", "")]
    [InlineData("pan", "down1 320,480; move 360,480; up1", "")]
    [InlineData("pan", "down0 320,480; up0 360,480", "Began Executing Ended")]
    [InlineData("pan", "touch 320,480; touch 340,480; touch 360,480; touch", "Began Executing Executing Ended")]
    [InlineData("pan", "touch 320,480; touch 340,480 400,400; touch 360,480 420,400; touch", "Began Executing Ended")]
    [InlineData("pan", "touch 100,100; touch 320,480; touch 340,480; touch", "")]
    [InlineData("scale", "ctrl; down0 320,480; move 320,500; move 320,530; up0", "Began Executing Executing Ended")]
    [InlineData("scale", "down0 320,480; move 320,530; up0", "")]
    [InlineData("scale", "mouse 320,480; wheel 1; wheel 1; wait 30", "Began Executing Executing Ended")]
    [InlineData("scale", "mouse 320,480; wheel 1; wait 5; wheel -1; wait 30", "Began Executing Executing Ended")]
    [InlineData("scale", "mouse 100,100; wheel 1; wait 30", "")]
    [InlineData("scale", "touch 300,480; touch 300,480 340,480; touch 280,480 360,480; touch", "Began Executing Ended")]
    [InlineData("scale", "touch 300,480; touch 300,480 340,480; touch 302,480 341,480; touch", "")]
    [InlineData("scale", "touch 300,480; touch 340,480; touch 380,480; touch", "")]
    [InlineData("scale", "touch 300,480 340,480; touch 280,480 360,480; touch 280,480; touch 280,480 400,480; touch", "Began Executing Ended")]
    [InlineData("rotate", "touch 300,480 340,480; touch 320,460 320,500; touch", "Began Executing Ended")]
    [InlineData("rotate", "shift; down1 400,480; move 320,560; up1", "Began Executing Ended")]
    [InlineData("rotate", "down2 400,480; move 320,560; up2", "Began Executing Ended")]
    [InlineData("rotate", "down1 400,480; move 320,560; up1", "")]
    [InlineData("onetouch", "down1 400,480; move 400,520; move 360,560; up1", "Began Executing Executing Ended")]
    [InlineData("onetouch", "shift; down1 400,480; move 400,520; up1", "")]
    [InlineData("onetouch", "touch 400,480; touch 400,520; touch", "Began Executing Ended")]
    [InlineData("onetouch", "touch 400,480 360,480; touch 400,520 360,520; touch", "")]
    [InlineData("onetouch", "touch 400,480; touch 400,479; touch 401,481; touch", "")]
    [InlineData("tap", "down0 320,480; up0", "Ended")]
    [InlineData("tap", "down0 320,480; move 324,483; up0", "Ended")]
    [InlineData("tap", "down0 320,480; move 340,480; move 320,480; up0", "")]
    [InlineData("tap", "down0 320,480; wait 40; up0", "")]
    [InlineData("tap", "down0 100,100; up0", "")]
    [InlineData("tap", "touch 320,480; touch", "Ended")]
    [InlineData("tap", "touch 320,480; touch 320,480 350,480; touch 320,480; touch", "")]
    public void StatesFollowTheInput(string kind, string script, string states)
    {
        var rig = new GestureRig();
        var g = rig.Add(kind);
        rig.Run(script);
        // An empty string means no reports at all, as joining an empty list gives "".
        Assert.Equal(states, rig.States);
        // The scripts end with a release or a long wait, so a gesture that still runs has missed
        // its end.
        Assert.False(g.IsRunning);
    }

    /// <summary>
    /// The two gestures share the limit between them: 6 pixels of movement is still a tap, while 10
    /// pixels is a pan and no longer a tap.
    /// </summary>
    [Theory]
    // script, what the tap reports, what the pan reports
    [InlineData("down0 320,480; up0", "Ended", "")]
    [InlineData("down0 320,480; move 326,480; up0", "Ended", "")]
    [InlineData("down0 320,480; move 330,480; up0", "", "Began Executing Ended")]
    [InlineData("touch 320,480; touch 330,480; touch 345,480; touch", "", "Began Executing Executing Ended")]
    [InlineData("touch 320,480; touch 321,480; touch", "Ended", "")]
    public void TapAndPanOnOneElementNeverBothFire(string script, string tap, string pan)
    {
        var rig = new GestureRig();
        var t = rig.Add<TapGesture>();
        var p = rig.Add<PanGesture>();
        var taps = new List<GestureState>();
        var pans = new List<GestureState>();
        // The rig's reports don't say which gesture sent them, so each gesture gets a list of its
        // own here.
        t.StateUpdated += g => taps.Add(g.State);
        p.StateUpdated += g => pans.Add(g.State);
        rig.Run(script);
        Assert.Equal(tap, string.Join(" ", taps));
        Assert.Equal(pan, string.Join(" ", pans));
    }

    /// <summary>
    /// Taps 5 frames apart count together, 30 frames apart they don't. Presses at 230,390 and
    /// 410,570 both hit the element but lie too far from each other. Four quick taps with two
    /// required give 2, so the count starts again after each recognised tap.
    /// </summary>
    [Theory]
    // taps required, script, number of recognised taps
    [InlineData(2, "down0 320,480; up0; wait 5; down0 322,481; up0", 1)]
    [InlineData(2, "down0 320,480; up0", 0)]
    [InlineData(2, "down0 320,480; up0; wait 30; down0 320,480; up0", 0)]
    [InlineData(2, "down0 230,390; up0; down0 410,570; up0", 0)]
    [InlineData(2, "down0 320,480; up0; down0 320,480; up0; down0 320,480; up0; down0 320,480; up0", 2)]
    [InlineData(3, "touch 320,480; touch; touch 320,480; touch; touch 320,480; touch", 1)]
    public void MultipleTaps(int required, string script, int recognised)
    {
        var rig = new GestureRig();
        var t = rig.Add<TapGesture>();
        t.NumberOfTapsRequired = required;
        rig.Run(script);
        Assert.Equal(recognised, rig.Reports.Count(r => r.State == GestureState.Ended));
    }

    [Fact]
    public void DisablingARunningGestureCancelsItAndLaterInputIsIgnored()
    {
        var rig = new GestureRig();
        var g = rig.Add<PanGesture>();
        // The button is left down on purpose, so that the pan is still running when it is
        // disabled.
        rig.Run("down0 320,480; move 360,480");
        g.Enabled = false;
        // No frame has run since the gesture was disabled, so the cancelling must happen within
        // the setter.
        Assert.Equal(GestureState.Cancelled, g.State);
        // This also releases the button, so the press after enabling is a new one.
        rig.Run("move 400,480; up0");
        Assert.Equal("Began Executing Cancelled", rig.States);

        g.Enabled = true;
        rig.Run("down0 320,480; move 360,480; up0");
        Assert.Equal("Began Executing Cancelled Began Executing Ended", rig.States);
    }

    [Fact]
    public void FingersLandingCancelAMouseGesture()
    {
        var rig = new GestureRig();
        rig.Add<PanGesture>();
        // The mouse button is still held when the finger lands at 330. The move to 360 then begins
        // the second pan, and the late "up0" must add nothing.
        rig.Run("down0 320,480; move 360,480; touch 330,480; touch 360,480; touch; up0");
        // The finger is a fresh press on the element and starts its own pan.
        Assert.Equal("Began Executing Cancelled Began Executing Ended", rig.States);
    }

    [Fact]
    public void APressOnAControlThatTakesThePointerStartsNothing()
    {
        var rig = new GestureRig();
        rig.Add<PanGesture>();
        rig.Add<TapGesture>();
        // PointerBlocked is static and would act on other tests too, so the finally block clears
        // it. Here it blocks the left half of the element.
        Gesture.PointerBlocked = p => p.X < 320;
        try
        {
            // The first and last drags leave the blocked half, but the place of the press decides,
            // so they stay silent.
            rig.Run("down0 300,480; move 360,480; up0; down0 300,480; up0; touch 300,480; touch 350,480; touch");
            Assert.Empty(rig.Reports);
            // The block is still set; a press in the right half shows that the gestures themselves
            // do work.
            rig.Run("down0 340,480; up0");
            Assert.Equal("Ended", rig.States);
        }
        finally
        {
            Gesture.PointerBlocked = null;
        }
    }

    [Fact]
    public void CallbacksRunBeforeTheFramesUpdate()
    {
        var rig = new GestureRig();
        var journal = new List<string>();
        // The probe is added before the gesture, so the expected order can't come from the order
        // in which the components were added.
        var probe = rig.Element.SceneObject.AddComponent<UpdateProbe>();
        probe.Journal = journal;
        rig.Add<TapGesture>().StateUpdated += g => journal.Add($"tap@{Time.FrameCount}");
        rig.Run("down0 320,480");
        // Drops what the frame of the press wrote; "up0" then runs exactly one frame, so one entry
        // of each kind is expected.
        journal.Clear();
        rig.Run("up0");
        Assert.Equal([$"tap@{Time.FrameCount}", $"update@{Time.FrameCount}"], journal);
    }

    [Fact]
    public void GesturesWorkInEachNewWorld()
    {
        var first = new GestureRig();
        first.Add<TapGesture>();
        // The first world still exists when the second is made. The input must reach only the
        // second, so the first rig stays without reports.
        var second = new GestureRig();
        second.Add<TapGesture>();
        second.Run("down0 320,480; up0");
        Assert.Equal("Ended", second.States);
        Assert.Empty(first.Reports);
    }

    public sealed class UpdateProbe : Component
    {
        /// <summary>
        /// Starts with a list of its own, so Update can write before a test hands over another one.
        /// </summary>
        public List<string> Journal = new();
        protected override void Update() => Journal.Add($"update@{Time.FrameCount}");
    }
}

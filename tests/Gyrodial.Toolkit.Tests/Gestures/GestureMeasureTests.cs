/*
 * Feeds scripted wheel, mouse and touch input through a GestureRig and checks that the amounts
 * reported by the scale, rotate, one-touch rotate and pan gestures add up, or multiply up, to the
 * geometry of the input. Each test makes its own rig, adds the gesture, runs the steps and reads
 * the totals from the collected reports. Drive turns a path of points into steps for one kind of
 * input, and Pair places two fingers by midpoint, distance and angle. The last argument of the
 * float comparisons is a number of decimal places.
 */
namespace Gyrodial.Toolkit.Tests.Gestures;

public sealed class GestureMeasureTests
{
    /// <summary>
    /// Equals the centre of the rig's element, so circles about it turn around the element's own
    /// middle.
    /// </summary>
    static readonly Vector2 Centre = new(320, 480);

    /// <summary>
    /// One wheel step is a factor of 1.1 and a step back divides by it: three steps give 1.1³ =
    /// 1.331, and 1, 1, -1 gives 1.1 · 1.1 / 1.1 = 1.1.
    /// </summary>
    [Theory]
    // wheel steps per frame → the product of the reported factors
    [InlineData(new[] { 1f }, 1.1f)]
    [InlineData(new[] { 3f }, 1.331f)]
    [InlineData(new[] { 1f, 1f, -1f }, 1.1f)]
    [InlineData(new[] { -2f }, 1f / 1.21f)]
    public void WheelStepsScaleByAFixedFactorAboutThePointer(float[] steps, float product)
    {
        var rig = new GestureRig();
        rig.Add<ScaleGesture>();
        // Inside the element but away from its centre (320, 480), so the position check can tell
        // the pointer from the centre.
        var pointer = new Vector2(250, 400);
        Input.InjectMouse(pointer);
        foreach (var s in steps) rig.Run($"wheel {s.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        // A wheel has no release; the idle frames let the gesture end.
        rig.Run("wait 30");
        Assert.Equal(product, rig.ProductScale, 4);
        Assert.All(rig.Reports, r => Assert.Equal(pointer, r.Position));
        // Each frame with a wheel step gives one Executing report, even when it carries several
        // steps.
        Assert.Equal(steps.Length, rig.Reports.Count(r => r.State == GestureState.Executing));
    }

    /// <summary>
    /// The factors of successive frames cancel out: 40 to 100 in four frames passes 55, 70 and 85,
    /// and 55/40 · 70/55 · 85/70 · 100/85 = 2.5. The single-frame case checks that the frame in
    /// which the gesture begins already counts in full.
    /// </summary>
    [Theory]
    // finger distance at the start, at the end, frames in between → the product of the factors is end / start
    [InlineData(40f, 100f, 4)]
    [InlineData(150f, 50f, 5)]
    [InlineData(60f, 240f, 1)]
    public void TwoFingerScaleFollowsTheirDistance(float from, float to, int frames)
    {
        var rig = new GestureRig();
        var g = rig.Add<ScaleGesture>();
        var mid = new Vector2(330, 470);
        rig.Run(Pair(mid, from, 0));
        for (int i = 1; i <= frames; i++) rig.Run(Pair(mid, from + (to - from) * i / frames, 0));
        Assert.Equal(GestureState.Executing, g.State);
        Assert.Equal(mid.X, g.ScreenPosition.X, 3);
        Assert.Equal(mid.Y, g.ScreenPosition.Y, 3);
        rig.Run("touch");
        Assert.Equal(to / from, rig.ProductScale, 4);
    }

    [Fact]
    public void CtrlDragScalesAboutThePressPoint()
    {
        var rig = new GestureRig();
        rig.Add<ScaleGesture>();
        // The pointer passes y 550 and 650 before it ends at 250, so the factors up and down must
        // cancel and leave only the net 200 pixels.
        rig.Run("ctrl; down0 300,450; move 340,550; move 360,650; move 360,450; move 360,250; up0");
        // 200 pixels down from the press halves; the horizontal movement does nothing.
        Assert.Equal(0.5f, rig.ProductScale, 4);
        Assert.All(rig.Reports, r => Assert.Equal(new Vector2(300, 450), r.Position));
    }

    /// <summary>
    /// The last case crosses 180 degrees, where an angle from Atan2 jumps from 180 to -180; the
    /// turn must still sum to 20 and not to -340.
    /// </summary>
    [Theory]
    // start angle and end angle of the line through two fingers, frames → the sum of the reported turns
    [InlineData(0f, 90f, 6)]
    [InlineData(0f, -45f, 3)]
    [InlineData(30f, 200f, 4)]
    [InlineData(170f, 190f, 2)]
    public void TwoFingerRotationSumsToTheTurnOfTheirLine(float fromDeg, float toDeg, int frames)
    {
        var rig = new GestureRig();
        rig.Add<RotateGesture>();
        for (int i = 0; i <= frames; i++) rig.Run(Pair(Centre, 80, fromDeg + (toDeg - fromDeg) * i / frames));
        rig.Run("touch");
        Assert.Equal(toDeg - fromDeg, rig.SumRotation, 3);
    }

    /// <summary>
    /// The part before the dash is the kind given to GestureRig.Add; the whole name selects the
    /// input in Drive.
    /// </summary>
    public static TheoryData<string, float, float> QuarterTurns => new()
    {
        // how (one-touch by finger or right drag, two-finger by fingers, Shift+right or middle drag), radius, turn
        { "onetouch-finger", 20f, 90f },
        { "onetouch-finger", 100f, 90f },
        { "onetouch-finger", 300f, -90f },
        { "onetouch-right", 60f, 90f },
        { "onetouch-right", 250f, -90f },
        { "rotate-fingers", 40f, 90f },
        { "rotate-fingers", 90f, -90f },
        { "rotate-shiftright", 70f, 90f },
        { "rotate-middle", 70f, -90f },
    };

    /// <summary>Counter-clockwise on screen is positive for both kinds of rotation, mouse or touch.</summary>
    [Theory]
    [MemberData(nameof(QuarterTurns))]
    public void AQuarterCircleAboutTheCentreIsNinetyDegrees(string how, float radius, float turn)
    {
        var rig = new GestureRig();
        var kind = how.Split('-')[0];
        // Add writes AnywhereOnScreen from the kind's '*' suffix, so a test must set that property
        // after this call.
        var g = rig.Add(kind);
        if (g is OneTouchRotateGesture one) one.Anchor = Centre;
        g.AnywhereOnScreen = true; // the wider circles start off the element
        // Twelve steps of 7.5 degrees, from -20 to 70 or to -110. ToList is needed because Drive
        // takes the first point by index.
        Drive(rig, how, GestureRig.Arc(Centre, radius, -20, -20 + turn, 12).ToList());
        Assert.Equal(turn, rig.SumRotation, 2);
        Assert.Equal(GestureState.Ended, g.State);
    }

    [Fact]
    public void AnAnchorSetWhenTheTurnBeginsMeasuresTheWholeTurn()
    {
        var rig = new GestureRig();
        var g = rig.Add<OneTouchRotateGesture>();
        // The callback receives the base Gesture, hence the cast. Began must come before any turn
        // is measured, or the part up to it would be taken about the old anchor.
        var anchor = new Vector2(320, 380);
        // The element's centre (the default anchor) is where the press is, so only the new anchor gives a turn.
        g.StateUpdated += x => { if (x.State == GestureState.Began) ((OneTouchRotateGesture)x).Anchor = anchor; };
        // The arc runs from (320, 480), the element's centre, to (220, 380) in nine steps of 10
        // degrees.
        Drive(rig, "onetouch-finger", GestureRig.Arc(anchor, 100, 90, 180, 9).ToList());
        Assert.Equal(90f, rig.SumRotation, 2);
    }

    /// <summary>
    /// The last path has no move step: the whole movement arrives in the frame of the release and
    /// must still be reported.
    /// </summary>
    public static TheoryData<string, float, float> Paths => new()
    {
        // script, the parent's scale and turn → the deltas add up to the whole movement
        { "down0 320,480; move 330,470; move 390,500; move 250,560; up0 255,570", 1f, 0f },
        { "touch 320,480; touch 300,470; touch 280,420; touch 200,300; touch", 2f, 0f },
        { "touch 320,480 330,490; touch 340,470 350,480; touch 300,500 310,510; touch 290,520 300,600; touch", 1f, 90f },
        { "down0 340,470; up0 200,700", 0.5f, 30f },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void PanDeltasAddUpToTheMovement(string script, float parentScale, float parentTurn)
    {
        var rig = new GestureRig();
        // A scaled and turned group is put between the element and its old parent, so that screen
        // deltas and local deltas differ.
        var holder = rig.Element.SceneObject.Parent!.RectTransform!;
        var group = RectTransform.Create("group", holder.SceneObject);
        group.LocalScale = new Vector3(parentScale, parentScale, 1);
        group.RotationZ = parentTurn;
        rig.Element.SceneObject.SetParent(group.SceneObject);
        rig.Element.LocalScale = new Vector3(1 / parentScale, 1 / parentScale, 1); // keep the element large enough to hit
        rig.Engine.Step();
        rig.Add<PanGesture>();
        rig.Run(script);

        var began = rig.Reports.First(r => r.State == GestureState.Began).Position;
        var ended = rig.Reports.Last();
        Assert.Equal(GestureState.Ended, ended.State);
        var total = ended.Position - began;
        Assert.Equal(total.X, rig.SumDelta.X, 2);
        Assert.Equal(total.Y, rig.SumDelta.Y, 2);
        Assert.True(Matrix3x2.Invert(group.WorldMatrix, out var inv));
        // TransformNormal leaves out the translation, as a movement is a difference of two points.
        // A group scale of 2 halves the local delta.
        var local = Vector2.TransformNormal(total, inv);
        Assert.Equal(local.X, rig.SumLocalDelta.X, 2);
        Assert.Equal(local.Y, rig.SumLocalDelta.Y, 2);
    }

    [Fact]
    public void APanBeginsWhereThePressWasSoNoMovementIsLost()
    {
        var rig = new GestureRig();
        rig.Add<PanGesture>();
        // The first moves are only 2 and 6 pixels. A pan that counted from the place where it was
        // recognised would sum to less than the full 20.
        rig.Run("touch 320,480; touch 322,480; touch 326,480; touch 340,480; touch");
        Assert.Equal(new Vector2(320, 480), rig.Reports[0].Position);
        Assert.Equal(new Vector2(20, 0), rig.SumDelta);
    }

    static void Drive(GestureRig rig, string how, List<Vector2> path)
    {
        // The script separates x from y with a comma and is parsed with the invariant culture, so
        // a decimal comma here would break the points.
        string P(Vector2 p) => FormattableString.Invariant($"{p.X},{p.Y}");
        switch (how)
        {
            case "onetouch-finger":
                foreach (var p in path) rig.Run($"touch {P(p)}");
                rig.Run("touch");
                break;
            case "rotate-fingers":
                // 2 * Centre - p is the point opposite p, for example (280, 480) for (360, 480).
                // The midpoint stays at Centre and the line between the fingers turns by the angle
                // of the path.
                foreach (var p in path) rig.Run($"touch {P(2 * Centre - p)} {P(p)}");
                rig.Run("touch");
                break;
            default:
                var (down, up) = how switch
                {
                    "onetouch-right" => ("down1", "up1"),
                    "rotate-shiftright" => ("shift; down1", "up1"),
                    "rotate-middle" => ("down2", "up2"),
                    _ => throw new ArgumentException(how),
                };
                // The point is appended to the end of the prefix, so the button step has to come
                // last in it: "shift; down1 x,y".
                rig.Run($"{down} {P(path[0])}");
                foreach (var p in path.Skip(1)) rig.Run($"move {P(p)}");
                rig.Run(up);
                break;
        }
    }

    /// <summary>
    /// Distance 80 and angle 0 about (320, 480) give the fingers (280, 480) and (360, 480); the
    /// second finger lies in the direction of the angle.
    /// </summary>
    static string Pair(Vector2 mid, float distance, float angleDeg)
    {
        float a = angleDeg * MathF.PI / 180f;
        var half = distance / 2 * new Vector2(MathF.Cos(a), MathF.Sin(a));
        var p0 = mid - half;
        var p1 = mid + half;
        return FormattableString.Invariant($"touch {p0.X},{p0.Y} {p1.X},{p1.Y}");
    }
}

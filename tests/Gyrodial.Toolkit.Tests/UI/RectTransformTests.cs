/*
 * Checks how anchors, pivot, offsets, rotation, scale and canvas scaling turn into rectangles and
 * screen points. The constructor makes a 640 × 960 engine before each test, which puts the canvas
 * centre at (320, 480), the origin the Conversions rows count from. Tests that need another window
 * size, or the engine itself, create their own before building any scene object. The two data
 * tables feed the placement and conversion theories.
 */
namespace Gyrodial.Toolkit.Tests.UI;

public sealed class RectTransformTests
{
    public RectTransformTests() => Engine.CreateHeadless(640, 960);

    static RectTransform Parent(float w, float h)
    {
        var p = RectTransform.Create("parent");
        p.SizeDelta = new Vector2(w, h); // anchored at a point: the size is the delta
        return p;
    }

    /// <summary>
    /// Size is the parent's size times the anchor span, plus the delta. In the last row the width
    /// is 200 × 1 + 0 = 200 and the height 100 × 0 + 30 = 30. Its pivot starts at the top centre
    /// (0, 50) and moves by (0, -10) to (0, 40).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → local rect, pivot position in the parent (parent 200 × 100, pivot centre)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 20), new Rect(-25, -10, 50, 20), Vector2.Zero },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(-100, -50, 200, 100), Vector2.Zero },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new Rect(-90, -45, 180, 90), Vector2.Zero },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 5), new(30, 30), new Rect(0, 0, 30, 30), new(-90, -45) },
        { new(1, 1), new(1, 1), new(1, 1), new(-4, -4), new(40, 20), new Rect(-40, -20, 40, 20), new(96, 46) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 30), new Rect(-100, -30, 200, 30), new(0, 40) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndSize(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected, Vector2 pivotInParent)
    {
        var p = Parent(200, 100);
        var c = RectTransform.Create("child", p.SceneObject);
        c.AnchorMin = aMin;
        c.AnchorMax = aMax;
        c.Pivot = pivot;
        c.AnchoredPosition = pos;
        c.SizeDelta = size;
        // Rect is measured from the child's own pivot, so the anchored position does not affect
        // it. That position is checked separately, by sending the local origin through
        // LocalMatrix.
        Assert.Equal(expected, c.Rect);
        var at = Vector2.Transform(Vector2.Zero, c.LocalMatrix);
        Assert.Equal(pivotInParent.X, at.X, 3);
        Assert.Equal(pivotInParent.Y, at.Y, 3);
    }

    [Fact]
    public void OffsetsMoveTheEdges()
    {
        var p = Parent(200, 100);
        var c = RectTransform.Create("child", p.SceneObject);
        c.Stretch();
        // The offsets move the lower left and upper right corners from the parent's. Left is -100
        // + 10 = -90 and right 100 - 30 = 70, giving width 160; bottom is -30 and top 45, giving
        // height 75. Around a centred pivot the rectangle starts at (-80, -37.5).
        c.OffsetMin = new Vector2(10, 20);
        c.OffsetMax = new Vector2(-30, -5);
        Assert.Equal(new Rect(-80, -37.5f, 160, 75), c.Rect);
        Assert.Equal(new Vector2(10, 20), c.OffsetMin);
        Assert.Equal(new Vector2(-30, -5), c.OffsetMax);
    }

    /// <summary>
    /// The child's pivot lands at (420, 530) on screen, with y upwards and positive rotation
    /// counterclockwise. In the fourth row (400, 550) is (-20, 20) from it; turning back by 90
    /// degrees gives (20, 20), and halving for the scale gives (10, 10).
    /// </summary>
    public static TheoryData<float, float, Vector2, Vector2> Conversions => new()
    {
        // rotation, scale, a screen point → its local point (child at (100, 50) of a parent whose pivot sits at (320, 480))
        { 0f, 1f, new(420, 530), Vector2.Zero },
        { 0f, 2f, new(440, 540), new(10, 5) },
        { 90f, 1f, new(410, 540), new(10, 10) },
        { 90f, 2f, new(400, 550), new(10, 10) },
        { -45f, 1f, new(420 + 7.0710678f, 530 - 7.0710678f), new(10, 0) },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void ScreenPointsRoundTripUnderRotationAndScale(float rot, float scale, Vector2 screen, Vector2 local)
    {
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        var c = RectTransform.Create("child", root);
        c.AnchoredPosition = new Vector2(100, 50);
        c.RotationZ = rot;
        c.LocalScale = new Vector3(scale, scale, 1);
        Assert.True(c.ScreenToLocal(screen, out var got));
        Assert.Equal(local.X, got.X, 3);
        Assert.Equal(local.Y, got.Y, 3);
        var back = c.LocalToScreen(got);
        Assert.Equal(screen.X, back.X, 3);
        Assert.Equal(screen.Y, back.Y, 3);
    }

    [Fact]
    public void ZeroScaleCannotBeInverted()
    {
        var c = RectTransform.Create("flat");
        // A zero x scale flattens the child to a line, so no single local point matches a screen
        // point. ScreenToLocal reports that by returning false instead of throwing.
        c.LocalScale = new Vector3(0, 1, 1);
        Assert.False(c.ScreenToLocal(new Vector2(5, 5), out _));
    }

    [Fact]
    public void ReparentingKeepingWorldPlacement()
    {
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        var a = RectTransform.Create("a", root);
        a.AnchoredPosition = new Vector2(-100, 0);
        a.RotationZ = 30;
        a.LocalScale = new Vector3(2, 2, 1);
        var b = RectTransform.Create("b", root);
        b.AnchoredPosition = new Vector2(50, 80);
        // The screen point has to be read before the move. It lies off the pivot, so a wrong
        // rotation or scale would show as well as a wrong position, given a parent turned by 30
        // degrees and doubled.
        var before = b.LocalToScreen(new Vector2(7, 3));
        b.SceneObject.SetParent(a.SceneObject, worldPositionStays: true);
        var after = b.LocalToScreen(new Vector2(7, 3));
        Assert.Equal(before.X, after.X, 2);
        Assert.Equal(before.Y, after.Y, 2);
    }

    /// <summary>
    /// Match 0 scales by width: 1080 / 640 = 1.6875, and 1920 / 1.6875 gives the height 1137.78.
    /// Match 1 scales by height: 720 / 960 = 0.75, and 1280 / 0.75 gives the width 1706.67.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1.6875f, 640f, 1137.7778f)]
    [InlineData(768, 1024, 1f, 1.0666667f, 720f, 960f)]
    [InlineData(640, 960, 1f, 1f, 640f, 960f)]
    [InlineData(1280, 720, 1f, 0.75f, 1706.6666f, 960f)]
    public void ScalerMatchesWidthOrHeight(int w, int h, float match, float scale, float uiW, float uiH)
    {
        Engine.CreateHeadless(w, h);
        var root = new SceneObject("canvas");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(640, 960);
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var r = root.RectTransform!.Rect;
        Assert.Equal(uiW, r.Width, 2);
        Assert.Equal(uiH, r.Height, 2);
        // The canvas covers the window exactly.
        var corners = root.RectTransform.GetWorldCorners();
        // Corners 0 and 2 are opposite each other, so the origin and the window size together pin
        // down the whole rectangle.
        Assert.Equal(0, corners[0].X, 2);
        Assert.Equal(0, corners[0].Y, 2);
        Assert.Equal(w, corners[2].X, 2);
        Assert.Equal(h, corners[2].Y, 2);
    }

    [Fact]
    public void ResizingTheWindowRelaysTheCanvas()
    {
        var engine = Engine.CreateHeadless(640, 960);
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        // Matching height keeps the scale at 960 / 960 = 1 through the resize, so the canvas width
        // equals the window width and the stretched child follows it.
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        var child = RectTransform.Create("full", root);
        child.Stretch();
        Assert.Equal(640, child.Rect.Width, 2);
        engine.Headless!.Resize(1280, 960);
        engine.Step();
        Assert.Equal(1280, child.Rect.Width, 2);
    }
}

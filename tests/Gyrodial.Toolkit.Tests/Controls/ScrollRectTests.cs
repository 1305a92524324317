/*
 * Tests ScrollRect on a real layout: 20 rows of 50 in a view 400 high, so the content is 1000 high
 * and can travel 600. The constructor builds this tree for each test, which then drags, turns the
 * wheel or sets a position and reads Offset, 0 at the top and 600 at the bottom. Settle steps the
 * engine until the motion has died down and returns the offset of each frame, which
 * AssertMonotonic checks for direction.
 */
using Gyrodial.Toolkit.Tests.EventRouting;

namespace Gyrodial.Toolkit.Tests.Controls;

public sealed class ScrollRectTests
{
    const float RowHeight = 50, Rows = 20, ViewHeight = 400;
    readonly UiWorld world = new();
    readonly ScrollRect scroll;
    readonly RectTransform content;
    readonly List<Button> buttons = new();

    public ScrollRectTests()
    {
        var view = UiWorld.Box(world.Root, "view", Vector2.Zero, new(300, ViewHeight));
        view.SceneObject.AddComponent<RectMask>();
        content = RectTransform.Create("content", view.SceneObject);
        // The anchors span the view's width and hold the content to its top edge. With the pivot
        // on top too, the content grows downwards and its anchored Y is directly the distance
        // scrolled.
        content.AnchorMin = new(0, 1);
        content.AnchorMax = new(1, 1);
        content.Pivot = new(0.5f, 1);
        content.SizeDelta = new(0, 0);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Rows keep their own height of 50, and the fitter below adds them up to size the content.
        group.ChildControlHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < Rows; i++)
        {
            var row = RectTransform.Create("row" + i, content.SceneObject);
            row.SizeDelta = new(0, RowHeight);
            row.SceneObject.AddComponent<Image>();
            buttons.Add(row.SceneObject.AddComponent<Button>());
        }
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        world.Engine.Step(2);
    }

    float Offset => content.AnchoredPosition.Y;

    /// <summary>
    /// Stops early only when the velocity is zero and the last three offsets are equal, so one
    /// still frame is not enough. At the frame limit it returns what it has, so callers check for
    /// themselves that the motion ended.
    /// </summary>
    List<float> Settle(int frames = 600)
    {
        var trace = new List<float> { Offset };
        for (int i = 0; i < frames; i++)
        {
            world.Engine.Step();
            trace.Add(Offset);
            if (scroll.Velocity == Vector2.Zero && trace.Count > 3 && trace[^1] == trace[^2] && trace[^2] == trace[^3]) break;
        }
        return trace;
    }

    /// <summary>
    /// A sign of +1 expects rising offsets, -1 falling ones. A step may go back by 0.0001, for
    /// float rounding.
    /// </summary>
    static void AssertMonotonic(List<float> trace, int sign)
    {
        for (int i = 1; i < trace.Count; i++)
            Assert.True(sign * (trace[i] - trace[i - 1]) >= -1e-4f, $"step {i}: {trace[i - 1]} -> {trace[i]}");
    }

    [Fact]
    public void LayoutSizesTheContentToItsRows()
    {
        Assert.Equal(RowHeight * Rows, content.Rect.Height, 2);
        Assert.Equal(0, Offset, 2);
        // The anchored Y is at the middle of the row, so half a height is added to get its top
        // edge: -175 + 25 = -150.
        Assert.Equal(-RowHeight * 3, buttons[3].RectTransform!.AnchoredPosition.Y + RowHeight / 2, 2);
    }

    [Fact]
    public void AFlingCoastsOnAndComesToRest()
    {
        InputScript.Drag(UiWorld.Screen(0, -150), UiWorld.Screen(0, -50), steps: 10);
        float atRelease = Offset;
        Assert.True(scroll.Velocity.Y > 0);
        var trace = Settle();
        AssertMonotonic(trace, +1);
        Assert.True(trace[^1] > atRelease + 10, $"coasted only from {atRelease} to {trace[^1]}");
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(trace[^1], 0, RowHeight * Rows - ViewHeight);
    }

    [Theory]
    [InlineData(-150f, 0f)]   // pulled down past the top
    [InlineData(750f, 600f)]  // pushed up past the bottom
    public void AnOverscrollSpringsBackToTheEnd(float pullTo, float rest)
    {
        // Normalized 0 is the bottom, so this case starts at offset 600 and pulls on by 150; the
        // other starts at 0 and pulls back by 150.
        if (pullTo > 0) scroll.VerticalNormalizedPosition = 0;
        world.Engine.Step();
        float start = Offset;
        var from = UiWorld.Screen(0, 0);
        // The pointer stays down so that the stretched offset can be read before the spring
        // starts.
        InputScript.Drag(from, from + new Vector2(0, pullTo - start), steps: 10, release: false);
        float pulled = Offset;
        // Rubber band: it moves, but less than the pointer.
        Assert.True(MathF.Abs(pulled - rest) > 5 && MathF.Abs(pulled - rest) < MathF.Abs(pullTo - rest));
        InputScript.Release(from + new Vector2(0, pullTo - start));
        var trace = Settle();
        AssertMonotonic(trace, MathF.Sign(rest - pulled));
        Assert.Equal(rest, trace[^1], 2);
        // The spring must come to rest from the side it was pulled to, without swinging past the
        // end.
        Assert.All(trace, p => Assert.True(pullTo < rest ? p <= rest + 1e-3f : p >= rest - 1e-3f));
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void AClampedAreaStopsAtItsEnds()
    {
        scroll.MovementType = MovementType.Clamped;
        // The content is at its top already, so pulling it down must not move it.
        InputScript.Drag(UiWorld.Screen(0, 0), UiWorld.Screen(0, -200), steps: 10);
        Assert.Equal(0, Offset, 3);
    }

    [Fact]
    public void TheWheelScrollsBySensitivityAndNotPastTheEnds()
    {
        var p = UiWorld.Screen(0, 0);
        InputScript.Scroll(p, -1);
        Assert.Equal(scroll.ScrollSensitivity, Offset, 2);
        // Three steps back are more than the one step forward, so the offset has to stop at 0.
        InputScript.Scroll(p, 3);
        Assert.Equal(0, Offset, 2);
    }

    [Fact]
    public void NormalizedPositionAndScrollbarFollowEachOther()
    {
        var barRt = UiWorld.Box(world.Root, "bar", new(200, 0), new(20, ViewHeight));
        var handle = RectTransform.Create("handle", barRt.SceneObject);
        handle.SizeDelta = Vector2.Zero;
        var bar = barRt.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        world.Engine.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // The handle covers the visible share of the content, 400 / 1000 = 0.4.
        Assert.Equal(ViewHeight / (RowHeight * Rows), bar.Size, 3);

        scroll.VerticalNormalizedPosition = 0;
        world.Engine.Step();
        Assert.Equal(RowHeight * Rows - ViewHeight, Offset, 2);
        Assert.Equal(0f, bar.Value, 3);

        var seen = new List<Vector2>();
        // Added after the first move, so the list holds only what the scrollbar causes.
        scroll.OnValueChanged.AddListener(seen.Add);
        bar.Value = 1; // the way back to the top
        world.Engine.Step();
        Assert.Equal(0, Offset, 2);
        Assert.Equal(1f, seen[^1].Y, 3);
    }

    [Fact]
    public void ADragThatStartsOnAButtonScrollsInsteadOfClicking()
    {
        int clicks = 0;
        // Every row counts, since scrolling changes which one lies under the centre.
        foreach (var b in buttons) b.OnClick.AddListener(() => clicks++);
        var onRow = InputScript.PointOf(buttons[2].RectTransform!);
        InputScript.Drag(onRow, onRow + new Vector2(0, 60), steps: 6);
        Assert.Equal(0, clicks);
        Assert.True(Offset > 30);
        // The coast has to end first, so that the click lands on a row at rest.
        Settle();
        InputScript.Click(UiWorld.Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void StopMovementEndsACoast()
    {
        // Moves 40 per step, fast enough that the content would coast on after the release if it
        // were not stopped.
        InputScript.Drag(UiWorld.Screen(0, -150), UiWorld.Screen(0, 50), steps: 5);
        scroll.StopMovement();
        float at = Offset;
        world.Engine.Step(10);
        Assert.Equal(at, Offset, 3);
    }
}

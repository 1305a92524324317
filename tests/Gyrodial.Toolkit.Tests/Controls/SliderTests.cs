/*
 * Checks a Slider's value rules, its change events, its pointer and key input, and the anchors of
 * its fill and handle. Build makes a slider with the default range of 0 to 1, and tests that need
 * a wider range set it before the value.
 */
using Gyrodial.Toolkit.Tests.EventRouting;

namespace Gyrodial.Toolkit.Tests.Controls;

public sealed class SliderTests
{
    readonly UiWorld world = new();

    /// <summary>A 200-unit track centred on the canvas, with fill and handle.</summary>
    Slider Build(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var rt = UiWorld.Box(world.Root, "slider", Vector2.Zero, new(200, 20));
        var fillArea = RectTransform.Create("fill area", rt.SceneObject);
        fillArea.Stretch();
        var fill = RectTransform.Create("fill", fillArea.SceneObject);
        fill.SceneObject.AddComponent<Image>();
        var handleArea = RectTransform.Create("handle area", rt.SceneObject);
        handleArea.Stretch();
        var handle = UiWorld.Box(handleArea.SceneObject, "handle", Vector2.Zero, new(10, 0));
        // The handle is a point across the track and stretched over its height, so the slider can
        // place it by its X anchors alone.
        handle.AnchorMin = new(0, 0);
        handle.AnchorMax = new(0, 1);
        var s = rt.SceneObject.AddComponent<Slider>();
        s.Direction = direction;
        s.FillRect = fill;
        s.HandleRect = handle;
        world.Engine.Step();
        return s;
    }

    /// <summary>
    /// Rounding and clamping work together: 3.7 becomes 4 with whole numbers, 1 is raised to a
    /// minimum of 5, and NaN ends up at the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 3.7f, 3.7f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -1f, 0f)]
    [InlineData(0f, 10f, true, 3.7f, 4f)]
    [InlineData(0f, 10f, true, 3.2f, 3f)]
    [InlineData(5f, 100f, true, 1f, 5f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void ValuesAreClampedAndRounded(float min, float max, bool whole, float input, float expected)
    {
        var s = Build();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Value = input;
        Assert.Equal(expected, s.Value, 4);
    }

    [Fact]
    public void OnlyChangesAreReported()
    {
        var s = Build();
        s.MaxValue = 10;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.Value = 4;
        s.Value = 4;
        // Moves the value without a report. The 20 that follows is clamped before it is reported,
        // so listeners see 10; the repeated 4 is reported once.
        s.SetValueWithoutNotify(6);
        s.Value = 20;
        Assert.Equal([4f, 10f], seen);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, false, 25f)]
    [InlineData(SliderDirection.LeftToRight, 0.333f, true, 33f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, false, 75f)]
    [InlineData(SliderDirection.LeftToRight, 1.5f, false, 100f)] // past the end of the track, dragging
    public void APressOnTheTrackSetsTheValueThere(SliderDirection direction, float at, bool whole, float expected)
    {
        // Right to left counts from the other end, so a press at 25% of the track gives 75.
        var s = Build(direction);
        s.MaxValue = 100;
        s.WholeNumbers = whole;
        var track = s.RectTransform!;
        // A point at 1.5 is off the track and a click there would miss, so the press starts in the
        // middle and is dragged out.
        if (at <= 1f) InputScript.Click(InputScript.PointOf(track, at));
        else InputScript.Drag(InputScript.PointOf(track, 0.5f), InputScript.PointOf(track, at), steps: 4);
        Assert.Equal(expected, s.Value, 1);
    }

    [Fact]
    public void FillAndHandleFollowTheValue()
    {
        var s = Build();
        s.Value = 0.3f;
        // In the default range the value is also the fraction of the track.
        Assert.Equal(new Vector2(0.3f, 1f), s.FillRect!.AnchorMax);
        Assert.Equal(0.3f, s.HandleRect!.AnchorMin.X, 4);
        Assert.Equal(0.3f, s.HandleRect!.AnchorMax.X, 4);
    }

    [Fact]
    public void ArrowKeysStepAFocusedSlider()
    {
        var s = Build();
        s.MaxValue = 10;
        s.WholeNumbers = true;
        s.Value = 5;
        // Takes the focus without a click, which would set the value. Each arrow key then moves by
        // 1: 5, 6, 5, 4.
        s.Select();
        InputScript.Tap(Key.Right);
        Assert.Equal(6f, s.Value);
        InputScript.Tap(Key.Left);
        InputScript.Tap(Key.Left);
        Assert.Equal(4f, s.Value);
    }
}

/*
 * Builds compass rings on a bare canvas, has them lay out their items and checks the number,
 * place, turn, scale and colour of what comes out. A test makes its ring with Ring, sets the
 * properties it is about, calls Preview and reads the result back through Items. The properties
 * have to be set before Preview, because the items are read right after that call.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.compass;

public sealed class RingTests : AppTest
{
    /// <summary>
    /// The text is handed on only to a CompassCircle or a SpecCircle; for another ring type it is
    /// dropped.
    /// </summary>
    static T Ring<T>(string text = "") where T : Component, new()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var ring = FaceKit.Ring<T>(canvas, "Ring", 30, Theme.Ink);
        if (ring is CompassCircle c) c.ItemText = new TextAsset("items", text);
        if (ring is SpecCircle s) s.ItemText = new TextAsset("items", text);
        return ring;
    }

    /// <summary>
    /// Inactive children are left out, so a hidden template does not count as an item.
    /// </summary>
    static List<SceneObject> Items(Component ring) => ring.SceneObject.Children.Where(c => c.ActiveSelf).ToList();

    /// <summary>
    /// Calls element with 0 to n - 1 and joins the results: two elements "a" and "b" give
    /// {"content":[a,b]}.
    /// </summary>
    static string Content(int n, Func<int, string> element) =>
        "{\"content\":[" + string.Join(",", Enumerable.Range(0, n).Select(element)) + "]}";

    /// <summary>
    /// A step of 7 does not divide 360: 360 / 7 is 51.4, so 51 items stand at 0 to 350 and a gap of
    /// 10 remains. A step of 0 must build nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 72, "355")]
    [InlineData(7, 51, "350")]
    [InlineData(0, 0, null)]
    [InlineData(10, 36, "350")]
    public void NumberRingCounts(int step, int count, string? last)
    {
        var ring = Ring<NumberCircle>();
        ring.Angle = step;
        ring.Preview();
        var items = Items(ring);
        Assert.Equal(count, items.Count);
        if (last != null) Assert.Equal(last, items[^1].GetComponentInChildren<Text>()!.Value);
    }

    /// <summary>
    /// The 24 items stand 15 degrees apart, clockwise from the top, at radius 100. Item 6 is at 90
    /// degrees, so x = 100 · sin 90 = 100 and y = 0, and its turn is 180 - 90 = 90. Item 18 gives
    /// 180 - 270 = -90, read back as 270.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 100f, 180f)]
    [InlineData(6, 100f, 0f, 90f)]
    [InlineData(12, 0f, -100f, 0f)]
    [InlineData(18, -100f, 0f, 270f)]
    public void EvenlySpacedItemsStandAroundTheCentreFacingIt(int index, float x, float y, float turn)
    {
        var ring = Ring<CompassCircle>(Content(24, i => $"{{\"word\":\"{i}\"}}"));
        ring.Preview();
        var rt = Items(ring)[index].RectTransform!;
        Assert.Equal(x, rt.AnchoredPosition.X, 2);
        Assert.Equal(y, rt.AnchoredPosition.Y, 2);
        Assert.Equal(turn, rt.LocalEulerAngles.Z, 2);
        Assert.Equal(index.ToString(), rt.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void AngleTurnsTheWholeRing()
    {
        var ring = Ring<CompassCircle>(Content(24, _ => "{\"word\":\"子\"}"));
        ring.Angle = 7.5f;
        ring.Preview();
        var first = Items(ring)[0].RectTransform!.AnchoredPosition;
        // Without the angle the first item would have x = 0; a positive angle moves it clockwise,
        // to about 13.05.
        Assert.Equal(100f * MathF.Sin(7.5f * MathF.PI / 180), first.X, 2);
    }

    [Fact]
    public void XScaleAppliesOnlyWhereGiven()
    {
        var ring = Ring<CompassCircle>("{\"content\":[{\"word\":\"甲\",\"xscale\":0.8},{\"word\":\"乙\"}]}");
        ring.Preview();
        var items = Items(ring);
        Assert.Equal(0.8f, items[0].RectTransform!.LocalScale.X, 3);
        Assert.Equal(1f, items[1].RectTransform!.LocalScale.X, 3);
    }

    [Fact]
    public void SpecItemsStandAtTheirOwnAngle()
    {
        // The bare 3 is no object and is skipped, which is why two items are expected.
        var ring = Ring<SpecCircle>("{\"content\":[{\"word\":\"角\",\"angle\":45},{\"word\":\"亢\",\"angle\":300},3]}");
        ring.Preview();
        var items = Items(ring);
        Assert.Equal(2, items.Count);
        // At 45 degrees sine and cosine are equal, so the one value of about 70.71 serves for both
        // x and y.
        float s = 100f * MathF.Sin(45 * MathF.PI / 180);
        Assert.Equal(s, items[0].RectTransform!.AnchoredPosition.X, 2);
        Assert.Equal(s, items[0].RectTransform!.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Both flags are needed: the item's own focus and the ring's IsFocus. The second item has no
    /// flag and stays in ink either way.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void FocusItemsAreHighlightedOnlyWhenTheRingAsks(bool ringFocus, bool highlighted)
    {
        var ring = Ring<CompassCircle>("{\"content\":[{\"word\":\"子\",\"focus\":true},{\"word\":\"癸\"}]}");
        ring.IsFocus = ringFocus;
        ring.ColorFocus = Theme.Cinnabar;
        ring.Preview();
        var items = Items(ring);
        Assert.Equal(highlighted ? Theme.Cinnabar : Theme.Ink, items[0].GetComponentInChildren<Text>()!.Color);
        Assert.Equal(Theme.Ink, items[1].GetComponentInChildren<Text>()!.Color);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"content\":\"x\"}")]
    public void MissingOrBrokenItemsBuildNothing(string text)
    {
        var ring = Ring<CompassCircle>(text);
        ring.Preview();
        Assert.Empty(Items(ring));
    }

    [Fact]
    public void RebuildingReplacesTheItems()
    {
        var ring = Ring<CompassCircle>(Content(8, _ => "{\"word\":\"卦\"}"));
        ring.Preview();
        // The second call must clear the first one's items, or 16 would be counted.
        ring.Preview();
        Assert.Equal(8, Items(ring).Count);
        ring.Reset(manual: true);
        Assert.Single(Items(ring)); // only the template, shown for editing
    }
}

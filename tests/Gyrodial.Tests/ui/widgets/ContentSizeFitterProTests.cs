/*
 * Checks that elements listed in a ContentSizeFitterGroup take the size of the element fitted by
 * ContentSizeFitterPro, plus padding and with an optional minimum. Fitted builds the source
 * element under a canvas and Follower builds a sibling that copies its size. Nothing is resized
 * until LayoutRebuilder runs on their common parent, so each test sets up first and rebuilds last.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.ui.widgets;

public class ContentSizeFitterProTests : AppTest
{
    static (RectTransform own, ContentSizeFitterPro fitter, ContentSizeFitterGroup group) Fitted(Vector2 size)
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.SizeDelta = new Vector2(640, 960);
        var own = RectTransform.Create("Bubble", canvas.SceneObject);
        own.SizeDelta = size;
        var fitter = own.SceneObject.AddComponent<ContentSizeFitterPro>();
        var group = own.SceneObject.AddComponent<ContentSizeFitterGroup>();
        return (own, fitter, group);
    }

    static ContentSizeFitterItem Follower(SceneObject parent, Vector2 padding, bool min, Vector2 limit)
    {
        var rt = RectTransform.Create("Follower", parent);
        // A size of 1 by 1 matches no expected result, so a follower that was not updated fails
        // the test.
        rt.SizeDelta = new Vector2(1, 1);
        var item = rt.SceneObject.AddComponent<ContentSizeFitterItem>();
        item._padding = padding;
        item._isMinOpen = min;
        item._limitValue = limit;
        return item;
    }

    /// <summary>
    /// Each axis is size plus padding, raised to the limit if the minimum is open. In the first
    /// case the width 100 + 20 = 120 is raised to 200, while the height 40 + 10 = 50 exceeds the
    /// limit 0 and stays. With the minimum closed the same width remains 120. Negative padding
    /// shrinks the follower: 100 - 30 = 70.
    /// </summary>
    [Theory]
    [InlineData(100, 40, 20, 10, true, 200, 0, 200, 50)]
    [InlineData(100, 40, 20, 10, false, 200, 0, 120, 50)]
    [InlineData(100, 40, 0, 0, true, 50, 60, 100, 60)]
    [InlineData(100, 40, -30, -10, true, 0, 0, 70, 30)]
    public void AFollowerTakesTheFittedSizePlusPaddingWithItsMinimum(float w, float h, float px, float py, bool min, float lx, float ly, float ew, float eh)
    {
        var (own, _, group) = Fitted(new Vector2(w, h));
        var item = Follower(own.SceneObject.Parent!, new Vector2(px, py), min, new Vector2(lx, ly));
        group.items.Add(item);

        LayoutRebuilder.ForceRebuild(own.SceneObject.Parent!.RectTransform!);

        Assert.Equal(new Vector2(ew, eh), item.Rect!.SizeDelta);
    }

    [Fact]
    public void FollowersTrackATextThatGrowsWithItsContent()
    {
        var (own, fitter, group) = Fitted(new Vector2(300, 10));
        // Just the height follows the text. The width stays at 300, which is why the plate ends at
        // 300 + 24 = 324.
        fitter.VerticalFit = FitMode.PreferredSize;
        var text = own.SceneObject.AddComponent<Text>();
        text.FontSize = 24;
        text.Value = "一行";
        var plate = Follower(own.SceneObject.Parent!, new Vector2(24, 16), false, Vector2.Zero);
        group.items.Add(plate);
        var root = own.SceneObject.Parent!.RectTransform!;

        LayoutRebuilder.ForceRebuild(root);
        float oneLine = plate.Rect!.SizeDelta.Y;
        text.Value = "一行\n两行\n三行";
        LayoutRebuilder.ForceRebuild(root);

        Assert.Equal(own.SizeDelta.Y + 16, plate.Rect.SizeDelta.Y);
        // With a line height L the plate goes from L + 16 to about 3L + 16, which is more than
        // double once L exceeds 16; the font size of 24 leaves room for that.
        Assert.True(plate.Rect.SizeDelta.Y > oneLine * 2, $"{plate.Rect.SizeDelta.Y} after {oneLine}");
        Assert.Equal(324, plate.Rect.SizeDelta.X);
    }

    [Fact]
    public void WithoutAGroupOnlyTheElementIsFitted()
    {
        var canvas = RectTransform.Create("Canvas");
        var own = RectTransform.Create("Plain", canvas.SceneObject);
        own.SizeDelta = new Vector2(100, 40);
        // The fit modes are left at their defaults, and the rebuild must then keep the size as it
        // was set.
        own.SceneObject.AddComponent<ContentSizeFitterPro>();
        LayoutRebuilder.ForceRebuild(canvas);
        Assert.Equal(new Vector2(100, 40), own.SizeDelta);
    }
}

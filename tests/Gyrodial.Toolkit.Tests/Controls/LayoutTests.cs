/*
 * Checks where layout groups put their children and how size fitters and layout elements change
 * sizes. Each test builds a small tree under the world's root, then steps the engine or forces a
 * rebuild before it reads any rectangle, since the layout is worked out there. TopLeft turns the
 * results into offsets from the parent's upper left corner, so the expected numbers are plain sums
 * of padding, sizes and spacing.
 */
using Gyrodial.Toolkit.Tests.EventRouting;

namespace Gyrodial.Toolkit.Tests.Controls;

public sealed class LayoutTests
{
    readonly UiWorld world = new();

    /// <summary>
    /// The size lasts only on an axis that the group does not control: rows made 50 wide become 280
    /// when the group controls and expands the width.
    /// </summary>
    static RectTransform Child(RectTransform parent, string name, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent.SceneObject);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Top-left corner of a child relative to its parent's top-left (x right, y down).</summary>
    static Vector2 TopLeft(RectTransform child)
    {
        var parent = child.ParentRect!.Rect;
        var corners = child.GetWorldCorners(); // bottom-left, top-left, ...
        var parentTopLeft = child.ParentRect!.LocalToScreen(new Vector2(parent.XMin, parent.YMax));
        // Both points must be in the same space for the subtraction to hold. Y is subtracted the
        // other way round because it grows upwards there, while the result counts downwards.
        return new Vector2(corners[1].X - parentTopLeft.X, parentTopLeft.Y - corners[1].Y);
    }

    /// <summary>
    /// The padding leaves 300 - 20 = 280 inside. A row of 50 is centred at 10 + (280 - 50) / 2 =
    /// 125 and right-aligned at 300 - 10 - 50 = 240.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, true, 10f, 280f)]   // stretched to the width inside the padding
    [InlineData(TextAnchor.UpperLeft, false, 10f, 50f)]
    [InlineData(TextAnchor.UpperCenter, false, 125f, 50f)]
    [InlineData(TextAnchor.UpperRight, false, 240f, 50f)]
    public void AVerticalGroupStacksWithPaddingAndSpacing(TextAnchor align, bool expandWidth, float x, float width)
    {
        var box = UiWorld.Box(world.Root, "list", Vector2.Zero, new(300, 400), image: false);
        var g = box.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(10, 10, 20, 0);
        g.Spacing = 5;
        g.ChildAlignment = align;
        g.ChildControlHeight = false;
        g.ChildControlWidth = expandWidth;
        g.ChildForceExpandWidth = expandWidth;
        var rows = Enumerable.Range(0, 3).Select(i => Child(box, "r" + i, new(50, 30))).ToArray();
        world.Engine.Step();
        for (int i = 0; i < 3; i++)
        {
            var tl = TopLeft(rows[i]);
            Assert.Equal(x, tl.X, 2);
            // Top padding, then a height of 30 and a gap of 5 per row: 20, 55, 90.
            Assert.Equal(20 + i * 35, tl.Y, 2);
            Assert.Equal(width, rows[i].Rect.Width, 2);
        }
    }

    [Fact]
    public void ASizeFitterTakesTheGroupsTotalAndFollowsChanges()
    {
        var box = UiWorld.Box(world.Root, "list", Vector2.Zero, new(300, 10), image: false);
        var g = box.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(0, 0, 4, 6);
        g.Spacing = 2;
        g.ChildControlHeight = false;
        box.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = Enumerable.Range(0, 4).Select(i => Child(box, "r" + i, new(0, 25))).ToArray();
        world.Engine.Step();
        Assert.Equal(4 + 4 * 25 + 3 * 2 + 6, box.Rect.Height, 2);
        rows[1].SceneObject.SetActive(false);
        world.Engine.Step();
        // An inactive row gives up its height and one gap as well, so the total falls from 116 to
        // 89.
        Assert.Equal(4 + 3 * 25 + 2 * 2 + 6, box.Rect.Height, 2);
    }

    [Fact]
    public void AGridFillsRowsOfFixedColumns()
    {
        var box = UiWorld.Box(world.Root, "grid", Vector2.Zero, new(400, 400), image: false);
        var g = box.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new(60, 40);
        g.Spacing = new(10, 5);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        box.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The children start at 1 by 1, so a size of 60 by 40 can only come from the grid.
        var cells = Enumerable.Range(0, 7).Select(i => Child(box, "c" + i, new(1, 1))).ToArray();
        world.Engine.Step();
        // Cell 4 is in the second row and second column, at 60 + 10 and 40 + 5. Cell 6 starts the
        // third row, at 2 × 45 = 90.
        Assert.Equal(new Vector2(70, 45), TopLeft(cells[4]));
        Assert.Equal(new Vector2(0, 90), TopLeft(cells[6]));
        Assert.Equal(new Vector2(60, 40), cells[6].Rect.Size);
        Assert.Equal(3 * 40 + 2 * 5, box.Rect.Height, 2);
    }

    [Fact]
    public void ASizeFitterTakesTheTextsPreferredSize()
    {
        var rt = UiWorld.Box(world.Root, "label", Vector2.Zero, new(10, 10), image: false);
        var text = rt.SceneObject.AddComponent<Toolkit.Text>();
        text.Value = "Luopan";
        text.FontSize = 30;
        var fit = rt.SceneObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        fit.VerticalFit = FitMode.PreferredSize;
        // Lays out at once, so the sizes can be read without a frame.
        LayoutRebuilder.ForceRebuild(rt);
        // Guards against an empty measurement, which would let the equalities below pass with
        // nothing measured.
        Assert.True(text.PreferredWidth > 30);
        Assert.Equal(text.PreferredWidth, rt.Rect.Width, 2);
        Assert.Equal(text.PreferredHeight, rt.Rect.Height, 2);
    }

    [Fact]
    public void ALayoutElementOverridesAndCanLeaveTheLayout()
    {
        var box = UiWorld.Box(world.Root, "list", Vector2.Zero, new(300, 400), image: false);
        // Without this the children would share the spare height of the 400 box instead of keeping
        // their preferred heights.
        box.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var a = Child(box, "a", new(0, 0));
        a.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 70;
        var loose = Child(box, "loose", new(20, 20));
        // It stands between a and b, so b starting right at 70 shows that it takes up no room.
        loose.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var b = Child(box, "b", new(0, 0));
        b.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        world.Engine.Step();
        Assert.Equal(70, a.Rect.Height, 2);
        Assert.Equal(70, TopLeft(b).Y, 2);
        Assert.Equal(new Vector2(20, 20), loose.Rect.Size);
    }
}

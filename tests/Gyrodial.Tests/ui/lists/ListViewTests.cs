/*
 * Checks how BaseListView fills its parent object with items made from a template. The constructor
 * builds a scene with an items parent holding the template and a tail, wires them into the view
 * and steps one frame, so each test starts with an empty, ready list. Tests then call
 * InitListItems and compare the view's data with the objects found by LiveItems.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.ui.lists;

public sealed class ListViewTests : AppTest
{
    readonly BaseListView<int> view;
    readonly SceneObject parent, tail;

    public ListViewTests()
    {
        var scene = SceneBuilder.Create<BaseScene>("ListViewTest");
        var root = UIKit.Fill(scene.screenLayer!, "List");
        parent = UIKit.Fill(root.SceneObject, "Items").SceneObject;
        var template = Templates.Build(NumberListItem.Build);
        template.SetParent(parent);
        tail = UIKit.Box(parent, "Tail", Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).SceneObject;
        view = root.SceneObject.AddComponent<BaseListView<int>>();
        view.prefabListItem = template;
        view.tranformListItemParent = parent;
        view.transformTail = tail;
        Engine.Current.Step();
    }

    /// <summary>
    /// The template also carries a NumberListItem but is inactive, and the tail has none, so
    /// neither is counted.
    /// </summary>
    List<SceneObject> LiveItems() =>
        parent.Children.Where(c => c.ActiveSelf && c.GetComponent<NumberListItem>() != null).ToList();

    [Fact]
    public void EveryValueGetsAnItemInOrderWithTheTailLast()
    {
        Assert.False(view.prefabListItem!.ActiveSelf);
        view.InitListItems([5, 6, 7]);
        Assert.Equal([5, 6, 7], view.GetListData());
        Assert.Equal([5, 6, 7], LiveItems().Select(o => o.GetComponent<NumberListItem>()!.m_Value));
        // A count of 1 shows that a fill updates each item once, not again when later items are
        // added.
        Assert.All(view.GetListItems(), i => Assert.Equal(1, ((NumberListItem)i).Updates));
        Assert.Same(tail, parent.Children[^1]);
    }

    [Fact]
    public void ARefillReplacesTheItemsAtTheEndOfTheFrame()
    {
        view.InitListItems([1, 2, 3]);
        view.InitListItems([9]);
        // The data changes at once, while the objects are compared after a frame has passed.
        Assert.Equal([9], view.GetListData());
        Engine.Current.Step();
        Assert.Equal([9], LiveItems().Select(o => o.GetComponent<NumberListItem>()!.m_Value));
        Assert.Same(tail, parent.Children[^1]);
    }

    /// <summary>
    /// With three values the valid indexes are 0 to 2. A null item is mapped to -1, which is not
    /// among the values.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 5)]
    [InlineData(2, 7)]
    [InlineData(3, -1)]
    public void GetItemOutOfRangeIsNone(int idx, int value)
    {
        view.InitListItems([5, 6, 7]);
        var item = view.GetItem(idx);
        Assert.Equal(value, item == null ? -1 : item.GetItem());
    }

    [Fact]
    public void AnEmptyOrMissingListLeavesNoItems()
    {
        view.InitListItems([1]);
        // Null empties the list just as an empty list would.
        view.InitListItems(null);
        Assert.True(view.IsEmpty());
        Engine.Current.Step();
        Assert.Empty(LiveItems());
    }
}

/*
 * Checks that RadioItemContainer builds one item per caption from a template, keeps at most one
 * checked and reports selections. The constructor prepares a laid-out list whose template is a
 * child of the list itself, and registers a listener that collects indices in changes. Each test
 * calls InitButtons, lets the engine run, and reads the result through Items and Checks, where "x"
 * is a checked item and "." an unchecked one.
 */
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.ui.widgets;

public class RadioItemContainerTests : DialogTest
{
    readonly RadioItemContainer list;
    readonly List<int> changes = new();

    public RadioItemContainerTests()
    {
        Open();
        var rt = RectTransform.Create("Radio", Scene.screenLayer);
        rt.SizeDelta = new Vector2(400, 600);
        var layout = rt.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        list = rt.SceneObject.AddComponent<RadioItemContainer>();
        var prefab = Templates.Build(Item);
        prefab.SetParent(rt.SceneObject);
        list.prefabButton = prefab.GetComponent<RadioItem>();
        list.SetRadioChange(changes.Add);
        // Lets the container start before a test fills it.
        Engine.Current.Step();
    }

    static SceneObject Item()
    {
        var rt = RectTransform.Create("Item");
        rt.SizeDelta = new Vector2(400, 60);
        var plate = rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<Button>().TargetGraphic = plate;
        var item = rt.SceneObject.AddComponent<RadioItem>();
        item.txtCaption = UIKit.Label(rt.SceneObject, "Caption", "", 24, Color.Black);
        item.objCheck = new SceneObject("Check", rt.SceneObject);
        return rt.SceneObject;
    }

    /// <summary>
    /// The template sits among the children but is inactive, so filtering on ActiveSelf leaves just
    /// the generated items, in child order.
    /// </summary>
    List<RadioItem> Items() => list.SceneObject.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<RadioItem>()!).ToList();

    string Checks() => string.Concat(Items().Select(i => i.objCheck!.ActiveSelf ? "x" : "."));

    [Fact]
    public void ASecondInitReplacesTheItemsAndKeepsTheTemplate()
    {
        list.InitButtons(["东", "南", "西", "北"], 1);
        list.InitButtons(["甲", "乙"], 0);
        // The step lets the removal of the first four items finish before the children are
        // counted.
        Engine.Current.Step();

        Assert.Equal(["甲", "乙"], Items().Select(i => i.txtCaption!.Value));
        Assert.Equal([0, 1], Items().Select(i => i.m_Value));
        Assert.Equal("x.", Checks());
        Assert.False(list.prefabButton!.SceneObject.ActiveSelf);
        Assert.False(list.prefabButton.IsDestroyed);
        // Two new items plus the template; a higher count would mean that old items were left
        // behind.
        Assert.Equal(3, list.SceneObject.ChildCount);
    }

    [Fact]
    public void AClickSelectsOneItemAndTellsTheListener()
    {
        list.InitButtons(["平面", "立体", "自动"], 0);
        Settle();
        InputScript.Click(Items()[2].RectTransform!);

        Assert.Equal(".. x".Replace(" ", "", StringComparison.Ordinal), Checks());
        Assert.Equal(2, list.GetSelectIndex());
        Assert.Equal("自动", list.GetSelectString());
        Assert.Equal([2], changes);
    }

    /// <summary>
    /// An index outside the list is still stored and reported, but it checks no item and has no
    /// caption: 5 gives "...", 5 and null. The single entry in changes also shows that InitButtons
    /// itself reports nothing.
    /// </summary>
    [Theory]
    [InlineData(1, ".x.", 1, "乙")]
    [InlineData(5, "...", 5, null)]
    [InlineData(-1, "...", -1, null)]
    public void SetSelectIndexActsLikeAClick(int idx, string checks, int selected, string? caption)
    {
        list.InitButtons(["甲", "乙", "丙"], 0);
        Engine.Current.Step();
        list.SetSelectIndex(idx);
        Assert.Equal(checks, Checks());
        Assert.Equal(selected, list.GetSelectIndex());
        Assert.Equal(caption, list.GetSelectString());
        Assert.Equal([idx], changes);
    }

    /// <summary>
    /// A caption that is not in the list checks no item, yet the selected index reads 0. That index
    /// alone therefore does not prove that the first item is checked.
    /// </summary>
    [Theory]
    [InlineData("乙", ".x.", 1)]
    [InlineData("丁", "...", 0)]
    public void InitByCaptionChecksTheMatchingItem(string select, string checks, int selected)
    {
        list.InitButtons(["甲", "乙", "丙"], select);
        Engine.Current.Step();
        Assert.Equal(checks, Checks());
        Assert.Equal(selected, list.GetSelectIndex());
    }

    [Fact]
    public void WithoutAListThereIsNoSelectedCaption() => Assert.Null(list.GetSelectString());
}

/*
 * Checks ToggleGroupPro and TabGroup: which toggle is on, and which changes reach the registered
 * callbacks. Bar builds a row of named toggles under one group, Record appends the reported names
 * to a shared list, and Click sends input to a toggle. The order of calls matters: the group picks
 * its initial toggle in the first Step, so a test decides what is reported by registering its
 * callback, setting the selection and stepping in a given order.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.ui.switches;

/// <summary>Groups of named toggles on a live canvas; clicks go through the event system.</summary>
public class ToggleGroupTests : AppTest
{
    readonly BaseScene scene;
    readonly List<string> reports = new();

    public ToggleGroupTests()
    {
        scene = SceneBuilder.Create<BaseScene>("Test");
    }

    (T group, Dictionary<string, Toggle> toggles) Bar<T>(params string[] names) where T : ToggleGroup, new()
    {
        // The group is added before its toggles because each toggle is assigned to it in the loop.
        var bar = UIKit.Box(scene.screenLayer!, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80));
        var group = bar.SceneObject.AddComponent<T>();
        var toggles = new Dictionary<string, Toggle>();
        for (int i = 0; i < names.Length; i++)
        {
            // Centres lie at -200, 0 and 200 for three names, and a width of 180 leaves a gap of
            // 20, so a click at a toggle's centre cannot land on its neighbour.
            var rt = UIKit.Box(bar.SceneObject, names[i], new Vector2(0.5f, 0.5f), new Vector2(-200 + 200 * i, 0), new Vector2(180, 70));
            var t = rt.SceneObject.AddComponent<Toggle>();
            t.TargetGraphic = UIKit.Solid(rt, Theme.Paper);
            t.Group = group;
            // A repeated name overwrites the earlier entry, so toggles with equal names must be
            // reached through group.Toggles.
            toggles[names[i]] = t;
        }
        return (group, toggles);
    }

    void Record(Toggle t) => reports.Add(t.Name);

    static void Click(Toggle t) => InputScript.Click(t.RectTransform!);

    [Fact]
    public void TheInitialStateIsNotReportedButAUserSwitchIs()
    {
        var (group, t) = Bar<ToggleGroupPro>("ToggleAuto", "ToggleManual");
        // Registered before the first step on purpose: the list stays empty because the group
        // keeps its initial switch silent, not because nobody was listening.
        group.SetToggleChanged(Record);
        Engine.Current.Step(); // the group starts and switches its first toggle on
        Assert.True(t["ToggleAuto"].IsOn);
        Assert.Empty(reports);

        Click(t["ToggleManual"]);
        // Switching the other off is not reported.
        Assert.Equal(["ToggleManual"], reports);
        Assert.False(t["ToggleAuto"].IsOn);
    }

    [Fact]
    public void SetOnBeforeTheCallbackReportsNothing()
    {
        var (group, t) = Bar<ToggleGroupPro>("ToggleAuto", "ToggleManual");
        // Switched on ahead of the first step, so SetOn below has a real change to make, from
        // ToggleManual to ToggleAuto.
        t["ToggleManual"].IsOn = true;
        Engine.Current.Step();
        group.SetOn("ToggleAuto", false);
        group.SetToggleChanged(Record);
        Assert.True(t["ToggleAuto"].IsOn);
        Assert.False(t["ToggleManual"].IsOn);
        Assert.Empty(reports);
    }

    /// <summary>
    /// A is on after the first step. Choosing B without manual gives one report, from the change;
    /// with manual the callback is also called directly, giving two. Choosing A changes nothing, so
    /// just the manual call can report it.
    /// </summary>
    [Theory]
    [InlineData("B", false, new[] { "B" })]
    [InlineData("B", true, new[] { "B", "B" })]    // reported by the change, then handed over directly
    [InlineData("A", false, new string[0])]        // already on: no change to report
    [InlineData("A", true, new[] { "A" })]
    [InlineData("Missing", true, new string[0])]
    public void SetOnReportsAChangeAndManualAlsoCallsBack(string name, bool manual, string[] expected)
    {
        var (group, t) = Bar<ToggleGroupPro>("A", "B", "C");
        Engine.Current.Step();
        group.SetToggleChanged(Record);
        group.SetOn(name, manual);
        Assert.Equal(expected, reports);
        // An unknown name leaves the earlier selection, A, in place.
        Assert.Equal(name == "Missing" ? "A" : name, group.GetFirstActiveToggle()!.Name);
    }

    [Fact]
    public void SetOnStopsAtTheFirstToggleOfThatName()
    {
        var (group, t) = Bar<ToggleGroupPro>("A", "Same", "Same");
        Engine.Current.Step();
        group.SetOn("Same", false);
        Assert.True(group.Toggles[1].IsOn);
        Assert.False(group.Toggles[2].IsOn);
    }

    /// <summary>
    /// The string is cut at underscores and part pos is read as a number, counting from 0.
    /// "Item_3_17" has the parts Item, 3 and 17, so pos 2 gives 17; "_5" has an empty part 0 and
    /// gives 5 at pos 1. A position past the last part gives 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData("", 1, 0)]
    [InlineData("Tab", 1, 0)]          // no underscore: no second part
    [InlineData("Tab_2", 1, 2)]
    [InlineData("Tab_2", 2, 0)]        // not more than pos parts
    [InlineData("Item_3_17", 2, 17)]
    [InlineData("Item_3_17", 1, 3)]
    [InlineData("Tab_-1", 1, -1)]
    [InlineData("_5", 1, 5)]
    public void GetIdxFromStr(string? str, int pos, int expected) =>
        Assert.Equal(expected, ToggleGroupPro.GetIdxFromStr(str, pos));

    [Theory]
    [InlineData("Tab_x", 1)]
    [InlineData("Tab_2", 0)]
    public void APartThatIsNotANumberGivesZeroAndAWarning(string str, int pos)
    {
        Assert.Equal(0, ToggleGroupPro.GetIdxFromStr(str, pos));
        Assert.Single(Warnings);
    }

    /// <summary>
    /// Tab_0 would be on by default, so selecting it makes no change, yet the callback must still
    /// run once for the page behind the tab to be set up. The click callback stays silent at the
    /// start.
    /// </summary>
    [Theory]
    [InlineData("Tab_0")]   // the selected tab was on already: still reported
    [InlineData("Tab_1")]
    public void TabGroupReportsItsSelectedTabAtStart(string selected)
    {
        var (tabs, t) = Bar<TabGroup>("Tab_0", "Tab_1", "Tab_2");
        tabs.toggleSelected = t[selected];
        tabs.SetToggleChanged(Record);
        tabs.SetToggleClick(x => reports.Add("click:" + x.Name));
        Engine.Current.Step();
        Assert.Equal([selected], reports);
        Assert.Same(t[selected], tabs.GetFocusToggle());
    }

    [Fact]
    public void TabGroupTellsAClickOnTheFocusFromAChange()
    {
        var (tabs, t) = Bar<TabGroup>("Tab_0", "Tab_1", "Tab_2");
        tabs.toggleSelected = t["Tab_0"];
        tabs.SetToggleChanged(Record);
        tabs.SetToggleClick(x => reports.Add("click:" + x.Name));
        Engine.Current.Step();
        // Drops the report of the start selection, leaving just the reports caused by the clicks.
        reports.Clear();

        Click(t["Tab_0"]);
        Click(t["Tab_2"]);
        Click(t["Tab_2"]);
        Click(t["Tab_1"]);

        Assert.Equal(["click:Tab_0", "Tab_2", "click:Tab_2", "Tab_1"], reports);
        Assert.Same(t["Tab_1"], tabs.GetFocusToggle());
        Assert.True(t["Tab_1"].IsOn);
    }

    [Fact]
    public void TabGroupManualSetOnForgetsTheStartSelection()
    {
        var (tabs, t) = Bar<TabGroup>("Tab_0", "Tab_1");
        tabs.toggleSelected = t["Tab_1"];
        // No callback is registered yet, so the manual call has nobody to tell. Clearing
        // toggleSelected matters in the later Step, which would otherwise report Tab_1 and move
        // the selection away from Tab_0.
        tabs.SetOn("Tab_0", true);
        Assert.Null(tabs.toggleSelected);
        tabs.SetToggleChanged(Record);
        Engine.Current.Step();
        Assert.Empty(reports);
        Assert.True(t["Tab_0"].IsOn);
    }
}

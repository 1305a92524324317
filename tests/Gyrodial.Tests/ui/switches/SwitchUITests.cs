/*
 * Drives one SwitchUI through its Switch, Turn and HideAll calls and compares the active state of
 * three pages afterwards. The constructor puts the pages in listObjects with a null at slot 1, so
 * list indices and page numbers differ from there on. The pages' active flags are the state shared
 * by the steps: a later call works on what the earlier one left.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.ui.switches;

public class SwitchUITests : AppTest
{
    readonly SwitchUI switchUI;
    readonly SceneObject[] pages;

    public SwitchUITests()
    {
        var root = new SceneObject("Pages");
        switchUI = root.AddComponent<SwitchUI>();
        pages = [new SceneObject("P0", root), new SceneObject("P1", root), new SceneObject("P2", root)];
        // A missing element is skipped, not a fault.
        switchUI.listObjects.AddRange([pages[0], null, pages[1], pages[2]]);
    }

    bool[] Shown() => pages.Select(p => p.ActiveSelf).ToArray();

    /// <summary>
    /// An index counts the null as well, so switch:2 shows P1. Turn inverts each page by itself:
    /// {false, true, false} becomes {true, false, true}, and a second turn restores the start.
    /// Indices 9 and -1 match no element, which leaves the pages hidden instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "switch:2" }, new[] { false, true, false })]
    [InlineData(new[] { "switch:2", "turn" }, new[] { true, false, true })]
    [InlineData(new[] { "switch:0", "turn", "turn" }, new[] { true, false, false })]
    [InlineData(new[] { "switch:3", "hide" }, new[] { false, false, false })]
    [InlineData(new[] { "hide", "turn" }, new[] { true, true, true })]
    [InlineData(new[] { "switch:9" }, new[] { false, false, false })]
    [InlineData(new[] { "switch:-1" }, new[] { false, false, false })]
    public void SwitchTurnAndHideAll(string[] steps, bool[] expected)
    {
        foreach (var step in steps)
        {
            if (step == "turn") switchUI.Turn();
            else if (step == "hide") switchUI.HideAll();
            else switchUI.Switch(int.Parse(step["switch:".Length..]));
        }
        Assert.Equal(expected, Shown());
    }

    [Fact]
    public void OfTwoSwitchOneShowsTheSecondAndTurnShowsTheFirst()
    {
        switchUI.listObjects = [pages[0], pages[1]];
        switchUI.Switch(1);
        Assert.Equal([false, true], pages.Take(2).Select(p => p.ActiveSelf));
        switchUI.Turn();
        Assert.Equal([true, false], pages.Take(2).Select(p => p.ActiveSelf));
    }

    /// <summary>
    /// The destroyed page stays in listObjects, so P2 is still index 3. Switch(3) shows P2, and
    /// Turn then has to pass the dead element to hide P2 and show P0.
    /// </summary>
    [Fact]
    public void ADestroyedElementIsSkipped()
    {
        SceneObject.DestroyImmediate(pages[1]);
        switchUI.Switch(3);
        switchUI.Turn();
        Assert.False(pages[2].ActiveSelf);
        Assert.True(pages[0].ActiveSelf);
    }
}

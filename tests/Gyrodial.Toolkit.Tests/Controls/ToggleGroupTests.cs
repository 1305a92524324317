/*
 * Places three toggles in one group, clicks them or sets them from code, and compares both the
 * IsOn values and a shared log of the OnValueChanged calls. Build does the whole setup and runs
 * one engine frame, so a test starts with the group already running. The log keeps the order of
 * the callbacks across the toggles, which lets a test check who reports first as well as who
 * reports.
 */
using Gyrodial.Toolkit.Tests.EventRouting;

namespace Gyrodial.Toolkit.Tests.Controls;

public sealed class ToggleGroupTests
{
    readonly UiWorld world = new();
    readonly List<string> log = new();

    (ToggleGroup group, Toggle[] toggles) Build(bool allowSwitchOff, int onIndex = -1)
    {
        var g = world.Root.AddComponent<ToggleGroup>();
        g.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var rt = UiWorld.Box(world.Root, "t" + i, new(-150 + 150 * i, 0), new(100, 50));
            var check = UiWorld.Box(rt.SceneObject, "check", Vector2.Zero, new(20, 20)).GetComponent<Image>();
            var t = rt.SceneObject.AddComponent<Toggle>();
            t.Graphic = check;
            // The start state is set before the toggle joins the group and before its listener is
            // added, so this call logs nothing. With onIndex -1 no index matches and all three
            // start off.
            t.SetIsOnWithoutNotify(i == onIndex);
            t.Group = g;
            // The lambda would share the one loop variable i and log "t3" for each toggle after
            // the loop, so it captures a copy.
            int k = i;
            t.OnValueChanged.AddListener(on => log.Add($"t{k}:{on}"));
            toggles[i] = t;
        }
        world.Engine.Step();
        return (g, toggles);
    }

    static void ClickOn(Toggle t) => InputScript.Click(t.RectTransform!);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingOneOnSwitchesTheOthersOffAndReportsOnlyTheChanges(bool allowSwitchOff)
    {
        var (_, t) = Build(allowSwitchOff, onIndex: 0);
        ClickOn(t[2]);
        Assert.Equal([false, false, true], t.Select(x => x.IsOn));
        // The old choice reports off before the new one reports on; t1 was off already and stays
        // out of the log.
        Assert.Equal(["t0:False", "t2:True"], log);
        Assert.False(t[0].Graphic!.Enabled);
        Assert.True(t[2].Graphic!.Enabled);

        log.Clear();
        // The group still switches t[2] off here, but that change is silent too.
        t[1].SetIsOnWithoutNotify(true);
        Assert.Empty(log);
        Assert.Equal([false, true, false], t.Select(x => x.IsOn));
        t[1].IsOn = true; // no change
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(false, true, "t1:True")]   // refused: stays on, reports on again (a click on the current choice)
    [InlineData(true, false, "t1:False")]
    public void ClickingTheToggleThatIsOn(bool allowSwitchOff, bool staysOn, string reported)
    {
        var (g, t) = Build(allowSwitchOff, onIndex: 1);
        ClickOn(t[1]);
        Assert.Equal(staysOn, t[1].IsOn);
        Assert.Equal([reported], log);
        Assert.Equal(staysOn, g.AnyTogglesOn());
    }

    [Fact]
    public void AGroupThatMustHaveOneOnSwitchesTheFirstOnAtStart()
    {
        var (g, t) = Build(allowSwitchOff: false);
        Assert.True(t[0].IsOn);
        Assert.Equal(t[0], g.GetFirstActiveToggle());
        Assert.Equal(3, g.Toggles.Count);
    }

    [Fact]
    public void AGroupThatAllowsAllOffCanBeCleared()
    {
        var (g, t) = Build(allowSwitchOff: false, onIndex: 2);
        g.SetAllTogglesOff();
        Assert.False(g.AnyTogglesOn());
        Assert.Equal(["t2:False"], log);
        // Clearing works although the group forbids switching off, and must leave that setting as
        // it was.
        Assert.False(g.AllowSwitchOff);
    }

    [Fact]
    public void ANonInteractableToggleIgnoresClicks()
    {
        var (_, t) = Build(allowSwitchOff: true);
        t[0].Interactable = false;
        ClickOn(t[0]);
        Assert.False(t[0].IsOn);
        Assert.Empty(log);
    }
}

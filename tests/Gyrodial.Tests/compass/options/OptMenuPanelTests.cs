/*
 * Drives the options menu over a bare scene: the mode toggles, the adjust event, the four setting
 * buttons and the ways out. Unlike the method and style panels, the menu writes its mode as soon
 * as a toggle is pressed and stays open. Probes placed in the scene record data changes and
 * events, so the tests can also tell when nothing should be announced. Panels are checked through
 * the static stack, where index 0 is the top.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.compass.options;

using Compass = GyrodialApp.Compass;

public class OptMenuPanelTests : PanelTest
{
    // Stored auto and lock, the mode toggle the user presses, and the auto value that must result;
    // the menu never touches the lock.
    [Theory]
    [InlineData(false, false, "ToggleAuto", true)]
    [InlineData(false, true, "ToggleAuto", true)]
    [InlineData(true, false, "ToggleManual", false)]
    [InlineData(true, true, "ToggleManual", false)]
    [InlineData(true, false, "ToggleAuto", true)]
    [InlineData(false, true, "ToggleManual", false)]
    public void ModeToggleWritesAutoAtOnceAndLeavesLockAlone(bool auto, bool locked, string press, bool expectedAuto)
    {
        Compass.OptAuto.Write(auto, true);
        Compass.OptLock.Write(locked, true);
        var seen = new List<object?>();
        var probe = SceneFixture.AddProbe(Scene.SceneObject, "probe");
        // Added before the menu opens, so a write made while the toggles are being set up would be
        // caught. The listener's initial call is filtered out because it reports the present
        // value, not a change.
        probe.AddDataListener<bool>(Compass.VAR_OPT_AUTO, (o, n, first) => { if (!first) seen.Add(n); });

        var menu = Open<OptMenuPanel>();
        Assert.Equal(auto, ToggleOf(menu, "ToggleAuto").IsOn);
        Assert.Equal(!auto, ToggleOf(menu, "ToggleManual").IsOn);
        Assert.Empty(seen); // showing the stored mode reports nothing

        Click(menu, press);
        Assert.Equal(expectedAuto, Compass.OptAuto.Get());
        Assert.Equal(locked, Compass.OptLock.Get());
        // Pressing the mode that is already set announces nothing. A real change announces exactly
        // one value, even though one toggle goes on and the other goes off.
        Assert.Equal(auto == expectedAuto ? new List<object?>() : new List<object?> { expectedAuto }, seen);
        Assert.False(menu.IsDestroyed); // the menu stays open

        // The lock is read back too, so an accidental write to it would show after the restart.
        var next = Reload();
        Assert.Equal(expectedAuto, next.OptAuto.Get());
        Assert.Equal(locked, next.OptLock.Get());
    }

    [Fact]
    public void AdjustRaisesTheEventAndClosesTheMenu()
    {
        // The probe sits in the scene and not in the menu, so the event has to travel outside the
        // panel to be recorded.
        var probe = SceneFixture.AddProbe(Scene.SceneObject, "screen");
        var menu = Open<OptMenuPanel>();
        Click(menu, "ButtonAdjust");
        Assert.Equal([UIEventName.ON_ADJUST], probe.Events.Select(e => e.name));
        Assert.Null(probe.Events[0].value);
        Assert.True(menu.IsDestroyed);
    }

    [Theory]
    [InlineData("ButtonStyle", typeof(OptStylePanel))]
    [InlineData("ButtonMagic", typeof(OptMagicPanel))]
    [InlineData("ButtonAlpha", typeof(OptAlphaPanel))]
    [InlineData("ButtonOffset", typeof(OptOffsetPanel))]
    public void SettingButtonsOpenTheirPanelOverTheMenu(string button, Type panel)
    {
        var menu = Open<OptMenuPanel>();
        Click(menu, button);
        Assert.Equal(panel, BasePanel.stackPanels[0].GetType());
        // The menu must remain directly beneath the new panel, because closing that panel returns
        // the user to it.
        Assert.Same(menu, BasePanel.stackPanels[1]);
        Assert.False(menu.IsDestroyed);

        // The back key closes the setting panel first, then the menu.
        BackKey();
        Assert.Same(menu, BasePanel.stackPanels.Single());
        BackKey();
        Assert.True(menu.IsDestroyed);
    }

    [Fact]
    public void BackButtonClosesAndWritesNothing()
    {
        var menu = Open<OptMenuPanel>();
        Click(menu, "ButtonBack");
        Assert.True(menu.IsDestroyed);
        // Checking for the key, not the value, catches a default being written merely by opening
        // and closing the menu.
        Assert.False(UserDefault.instance.HasKey(Compass.VAR_OPT_AUTO));
    }

    [Fact]
    public void ExitLoadsTheLaunchScene()
    {
        // The scene has to be registered before Exit asks for it by name; the Step below lets the
        // load finish.
        LaunchSceneTemplate.Register();
        var menu = Open<OptMenuPanel>();
        Click(menu, "ButtonExit");
        Step();
        Assert.Equal("LaunchScene", SceneManager.ActiveSceneName);
    }
}

/*
 * Checks that the sensor method panel holds the user's choice in mMethod until Apply, which stores
 * it, flushes it and sends one set_magnetic command to the host. Leaving by Cancel or the back key
 * must do none of this. Both tests end with Reload, since only a restart shows what reached the
 * preference file.
 */
namespace Gyrodial.Tests.compass.options;

using Compass = GyrodialApp.Compass;

public class OptMagicPanelTests : PanelTest
{
    // Stored method, the toggle shown on at start, the toggle pressed (none: apply at once),
    // and what Apply must store and send to the host.
    [Theory]
    [InlineData(MagicMethod.Undefined, "ToggleMagnetic", null, MagicMethod.Undefined, "-1")]
    [InlineData(MagicMethod.Undefined, "ToggleMagnetic", "ToggleDirection", MagicMethod.Direction, "0")]
    [InlineData(MagicMethod.Direction, "ToggleDirection", "ToggleMagnetic", MagicMethod.Magnetic, "1")]
    [InlineData(MagicMethod.Magnetic, "ToggleMagnetic", "ToggleDirection", MagicMethod.Direction, "0")]
    [InlineData(MagicMethod.Direction, "ToggleDirection", null, MagicMethod.Direction, "0")]
    public void ApplyWritesFlushesAndTellsTheHost(MagicMethod stored, string shown, string? press, MagicMethod expected, string sent)
    {
        Compass.OptMethod.Write(stored, true);
        var panel = Open<OptMagicPanel>();
        // Undefined has no toggle of its own: Magnetic appears on while mMethod stays Undefined.
        // Applying at once therefore keeps Undefined and sends -1 instead of quietly choosing
        // Magnetic.
        Assert.True(ToggleOf(panel, shown).IsOn);
        Assert.Equal(stored, panel.mMethod);

        if (press != null) Click(panel, press);
        Assert.Equal(stored, Compass.OptMethod.Get()); // still pending
        Assert.DoesNotContain(Host.Commands, c => c.cmd == "set_magnetic");

        Click(panel, "ButtonApply");
        Assert.True(panel.IsDestroyed);
        Assert.Equal(expected, Compass.OptMethod.Get());
        // Single also fails on a repeated command. The last field is the method as a number: -1
        // for Undefined, 0 for Direction, 1 for Magnetic.
        Assert.Equal(("set_magnetic", "0", sent), Host.Commands.Single(c => c.cmd == "set_magnetic"));
        Assert.Equal(expected, Reload().OptMethod.Get());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingWithoutApplyDiscardsTheChoice(bool byBackKey)
    {
        Compass.OptMethod.Write(MagicMethod.Direction, true);
        var panel = Open<OptMagicPanel>();
        Click(panel, "ToggleMagnetic");
        // The press must have changed the pending choice, or the checks for a discarded choice
        // below would prove nothing.
        Assert.Equal(MagicMethod.Magnetic, panel.mMethod);
        if (byBackKey) BackKey();
        else Click(panel, "ButtonCancel");
        Assert.True(panel.IsDestroyed);
        Assert.Equal(MagicMethod.Direction, Compass.OptMethod.Get());
        Assert.DoesNotContain(Host.Commands, c => c.cmd == "set_magnetic");
        Assert.Equal(MagicMethod.Direction, Reload().OptMethod.Get());
    }
}

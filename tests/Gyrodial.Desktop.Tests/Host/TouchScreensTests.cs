/*
 * Feeds TouchScreens.AnyDirect device listings in the kernel's text form and checks whether it
 * finds a touch screen. A device counts only if its PROP mask marks it direct and it also has ABS
 * axes; blocks are joined with a blank line to list several devices.
 */
namespace Gyrodial.Desktop.Tests;

public class TouchScreensTests
{
    const string Keyboard = "I: Bus=0011 Vendor=0001\nN: Name=\"AT Translated Set 2 keyboard\"\nB: PROP=0\nB: EV=120013\nB: KEY=402000000 3803078f800d001\n";
    /// <summary>
    /// PROP=5 is binary 101, so bit 1, the one set in PROP=2 of the screen below, is clear. The
    /// axes alone must not make it a touch screen.
    /// </summary>
    const string Touchpad = "I: Bus=0018\nN: Name=\"SYNA Touchpad\"\nB: PROP=5\nB: EV=1b\nB: ABS=2e0800000000003\n";
    const string Screen = "I: Bus=0018\nN: Name=\"ELAN Touchscreen\"\nB: PROP=2\nB: EV=b\nB: ABS=3273800000000003\n";
    /// <summary>
    /// A mask of two words: reading only the first would give 0 and miss the direct bit in the 2.
    /// </summary>
    const string WideProp = "N: Name=\"pen\"\nB: PROP=0 2\nB: ABS=0 1000003\n";

    [Theory]
    [InlineData("", false)]
    [InlineData(Keyboard, false)]
    [InlineData(Keyboard + "\n" + Touchpad, false)]   // a touchpad is not direct
    [InlineData(Keyboard + "\n" + Screen, true)]
    [InlineData(WideProp, true)]                        // the low bits are the last word
    [InlineData("B: PROP=2\n", false)]                  // direct but no axes
    [InlineData("B: PROP=zz\nB: ABS=3\n", false)]
    public void A_touch_screen_is_a_direct_device_with_axes(string devices, bool present) =>
        Assert.Equal(present, TouchScreens.AnyDirect(devices));
}

/*
 * Drives the colour mixer's three sliders and checks how they relate to the hex label, the preview
 * image and the stored background option. The constructor opens the UI, Mixer returns a settled
 * panel, and each test then confirms, cancels or writes the option from outside. Sliders count in
 * steps of 0 to 255 while colours hold fractions of 1, so expected colours are divided by 255.
 */
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.shell.options;

public class ColorPanelTests : DialogTest
{
    public ColorPanelTests() => Open();

    ColorPanel Mixer()
    {
        var panel = Show<ColorPanel>();
        Settle();
        return panel;
    }

    [Theory]
    [InlineData(255, 128, 0, "#FF8000")]
    [InlineData(0, 0, 0, "#000000")]
    [InlineData(255, 255, 255, "#FFFFFF")]
    [InlineData(1, 254, 127, "#01FE7F")]
    public void ConfirmingStoresTheSlidersColourWithAlphaOne(int r, int g, int b, string label)
    {
        var panel = Mixer();
        // Taken before the sliders move, so that the later comparison shows the option is still
        // unwritten while the preview has changed.
        var before = Global.Get<Color>(Option.VAR_BG_COLOR);
        panel.mSliders[0]!.Value = r;
        panel.mSliders[1]!.Value = g;
        panel.mSliders[2]!.Value = b;

        Assert.Equal(label, panel.textVars!.Value);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), panel.image!.Color);
        // Moving the sliders changes only the preview.
        Assert.Equal(before, Global.Get<Color>(Option.VAR_BG_COLOR));

        Click(panel, "ButtonConfirm");
        Engine.Current.Step();
        Assert.False(Alive(panel));
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), Global.Get<Color>(Option.VAR_BG_COLOR));
        // After the restart the colour has to come from storage, not from memory. It is compared
        // as hex text without the "#", so (1, 254, 127) must return as 01FE7F.
        Restart();
        _ = UISystem.instance;
        Assert.Equal(label[1..], ColorPanel.HexOf(Global.Get<Color>(Option.VAR_BG_COLOR)));
    }

    [Fact]
    public void TheSlidersStartAtTheCurrentColourAndCancelKeepsIt()
    {
        var panel = Mixer();
        // These are the bytes of the default 00A0E9: A0 is 160 and E9 is 233.
        Assert.Equal([0f, 160f, 233f], panel.mSliders.Select(s => s!.Value));
        Assert.Equal("#00A0E9", panel.textVars!.Value);

        panel.mSliders[0]!.Value = 200;
        Click(panel, "ButtonCancel");
        Engine.Current.Step();
        Assert.Equal(Option.DEFAULT_BG_COLOR, Global.Get<Color>(Option.VAR_BG_COLOR));
    }

    [Fact]
    public void AColourChangedElsewhereMovesTheSliders()
    {
        var panel = Mixer();
        // Nothing is called on the panel, so the sliders follow only if it reacts to the option's
        // change; 128/255 must land on exactly 128.
        Global.Write(Option.VAR_BG_COLOR, new Color(1f, 128f / 255f, 0f, 1f));
        Assert.Equal([255f, 128f, 0f], panel.mSliders.Select(s => s!.Value));
    }
}

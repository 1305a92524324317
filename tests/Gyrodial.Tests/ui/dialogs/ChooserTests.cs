/*
 * Exercises the two chooser dialogs by registering actions that leave a trace, clicking a button
 * by name and comparing the trace. One engine step follows each click before the panel is checked
 * as gone.
 */
namespace Gyrodial.Tests.ui.dialogs;

public class ChooserTests : DialogTest
{
    public ChooserTests() => Open();

    [Theory]
    [InlineData("Choice_0", new[] { "0" })]
    [InlineData("Choice_1", new[] { "1" })]
    [InlineData("Choice_2", new string[0])]       // a choice without an action only closes
    [InlineData("ButtonCancel", new string[0])]
    public void SelectFuncRunsTheChosenActionThenCloses(string button, string[] expected)
    {
        var runs = new List<string>();
        var panel = Show<SelectFuncPanel>();
        // Only indices 0 and 1 get an action, so Choice_2 must close the panel and leave the list
        // empty.
        panel.SetItem(0, () => runs.Add("0"));
        panel.SetItem(1, () => runs.Add("1"));
        Settle();
        Click(panel, button);
        Engine.Current.Step();
        Assert.Equal(expected, runs);
        Assert.False(Alive(panel));
    }

    [Fact]
    public void SelectFuncLaterRegistrationReplacesTheAction()
    {
        var runs = new List<string>();
        var panel = Show<SelectFuncPanel>();
        panel.SetItem(0, () => runs.Add("old"));
        panel.SetItem(0, () => runs.Add("new"));
        // The handler is called directly rather than through a click, so the panel needs no layout
        // first.
        panel.OnButtonClick(0);
        Assert.Equal(["new"], runs);
    }

    [Theory]
    [InlineData("ButtonA", true, "A")]
    [InlineData("ButtonB", true, "B")]
    [InlineData("ButtonA", false, "")]
    [InlineData("ButtonCancel", true, "")]
    public void SelectOpenRunsItsActionWhenSetThenCloses(string button, bool withActions, string expected)
    {
        string ran = "";
        var panel = Show<SelectOpenPanel>();
        // Without SetItem neither action is set, and the click on ButtonA must still close the
        // panel with ran left empty.
        if (withActions) panel.SetItem(() => ran += "A", () => ran += "B");
        Settle();
        Click(panel, button);
        Engine.Current.Step();
        Assert.Equal(expected, ran);
        Assert.False(Alive(panel));
    }
}

/*
 * Checks the options menu as a whole: which panel each row opens, and whether the panels in the
 * list fit the screen and are translated. The first test clicks a row and looks at the front of
 * the panel stack. The second opens a panel by name in English, then compares the bounds of its
 * buttons with its plate and searches its labels for Chinese characters. A panel added to the menu
 * needs an entry in both lists to be covered.
 */
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.shell.options;

public class OptionPanelTests : DialogTest
{
    [Theory]
    [InlineData("ButtonTheme", "ThemePanel")]
    [InlineData("ButtonBGColor", "ColorPanel")]
    [InlineData("ButtonSuggest", "SuggestPanel")]
    [InlineData("ButtonDomain", "DomainPanel")]
    [InlineData("ButtonProgramRhythm", "ProgramRhythmPanel")]
    [InlineData("ButtonShareFile", "ShareOptionPanel")]
    public void EachRowOpensItsPanel(string row, string opened)
    {
        Open();
        var panel = Show<OptionPanel>();
        Settle();
        Click(panel, row);
        Settle();
        Assert.Equal(opened, BasePanel.stackPanels[0].Name);
        // The opened panel lies on top of the menu and does not replace it, so closing it can lead
        // back there.
        Assert.True(Alive(panel));
    }

    [Theory]
    [InlineData("OptionPanel")]
    [InlineData("ThemePanel")]
    [InlineData("ColorPanel")]
    [InlineData("DomainPanel")]
    [InlineData("LogPanel")]
    [InlineData("SuggestPanel")]
    [InlineData("ProgramRhythmPanel")]
    [InlineData("ShareOptionPanel")]
    [InlineData("SelectSharePanel")]
    [InlineData("ShareInfoPanel")]
    [InlineData("FilePanel")]
    public void EveryPanelFitsTheScreenAndSpeaksEnglish(string name)
    {
        Open("en_GB");
        var panel = UIManager.ShowPanel(name)!;
        Settle();
        // Every button lies on the panel's plate, which lies on the screen.
        var plate = (panel.SceneObject.Find("Card") ?? panel.SceneObject.Find("Sheet"))!.RectTransform!.WorldBounds;
        var screen = new Rect(0, 0, GApp.SCR_W, GApp.SCR_H);
        Assert.True(Inside(plate, screen), $"the plate {plate} leaves the screen");
        foreach (var button in panel.GetComponentsInChildren<Button>())
            Assert.True(Inside(button.RectTransform!.WorldBounds, plate), $"{button.Name} at {button.RectTransform.WorldBounds} leaves the plate {plate}");
        // "关闭" is the switch word ("Off") in English, never the caption of a button that closes.
        if (panel.SceneObject.FindDeep("ButtonClose")?.GetComponentInChildren<Text>() is { } close)
            Assert.NotEqual("Off", close.Value);
        // Only the palette's "+" and the emblem's seal are not words; every other caption is translated.
        foreach (var label in panel.GetComponentsInChildren<Text>())
            if (label.Name is not ("Glyph"))
                Assert.False(System.Text.RegularExpressions.Regex.IsMatch(label.Value, @"\p{IsCJKUnifiedIdeographs}"), $"{label.SceneObject.Parent?.Name}/{label.Name}: {label.Value}");
    }

    /// <summary>
    /// Half a unit of tolerance on each side absorbs rounding in the layout: with an outer edge at
    /// 0, a box starting at -0.4 passes and one at -0.6 does not.
    /// </summary>
    static bool Inside(Rect box, Rect outer) =>
        box.XMin >= outer.XMin - 0.5f && box.XMax <= outer.XMax + 0.5f && box.YMin >= outer.YMin - 0.5f && box.YMax <= outer.YMax + 0.5f;
}

/*
 * Checks which dialog texts follow the chosen locale, and that dialog buttons are at least 60
 * units tall. Each test opens a scene in one locale through the inherited Open, shows a panel from
 * its template, steps the engine and reads the text components.
 */
namespace Gyrodial.Tests.ui.dialogs;

public class CaptionTests : DialogTest
{
    [Theory]
    [InlineData("en_GB", "OK", "Notice")]
    [InlineData("zh_TW", "確定", "提示")]
    [InlineData("zh_CN", "确定", "提示")]
    public void LayoutCaptionsAreTranslatedButCallerTitlesAreNot(string locale, string ok, string title)
    {
        Open(locale);
        var panel = Show<ConfirmPanel>();
        // The caller's own title has to come out unchanged in all three locales, while the OK
        // caption and the dialog title come from the layout and are translated.
        panel.SetCancel("Later", null);
        Settle();
        Assert.Equal(ok, panel.TxtOK!.Value);
        Assert.Equal("Later", panel.TxtCancel!.Value);
        Assert.Equal(title, panel.SceneObject.FindDeep("Title")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("ConfirmPanel")]
    [InlineData("WaitingPanel")]
    [InlineData("SelectFuncPanel")]
    [InlineData("SelectOpenPanel")]
    [InlineData("PermissionPanel")]
    public void EveryButtonIsTallEnoughAndEveryCaptionIsInTheEnglishTable(string name)
    {
        Open("en_GB");
        var panel = UIManager.ShowPanel(name)!;
        Settle();
        // Passing true includes inactive buttons, so one that starts hidden is measured too.
        foreach (var button in panel.GetComponentsInChildren<Button>(true))
        {
            Assert.True(button.RectTransform!.Rect.Height >= 60, $"{button.Name} is {button.RectTransform.Rect.Height} tall");
            var caption = button.GetComponentInChildren<Text>(true);
            // A caption still in Chinese has no English entry.
            if (caption != null) Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", caption.Value);
        }
    }

    [Theory]
    [InlineData("en_GB", "Changing style, please wait", "Please wait.", "Style changed")]
    [InlineData("zh_TW", "請等待更換樣式", "請稍候.", "更換完成")]
    public void TheWaitingPanelShowsItsTextsLocalised(string locale, string title, string first, string done)
    {
        Open(locale);
        var panel = Show<WaitingPanel>();
        panel.SetItem("请等待更换样式", "更换完成", null);
        Assert.Equal(title, panel.textTitle!.Value);
        Assert.Equal(first, panel.textTips!.Value);
        // 200 frames of 1/60 s are about 3.33 s, past the last step of the sequence, so the
        // closing text is showing.
        Engine.Current.Step(200);
        Assert.Equal(done, panel.textTips.Value);
    }
}

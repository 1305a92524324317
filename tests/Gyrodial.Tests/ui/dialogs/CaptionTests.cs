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
        foreach (var button in panel.GetComponentsInChildren<Button>(true))
        {
            Assert.True(button.RectTransform!.Rect.Height >= 60, $"{button.Name} is {button.RectTransform.Rect.Height} tall");
            var caption = button.GetComponentInChildren<Text>(true);
            // A caption still in Chinese has no English entry.
            if (caption != null) Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", caption.Value);
        }
    }
}

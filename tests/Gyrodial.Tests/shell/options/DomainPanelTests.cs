/*
 * Checks the card with version, company, server and data folder, and the repeated tap on its
 * emblem that opens the log. The constructor opens the UI and updates the app info before a test
 * shows the panel. Taps gives each click its own frame, then runs 30 more frames so that a panel
 * opened by the last tap is in place.
 */
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.shell.options;

public class DomainPanelTests : DialogTest
{
    public DomainPanelTests()
    {
        Open();
        Game.UpdateAppInfo();
    }

    static void Taps(RectTransform target, int count)
    {
        for (int i = 0; i < count; i++)
        {
            InputScript.Click(target);
            Engine.Current.Step();
        }
        Engine.Current.Step(30);
    }

    [Fact]
    public void TheCardShowsVersionCompanyServerAndDataFolder()
    {
        var panel = Show<DomainPanel>();
        Settle();
        var texts = panel.SceneObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("版本 1.0.23", texts);
        Assert.Contains("塔恩维克软件工作室", texts);
        Assert.Contains("天池罗经", texts);
        Assert.Equal(GApp.SERVER_ROOT, panel.textServer!.Value);
        // The card shows the folder without its trailing slash, so the expected path drops it too.
        Assert.Equal(FileUtils.GetWritablePath("").TrimEnd('/'), panel.textData!.Value);
        // With rich text off, a folder name that looks like a tag is shown literally.
        Assert.False(panel.textData.SupportRichText);
    }

    [Theory]
    [InlineData("Linux", 5, true)]
    [InlineData("Windows", 5, true)]
    [InlineData("Linux", 3, false)]
    [InlineData("iOS", 5, false)]
    [InlineData("OSX", 5, false)]
    public void FiveTapsOnTheEmblemOpenTheLogExceptOnAppleDevices(string platform, int taps, bool opens)
    {
        Application.Platform = platform;
        var panel = Show<DomainPanel>();
        Settle();
        Taps(panel.SceneObject.FindDeep("Emblem")!.RectTransform!, taps);
        // Entry 0 is the front panel: the log if the taps opened it, otherwise still the card.
        Assert.Equal(opens, BasePanel.stackPanels[0] is LogPanel);
    }
}

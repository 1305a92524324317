/*
 * Checks the personal ads switch in the options panel against a scripted host. The switch image is
 * active for "on"; its state comes from the host's "pa" setting at first and from a confirmed
 * choice afterwards. Switch opens the panel, so host answers must be scripted before it is called.
 */
using Gyrodial.Tests.ui.dialogs;

namespace Gyrodial.Tests.shell.options;

public class PersonalAdsOptionItemTests : DialogTest
{
    public PersonalAdsOptionItemTests() => Open();

    Image Switch()
    {
        var panel = Show<OptionPanel>();
        Settle();
        return panel.SceneObject.FindDeep("ItemPersonalAds")!.GetComponent<PersonalAdsOptionItem>()!.toggle!;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("", true)]
    public void TheSwitchShowsOnUnlessTheHostSaysZero(string? answer, bool on)
    {
        // For null no answer is scripted at all, which differs from an empty answer; both must
        // read as on.
        if (answer != null) Host.StrAnswers["get_config"] = answer;
        Assert.Equal(on, Switch().SceneObject.ActiveSelf);
        Assert.Contains(Host.Commands, c => c.cmd == "get_config" && c.json == "pa");
    }

    [Theory]
    [InlineData("ButtonOK", 1, "1", true)]
    [InlineData("ButtonCancel", 1, "0", false)]
    // A host that does not confirm leaves the switch as it was.
    [InlineData("ButtonCancel", 0, "0", true)]
    public void TheConfirmationSendsTheChoiceAndTheSwitchFollowsOnlyWhenConfirmed(string button, int hostAnswer, string sent, bool on)
    {
        Host.IntAnswers["personal_ads"] = hostAnswer;
        // No get_config answer is scripted here, so the switch starts on. Of the three cases, only
        // cancelling with host answer 1 has to change it.
        var image = Switch();
        // The click goes to the element two levels above the image, not to the image itself.
        InputScript.Click(image.SceneObject.Parent!.Parent!.RectTransform!);
        Settle();
        var confirm = Assert.IsType<ConfirmPanel>(BasePanel.stackPanels[0]);
        Assert.StartsWith("如果打开，会增加广告相关性", confirm.TxtInfo!.Value, StringComparison.Ordinal);
        Assert.Equal("打开", confirm.TxtOK!.Value);
        Assert.Equal("关闭", confirm.TxtCancel!.Value);

        Click(confirm, button);
        Engine.Current.Step();
        Assert.Equal([("personal_ads", sent)], Sent("personal_ads"));
        Assert.Equal(on, image.SceneObject.ActiveSelf);
    }
}

/*
 * Checks sharing the app through the destination chooser. Each test calls GFunc.ShareApp, takes
 * the single panel it opens and clicks in it, then reads what the scripted host was sent. Choices
 * 0 and 1 use one command and 2 and 3 another, with the scene telling the destinations within a
 * command apart.
 */
using Gyrodial.Tests.ui.dialogs;
using GyrodialApp;

namespace Gyrodial.Tests.shell.share;

public sealed class ShareAppTests : DialogTest
{
    public ShareAppTests() => Open();

    [Theory]
    [InlineData(0, "wx_share_url", "WXSceneSession")]
    [InlineData(1, "wx_share_url", "WXSceneTimeline")]
    [InlineData(2, "qq_share_url", "QQ")]
    [InlineData(3, "qq_share_url", "QZone")]
    public void EachChoiceHandsThePageToItsDestination(int choice, string cmd, string scene)
    {
        GFunc.ShareApp();
        Settle();
        var panel = Assert.Single(BasePanel.stackPanels);
        Click(panel, "Choice_" + choice);
        Settle();
        // Both commands pass the filter, so Single also fails if one click sends to two
        // destinations.
        var (_, json) = Assert.Single(Host.Commands.Where(c => c.cmd is "wx_share_url" or "qq_share_url").Select(c => (c.cmd, c.json)));
        Assert.Equal(cmd, Host.Commands.Single(c => c.cmd is "wx_share_url" or "qq_share_url").cmd);
        var arg = JsonValue.Parse(json)!;
        Assert.Equal(scene, arg["scene"]!.AsString);
        Assert.Equal(GApp.URL_ROOT, arg["url"]!.AsString);
        Assert.False(Alive(panel));
    }

    [Fact]
    public void CancelSendsNothing()
    {
        GFunc.ShareApp();
        Settle();
        var panel = Assert.Single(BasePanel.stackPanels);
        Click(panel, "ButtonClose");
        Settle();
        Assert.False(Alive(panel));
        // Closing the chooser must end the matter without either command reaching the host.
        Assert.DoesNotContain(Host.Commands, c => c.cmd is "wx_share_url" or "qq_share_url");
    }
}

/*
 * Checks the exit confirmation that GFunc.ExitApp opens: its wording per platform, its translation
 * and the command sent to the host on confirmation.
 */
namespace Gyrodial.Tests.ui.dialogs;

public class ExitAppTests : DialogTest
{
    const string Phone = "如果只是暂时隐藏，\n可以点击手机的Home键\n(底部中间功能键)，\n如果要完全退出应用，\n点击【确定】。";
    const string Desktop = "如果只是暂时不用，\n可以把窗口最小化；\n要完全退出应用，\n点击【确定】\n(关闭窗口或按Alt+F4也可以)。";

    /// <summary>
    /// The dialog is looked up under the panel layer after ExitApp has run; IsType also fails the
    /// test when none is found.
    /// </summary>
    ConfirmPanel Shown() => Assert.IsType<ConfirmPanel>(UIManager.FindChild<ConfirmPanel>(Scene.panelLayer!));

    [Theory]
    [InlineData("Windows", "点击【确定】退出应用")]
    [InlineData("Android", Phone)]
    [InlineData("OSX", Desktop)]
    [InlineData("iOS", Phone)]
    [InlineData("Linux", Desktop)]
    public void TheTextFollowsThePlatform(string platform, string text)
    {
        Open();
        // The platform is set after the scene opens but before ExitApp, so the wording has to be
        // chosen at the call. Android and iOS share one text, OSX and Linux another, and Windows
        // has its own.
        Application.Platform = platform;
        GFunc.ExitApp();
        var panel = Shown();
        Assert.Equal(text, panel.TxtInfo!.Value);
        Assert.Equal("确定", panel.TxtOK!.Value);
    }

    [Theory]
    [InlineData("ButtonOK", true)]
    [InlineData("ButtonCancel", false)]
    public void ConfirmingAsksTheHostToExitCancellingOnlyCloses(string button, bool exits)
    {
        Open();
        GFunc.ExitApp();
        var panel = Shown();
        Settle();
        Click(panel, button);
        Engine.Current.Step();
        Assert.False(Alive(panel));
        // Confirming sends exactly one exit_app command, and cancelling sends none.
        Assert.Equal(exits ? [("exit_app", "exit")] : [], Sent("exit_app"));
    }

    [Fact]
    public void TheTextIsLocalised()
    {
        Open("en_GB");
        GFunc.ExitApp();
        var panel = Shown();
        Assert.StartsWith("To hide the app for now,\n", panel.TxtInfo!.Value);
    }
}

/*
 * Walks the permission dialog through its two checks: one made by the time the opened panel has
 * settled, and one at each press of OK. The host's answer is scripted through Host.IntAnswers, and
 * the commands it received are read back with Sent. The checks judge differently: the first
 * accepts only 1, while the button accepts anything but 0.
 */
namespace Gyrodial.Tests.ui.dialogs;

public class PermissionPanelTests : DialogTest
{
    const string Camera = "android.permission.CAMERA";

    public PermissionPanelTests() => Open();

    /// <summary>
    /// Settles before returning, so the first check is already over. The host's answer must
    /// therefore be set before this is called.
    /// </summary>
    PermissionPanel Ask(Action onGranted)
    {
        var panel = Show<PermissionPanel>();
        panel.SetText("摄像头权限使用说明：\n用于拍摄实景显示功能。");
        panel.SetItem(Camera, onGranted);
        Settle();
        return panel;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]   // only exactly 1 counts as granted at the first check
    [InlineData(-1, true)]
    public void TheFirstCheckClosesAndContinuesOnlyWhenGranted(int answer, bool staysOpen)
    {
        Host.IntAnswers["check_permission"] = answer;
        int continued = 0;
        var panel = Ask(() => continued++);
        Assert.Equal(staysOpen, Alive(panel));
        Assert.Equal(staysOpen ? 0 : 1, continued);
        // Opening asks the host once and never requests the permission by itself; a request takes
        // a press of OK.
        Assert.Equal([("check_permission", Camera)], Sent("check_permission"));
        Assert.Empty(Sent("request_permission"));
    }

    [Fact]
    public void DeniedSendsARequestAndStaysThenALaterGrantContinuesOnce()
    {
        Host.IntAnswers["check_permission"] = 0;
        int continued = 0;
        var panel = Ask(() => continued++);
        Assert.Equal("摄像头权限使用说明：\n用于拍摄实景显示功能。", panel.TxtInfo!.Value);

        Click(panel, "ButtonOK");
        Assert.Equal([("request_permission", Camera)], Sent("request_permission"));
        Assert.True(Alive(panel));
        Assert.Equal(0, continued);

        // Changing the scripted answer plays the part of the user granting the permission. The
        // next press sees 1 and continues without sending a second request.
        Host.IntAnswers["check_permission"] = 1;
        Click(panel, "ButtonOK");
        panel.OnButtonOK(); // a second press before the panel is gone
        Engine.Current.Step();
        Assert.Equal(1, continued);
        Assert.False(Alive(panel));
        Assert.Single(Sent("request_permission"));
    }

    [Theory]
    [InlineData(2)]   // at the button, anything but 0 counts as granted
    [InlineData(-1)]
    public void TheButtonContinuesOnAnyAnswerButRefused(int answer)
    {
        Host.IntAnswers["check_permission"] = 0;
        int continued = 0;
        var panel = Ask(() => continued++);
        // The first check had to see 0 to keep the panel open. Changing the answer only now makes
        // the button the one to judge 2 or -1.
        Host.IntAnswers["check_permission"] = answer;
        Click(panel, "ButtonOK");
        Engine.Current.Step();
        Assert.Equal(1, continued);
        Assert.False(Alive(panel));
        Assert.Empty(Sent("request_permission"));
    }

    [Fact]
    public void WithoutAHostEveryPermissionCountsAsGranted()
    {
        // With no host to ask, the first check passes, so the panel closes and continues without a
        // click.
        PlatformUtils.Host = null;
        int continued = 0;
        var panel = Ask(() => continued++);
        Assert.Equal(1, continued);
        Assert.False(Alive(panel));
    }

    [Fact]
    public void AStayingDenialNeverContinues()
    {
        Host.IntAnswers["check_permission"] = 0;
        int continued = 0;
        var panel = Ask(() => continued++);
        for (int i = 0; i < 3; i++) Click(panel, "ButtonOK");
        Assert.Equal(0, continued);
        Assert.True(Alive(panel));
        // Each refused press sends its own request, so three presses give three.
        Assert.Equal(3, Sent("request_permission").Count());
    }
}

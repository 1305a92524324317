/*
 * Drives the launch screen and the phone pairing panel against a scripted host, whose integer and
 * string answers take the place of a device. Launch sets the sensor flag and the phone state,
 * loads the scene and steps the engine; a test then changes the answers and steps again, so the
 * panel picks up the new state. Panel() looks for the pairing panel in BasePanel.stackPanels,
 * which is static and therefore emptied before and after a test.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.compass.phone;

using Compass = GyrodialApp.Compass;

/// <summary>The launch screen's phone entry and the pairing panel, against a scripted host.</summary>
public class PhonePairPanelTests : AppTest
{
    /// <summary>
    /// The phone name holds markup so the test can tell plain text from rich text. Rate 12, age 0.4
    /// and dropped 3 reappear in the expected rate line, while received and refused do not.
    /// </summary>
    const string Connected = """{"state":"connected","url":"https://192.168.1.20:41234/companion/#123456","address":"https://192.168.1.20:41234/companion/","code":"123456","fingerprint":"AA:BB","phone":"<color=red>Android Chrome</color>","rate":12,"age":0.4,"received":40,"dropped":3,"refused":1}""";

    readonly Compass compass;

    public PhonePairPanelTests()
    {
        // A panel left on the static stack by another test would be found by Panel() and spoil the
        // checks for null.
        BasePanel.stackPanels.Clear();
        compass = Global.AddMember<Compass>()!;
    }

    public override void Dispose()
    {
        BasePanel.stackPanels.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The answers must be in place before the scene loads, so that the first two frames already
    /// see them. A null phoneState leaves phone_state unscripted, as on a host that knows no
    /// phones.
    /// </summary>
    LaunchScreen Launch(int flags, string? phoneState)
    {
        Host.IntAnswers["get_sensor_flag"] = flags;
        if (phoneState != null) Host.StrAnswers["phone_state"] = phoneState;
        LaunchSceneTemplate.Register();
        SceneManager.LoadSceneNow(LaunchScreen.SCENE_NAME);
        Engine.Current.Step(2);
        return Assert.IsType<LaunchScreen>(Assert.IsAssignableFrom<BaseScene>(UISystem.instance.GetScene()).GetScreen());
    }

    static PhonePairPanel? Panel() => BasePanel.stackPanels.OfType<PhonePairPanel>().FirstOrDefault();

    [Theory]
    [InlineData(0, null, true, false)] // no sensor: offered
    [InlineData(7, null, false, false)] // a sensor of its own: not offered
    [InlineData(7, """{"state":"opening"}""", true, true)] // --sensor phone: straight to pairing
    [InlineData(7, """{"state":"waiting"}""", true, true)]
    [InlineData(7, Connected, true, false)] // paired already: offered again, not forced
    public void The_entry_shows_when_no_sensor_is_found_or_the_phone_is_the_source(int flags, string? state, bool entry, bool panel)
    {
        var screen = Launch(flags, state);
        Assert.Equal(entry, screen.buttonPhone!.SceneObject.ActiveSelf);
        Assert.Equal(panel, Panel() != null);
    }

    /// <summary>
    /// Since phone_open has no scripted answer, the panel stays closed. The command must still have
    /// been sent, which shows that the button asked the host first.
    /// </summary>
    [Fact]
    public void A_host_without_phones_gets_a_tip_instead_of_the_panel()
    {
        var screen = Launch(0, null);
        screen.OnButtonPhone();
        Engine.Current.Step();
        Assert.Null(Panel());
        Assert.Contains(Host.Commands, c => c.cmd == "phone_open");
    }

    [Fact]
    public void Pairing_shows_the_state_plainly_and_a_connected_phone_turns_the_compass_automatically()
    {
        // The first run found no sensor: manual mode, no method.
        var screen = Launch(0, null);
        Assert.False(compass.OptAuto.Get());

        // An answer of 1 lets the panel open, unlike the unscripted host in the test above.
        Host.IntAnswers["phone_open"] = 1;
        Host.StrAnswers["phone_state"] = """{"state":"waiting","url":"https://192.168.1.20:41234/companion/#654321","address":"https://192.168.1.20:41234/companion/","code":"654321","fingerprint":"AA:BB"}""";
        screen.OnButtonPhone();
        Engine.Current.Step(2);
        var panel = Assert.IsType<PhonePairPanel>(Panel());
        Assert.Equal("654 321", panel.textCode!.Value);
        Assert.Equal("等待手机连接…", panel.textState!.Value);
        Assert.Equal("", panel.textRate!.Value);
        // Kept so that the later NotSame check can prove the QR image was replaced when the
        // address changed its code from 654321 to 123456.
        var waitingQr = panel.imageQr!.Texture;
        Assert.NotNull(waitingQr);
        // The smallest QR symbol is 21 modules wide, so a narrower texture could not hold a code.
        Assert.InRange(waitingQr!.Width, 21, PhonePairPanel.QrSide);
        Assert.False(compass.OptAuto.Get());

        // The phone pairs: the host now has a sensor, and the panel tells the screen once.
        Host.IntAnswers["get_sensor_flag"] = 7;
        Host.StrAnswers["phone_state"] = Connected;
        Engine.Current.Step(30);
        // Names from the phone are shown as they are, never as markup.
        Assert.Equal("已连接：<color=red>Android Chrome</color>", panel.textState.Value);
        Assert.False(panel.textState.SupportRichText);
        Assert.Equal("每秒 12 次，上次 0.4 秒前，丢弃 3 条", panel.textRate.Value);
        Assert.Equal("https://192.168.1.20:41234/companion/", panel.textAddress!.Value);
        Assert.NotSame(waitingQr, panel.imageQr.Texture);
        Assert.True(compass.OptAuto.Get());
        Assert.Equal(MagicMethod.Direction, compass.OptMethod.Get());
        Assert.Equal("检测到方向感应器\n默认设置罗盘自动旋转", screen.textTips!.Value);

        panel.OnButtonRelease();
        Assert.Contains(Host.Commands, c => c.cmd == "phone_release");
    }
}

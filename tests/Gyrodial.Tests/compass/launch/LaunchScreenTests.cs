/*
 * Follows the launch screen from the host's sensor flags to the tips it shows, the lamps it lights
 * and the method and mode it stores. Launch sets the flags and loads the scene, and Reload
 * restarts the app state so that a test can see which values were really saved. A stored method of
 * Undefined marks a first run, and another stored method makes it a later run with different
 * rules. The remaining tests cover other platforms, the exit confirmation and the two mode
 * buttons.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.compass.launch;

using Compass = GyrodialApp.Compass;

public class LaunchScreenTests : AppTest
{
    const string Direction = "检测到方向感应器\n默认设置罗盘自动旋转";
    const string Magnetic = "检测到磁场感应器\n默认设置罗盘自动旋转";
    /// <summary>
    /// The tablet hint in the third line is what sets this text apart from the iOS one below.
    /// </summary>
    const string None = "无法检测到指南针所需的相关感应器\n罗盘无法自动旋转，已切至手动模式\n提示：大部分平板没有罗盘感应功能";
    const string NoneIOS = "无法检测到指南针所需的相关感应器\n罗盘无法自动旋转，已切至手动模式";

    /// <summary>
    /// Reload replaces this object, so assertions after a restart must read the field again and not
    /// an older reference.
    /// </summary>
    Compass compass;

    public LaunchScreenTests()
    {
        BasePanel.stackPanels.Clear();
        // Added before the scene loads, so that tests can store settings first and read afterwards
        // what the screen wrote.
        compass = Global.AddMember<Compass>()!;
    }

    public override void Dispose()
    {
        // The exit confirmation may still be open; it must not catch the next test's back key.
        BasePanel.stackPanels.Clear();
        base.Dispose();
    }

    LaunchScreen Launch(int flags)
    {
        // The answer must be in place before the scene loads, because the screen asks for the
        // flags as it starts.
        Host.IntAnswers["get_sensor_flag"] = flags;
        LaunchSceneTemplate.Register();
        SceneManager.LoadSceneNow(LaunchScreen.SCENE_NAME);
        Engine.Current.Step();
        var scene = Assert.IsAssignableFrom<BaseScene>(UISystem.instance.GetScene());
        return Assert.IsType<LaunchScreen>(scene.GetScreen());
    }

    Compass Reload()
    {
        // Restarting drops values held only in memory, so the new Compass sees just what was
        // flushed to the preferences.
        Restart();
        return compass = Global.AddMember<Compass>()!;
    }

    /// <summary>
    /// The lamps stand in bit order 1, 2, 4, which lets callers compare them directly with the
    /// flags; 6 gives off, on, on.
    /// </summary>
    static bool[] Lamps(LaunchScreen s) => s.toggleSensors.Select(t => t!.IsOn).ToArray();

    /// <summary>
    /// Bit 1 wins and selects Direction, so 3 and 7 do too. Without it, bit 2 or bit 4 selects
    /// Magnetic, as 2, 4 and 6 show. With 0 the method stays Undefined and the mode becomes manual.
    /// </summary>
    [Theory]
    [InlineData(0, MagicMethod.Undefined, false, None)]
    [InlineData(1, MagicMethod.Direction, true, Direction)]
    [InlineData(2, MagicMethod.Magnetic, true, Magnetic)]
    [InlineData(3, MagicMethod.Direction, true, Direction)]
    [InlineData(4, MagicMethod.Magnetic, true, Magnetic)]
    [InlineData(6, MagicMethod.Magnetic, true, Magnetic)]
    [InlineData(7, MagicMethod.Direction, true, Direction)]
    public void FirstRunChoosesMethodAndMode(int flags, MagicMethod method, bool auto, string tips)
    {
        var screen = Launch(flags);
        Assert.Equal(tips, screen.textTips!.Value);
        Assert.Equal(method, compass.OptMethod.Get());
        Assert.Equal(auto, compass.OptAuto.Get());
        Assert.Equal([(flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0], Lamps(screen));
        Assert.Equal(flags, compass.Sensors.Get());
        Assert.False(UserDefault.instance.HasKey(Compass.VAR_SENSORS)); // in memory only

        // Method and mode must survive the restart, while the sensor flags fall back to 0 because
        // they were never saved.
        var next = Reload();
        Assert.Equal(auto, next.OptAuto.Get());
        Assert.Equal(method, next.OptMethod.Get());
        Assert.Equal(0, next.Sensors.Get());
    }

    // A later run: the stored method and mode, the flags, and what the screen must show and leave.
    [Theory]
    [InlineData(MagicMethod.Direction, true, 3, "当前设置自动模式\n当前使用方向感应器", true)]
    [InlineData(MagicMethod.Magnetic, true, 7, "当前设置自动模式\n当前使用磁场感应器", true)]
    [InlineData(MagicMethod.Direction, false, 7, "当前设置手动模式\n当前使用方向感应器", false)]
    [InlineData(MagicMethod.Magnetic, false, 5, "当前设置手动模式\n当前使用磁场感应器", false)]
    [InlineData(MagicMethod.Direction, true, 1, None, false)]
    [InlineData(MagicMethod.Magnetic, true, 6, None, false)]
    [InlineData(MagicMethod.Magnetic, true, 2, None, false)]
    [InlineData(MagicMethod.Direction, true, 0, None, false)]
    public void LaterRunKeepsTheMethodAndOnlyKeepsOrDropsAutomaticMode(MagicMethod method, bool auto, int flags, string tips, bool autoAfter)
    {
        // A method other than Undefined puts Launch on the later-run path. There automatic mode
        // survives in the rows with bits 1 and 2 both set (3 and 7) and is dropped for 0, 1, 2 and
        // 6, though a first run accepts 1 or 2 alone. The method is kept even when the mode is
        // dropped.
        compass.OptMethod.Write(method, true);
        compass.OptAuto.Write(auto, true);
        var screen = Launch(flags);
        Assert.Equal(tips, screen.textTips!.Value);
        Assert.Equal(method, compass.OptMethod.Get());
        Assert.Equal(autoAfter, compass.OptAuto.Get());
        Assert.Equal([(flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0], Lamps(screen));
        // Reading after a restart proves that a drop to manual mode was flushed, not just changed
        // in memory.
        Assert.Equal(autoAfter, Reload().OptAuto.Get());
    }

    [Fact]
    public void AFirstRunWithoutSensorsStaysAFirstRun()
    {
        Launch(0);
        // Undefined must remain here. Had a method been stored, the next launch with flag 1 would
        // follow the later-run rules and end in manual mode, as the Direction row with flag 1
        // above shows.
        Assert.Equal(MagicMethod.Undefined, compass.OptMethod.Get());
        Reload();
        var screen = Launch(1);
        Assert.Equal(Direction, screen.textTips!.Value);
        Assert.Equal(MagicMethod.Direction, compass.OptMethod.Get());
        Assert.True(compass.OptAuto.Get());
    }

    // Off Android this build reaches no host, so the bridge answers 0: iOS then switches to manual
    // with its two-line message, and the other platforms change nothing and say nothing.
    [Theory]
    [InlineData("iOS", NoneIOS, false)]
    [InlineData("OSX", "", true)]
    [InlineData("Windows", "", true)]
    public void OtherPlatforms(string platform, string tips, bool auto)
    {
        // Starting from automatic makes the switch to manual on iOS a visible change, and shows
        // that the other platforms leave the setting alone.
        compass.OptAuto.Write(true, true);
        Application.Platform = platform;
        var screen = Launch(7);
        Assert.Equal(tips, screen.textTips!.Value);
        Assert.Equal(auto, compass.OptAuto.Get());
        Assert.Equal(MagicMethod.Undefined, compass.OptMethod.Get());
        // Launch offered 7, yet no lamp is lit, which confirms that the flags never arrived from
        // the host.
        Assert.Equal([false, false, false], Lamps(screen));
    }

    [Fact]
    public void BackKeyOpensTheExitConfirmation()
    {
        Launch(7);
        Input.InjectKeyTap(Key.Escape);
        Engine.Current.Step(2);
        var confirm = Assert.IsType<ConfirmPanel>(BasePanel.stackPanels.Single());
        Assert.StartsWith("如果只是暂时隐藏", confirm.TxtInfo!.Value);
        // The back key alone must not exit; the command may go out only after the user confirms.
        Assert.DoesNotContain(Host.Commands, c => c.cmd == "exit_app");

        confirm.OnButtonYes();
        Engine.Current.Step();
        Assert.Contains(Host.Commands, c => c.cmd == "exit_app");
    }

    [Theory]
    [InlineData("Button2D", LaunchScreen.SCENE_2D)]
    [InlineData("Button3D", LaunchScreen.SCENE_3D)]
    public void ModeButtonsOpenTheirSceneOrSayItIsNotBuilt(string button, string scene)
    {
        var screen = Launch(7);
        InputScript.Click(screen.SceneObject.FindDeep(button)!.RectTransform!);
        Engine.Current.Step();
        // Either outcome passes, depending on whether the target scene is registered. If it is
        // not, the launch scene must stay active and a floating tip must say so.
        if (SceneManager.IsRegistered(scene))
        {
            Assert.Equal(scene, SceneManager.ActiveSceneName);
        }
        else
        {
            Assert.Equal(LaunchScreen.SCENE_NAME, SceneManager.ActiveSceneName);
            var scn = (BaseScene)UISystem.instance.GetScene()!;
            var tip = scn.floatLayer!.GetComponentInChildren<BaseFloat>()!;
            Assert.Contains("尚未完成", tip.textTips!.Value);
        }
    }
}

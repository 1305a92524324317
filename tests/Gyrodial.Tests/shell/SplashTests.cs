/*
 * Checks when the splash leaves for the launch scene and what it tells the host on the way.
 * "create_banner" marks the move, and the scene itself changes on the next frame. The timing test
 * runs against a delayed configuration in real time, while two others switch the network off and
 * step frames by hand. Consent is given beforehand where a splash is built, so that its panel does
 * not hold the splash back.
 */
using System.Diagnostics;
using Gyrodial.Tests.ui.http;

namespace Gyrodial.Tests.shell;

/// <summary>The splash: its second, the configuration it waits for, the host's commands and the parked link.</summary>
public class SplashTests : ShellTest
{
    [Theory]
    [InlineData(0.2)]
    [InlineData(1.0)]
    [InlineData(5.0)]
    public async Task TheSplashStaysASecondAndUntilTheConfigurationArrives(double delay)
    {
        await using var live = LiveServer.Start();
        using var front = new SlowFront(live.Root, "/gyrodial/config.php", TimeSpan.FromSeconds(delay));
        UseServer(front.Root);
        AcceptedEarlier();

        var screen = SplashSceneTemplate.Build();
        Assert.True(RealTime(() => Went));
        // The same Stopwatch clock stamps the answers in SlowFront, so the two values can be
        // compared directly.
        long wentAt = Stopwatch.GetTimestamp();

        Assert.True(screen.deltaTime > 1.0f, $"left after {screen.deltaTime} s");
        var answered = front.Answered.ToList();
        var config = answered.Single(a => a.path == "/gyrodial/config.php");
        Assert.True(config.at < wentAt, "left before the configuration arrived");
        // The texts under consent are asked for after the configuration, and waited for.
        Assert.Equal(2, answered.Count(a => a.path == "/gyrodial/resource.php" && a.at > config.at && a.at < wentAt));
        // The allowance is what remained of the first second plus 2 seconds of slack: 2.8 for a
        // delay of 0.2, and 2.0 for delays of 1 and 5.
        Assert.True(Stopwatch.GetElapsedTime(config.at, wentAt).TotalSeconds < Math.Max(0, 1.0 - delay) + 2.0,
            "the splash lingered after the configuration arrived");
        Assert.Null(OpenPanel<PrivacyPanelEx>());

        Engine.Current.Step();
        Assert.Equal(SplashScreen.LAUNCH_SCENE, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void ExactlyOneSecondIsNotEnoughAndTheMoveHappensOnce()
    {
        Network.Override = false;
        // A quarter is exact in binary, so four steps add up to exactly 1.0 and the equality below
        // holds. The limit is strict: the fifth step, at 1.25, makes the move.
        Engine.Current.Headless!.Step = 0.25f;
        AcceptedEarlier();
        var screen = SplashSceneTemplate.Build();

        Engine.Current.Step(4);
        Assert.Equal(1.0f, screen.deltaTime);
        Assert.False(Went);
        Engine.Current.Step();
        Assert.True(Went);
        // Asking again after the move must not send a second banner command.
        screen.NextScene();
        Assert.Single(Host.Commands, c => c.cmd == "create_banner");
    }

    /// <summary>
    /// The mark is "|M|" with both bars, anywhere in the text: "M" and "|M" do not count and
    /// advertising is set up. An empty text has no mark but sets up nothing either.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("|M|", false)]
    [InlineData("gdt|M|csj", false)]
    [InlineData("M", true)]
    [InlineData("|M", true)]
    [InlineData("gdt", true)]
    public void AdvertisingIsSetUpOnlyWithoutTheMarkAndTheBannerAlwaysBeforeTheScene(string ads, bool init)
    {
        Global.GetMember<GConfigManager>()!.SetConfig(JsonValue.NewObject().Set("config", JsonValue.NewObject().Set("ads", ads)));
        // Runs after SetConfig so that the new ads value is in place before GoLaunchScene decides.
        Game.UpdateAppInfo();

        SplashScreen.GoLaunchScene();
        List<(string, string)> expected = init
            ? [("init_ads", ""), ("create_banner", GApp.BANNER_PARAMS)]
            : [("create_banner", GApp.BANNER_PARAMS)];
        Assert.Equal(expected, AdCommands);
        Assert.NotEqual(SplashScreen.LAUNCH_SCENE, SceneManager.ActiveSceneName);
        Engine.Current.Step();
        Assert.Equal(SplashScreen.LAUNCH_SCENE, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void ASchemeLinkDuringTheSplashIsParkedForTheFirstUniversalScreen()
    {
        Network.Override = false;
        AcceptedEarlier();
        var screen = SplashSceneTemplate.Build();
        Engine.Current.Step();

        // The link arrives as a host event in JSON. It is only stored: no panel opens and the
        // splash does not start to leave. ShellTest clears the static value before and after each
        // test.
        PlatformUtils.OnPlatEvent(JsonValue.NewObject().Set("name", "on_scheme_info").Set("data", "gyrodial://share?id=42").ToString());
        Engine.Current.Step();
        Assert.Equal("gyrodial://share?id=42", UniversalScreen.SCHEME_INFO);
        Assert.Null(OpenPanel<BasePanel>());
        Assert.False(screen.isGoing);
    }
}

/*
 * Checks the application identity held in static GApp members. It starts with general values and
 * is replaced when the Game component starts, which happens on an engine step and not when the
 * component is added. Since that state is shared by the whole process, each test resets it before
 * and after.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.core;

public class GAppTests : AppTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one of them.
    /// </summary>
    public GAppTests() => GApp.ResetIdentity();

    public override void Dispose()
    {
        GApp.ResetIdentity();
        base.Dispose();
    }

    [Fact]
    public void IdentityChangesWhenTheStartUpObjectStarts()
    {
        // The size passed here comes back as sw and sh in BANNER_PARAMS at the end of the test.
        Engine.CreateHeadless(1080, 2340);
        Assert.Equal("com.tarnwick.app", GApp.APP_ID);
        Assert.Equal(1000, GApp.VER_CODE);
        Assert.EndsWith("/app/", GApp.URL_ROOT);

        Game game = new SceneObject("Game").AddComponent<Game>();
        Assert.Same(game, Game.instance);
        Assert.Equal("com.tarnwick.app", GApp.APP_ID);   // not before it starts
        Engine.Current.Step();

        Assert.Equal("com.tarnwick.gyrodial", GApp.APP_ID);
        Assert.Equal(1023, GApp.VER_CODE);
        Assert.Equal("1.0.23", GApp.VER_STRING);
        Assert.Equal("Gyrodial", GApp.PROJECT);
        Assert.Equal(GApp.SERVER_ROOT + "gyrodial/", GApp.URL_ROOT);
        Assert.NotEqual("App名称", GApp.APP_NAME);
        Assert.NotEqual("App描述", GApp.APP_DESC);
        Assert.Equal("{\"sw\":1080,\"sh\":2340,\"bm\":0}", GApp.BANNER_PARAMS);
    }

    /// <summary>
    /// Windows, iOS and OSX keep their names; the other platforms tried here are reported as
    /// Android.
    /// </summary>
    [Theory]
    [InlineData("Android", "Android")]
    [InlineData("Linux", "Android")]
    [InlineData("WebGL", "Android")]
    [InlineData("Windows", "Windows")]
    [InlineData("iOS", "iOS")]
    [InlineData("OSX", "OSX")]
    public void PlatformName(string toolkit, string expected)
    {
        Application.Platform = toolkit;
        Assert.Equal(expected, GApp.PLATFORM);
    }

    [Fact]
    public void FixedFacts()
    {
        Assert.Equal((640, 960, "MI"), (GApp.SCR_W, GApp.SCR_H, GApp.CHANNEL));
        // The ratio is width over height: 640 / 960.
        Assert.Equal(0.6666667f, GApp.SCR_RATIO);
    }
}

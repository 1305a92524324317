/*
 * Tests the command bridge to the host platform and the debug log that runs over it. PlatformUtils
 * passes a command name, a default and an argument text to its Host, and the fake host records
 * each command and answers from IntAnswers or StrAnswers. The tests cover what reaches the host,
 * what comes back when the platform, the host or the answer is missing, and what is written to the
 * console.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.core;

public class PlatformTests : AppTest
{
    /// <summary>
    /// Fails on both calls, to show that a host exception ends in PlatformUtils and does not reach
    /// the caller.
    /// </summary>
    sealed class ThrowingHost : IHost
    {
        public int CommC2PInt(string cmd, int def, string json) => throw new InvalidOperationException("boom");
        public string CommC2PStr(string cmd, string def, string json) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void CommandsReachTheHostAndComeBackWithItsAnswer()
    {
        Host.IntAnswers["check_permission"] = 1;
        Host.StrAnswers["oss_url"] = "http://o/k";
        Assert.Equal(1, PlatformUtils.CommC2PInt("check_permission", 0, "camera"));
        Assert.Equal("http://o/k", PlatformUtils.CommC2PStr("oss_url", "", "{\"key\":\"k\"}"));
        Assert.Equal(7, PlatformUtils.CommC2PInt("unknown", 7, ""));
        // Integer defaults are recorded as text, so 0 and 7 appear as "0" and "7". The order of
        // the calls is checked too.
        Assert.Equal([("check_permission", "0", "camera"), ("oss_url", "", "{\"key\":\"k\"}"), ("unknown", "7", "")], Host.Commands);
        Assert.Contains("CommC2PInt check_permission 0 camera", Console);
    }

    [Theory]
    [InlineData("iOS")]
    [InlineData("Windows")]
    [InlineData("OSX")]
    public void OffAndroidCommandsReturnTheirDefault(string platform)
    {
        Application.Platform = platform;
        Assert.Equal(3, PlatformUtils.CommC2PInt("get_sensor_flag", 3, ""));
        Assert.Equal("xx", PlatformUtils.CommC2PStr("get_language", "xx", ""));
        // The command list stays empty, so the default came from PlatformUtils itself and not from
        // the fake host, which also echoes defaults.
        Assert.Empty(Host.Commands);
    }

    [Fact]
    public void AFailingOrMissingHostGivesTheDefault()
    {
        PlatformUtils.Host = new ThrowingHost();
        Assert.Equal(2, PlatformUtils.CommC2PInt("get_api", 2, ""));
        Assert.Equal("d", PlatformUtils.CommC2PStr("get_config", "d", "pa"));
        // One warning for each failed call, counted before the host is removed.
        Assert.Equal(2, Warnings.Count);
        PlatformUtils.Host = null;
        Assert.Equal(5, PlatformUtils.CommC2PInt("get_api", 5, ""));
    }

    [Fact]
    public void SecretsInArgumentsAreMaskedInTheConsoleLine()
    {
        // The id_token sits one level down in "auth", so masking has to reach nested objects and
        // not just the top level.
        PlatformUtils.CommC2PInt("user_info", 0, "{\"uid\":\"1\",\"token\":\"s3cret\",\"password\":\"pw\",\"auth\":{\"id_token\":\"jwt9\"}}");
        Assert.DoesNotContain(Console, l => l.Contains("s3cret") || l.Contains("\"pw\"") || l.Contains("jwt9"));
        // Fields that are not secret have to stay readable in the log.
        Assert.Contains(Console, l => l.Contains("\"uid\":\"1\""));
        Assert.Contains("s3cret", Host.Commands[0].json);   // the host itself gets the real value
    }

    [Theory]
    [InlineData("Android", 1)]
    [InlineData("iOS", 0)]
    [InlineData("Windows", 0)]
    public void DebugLogGoesToTheHostOnAndroidOnly(string platform, int lines)
    {
        Application.Platform = platform;
        GDebug.LogFormat("heading {0} pitch {1}", 90.5f, -3);
        Assert.Equal(lines, Host.Logged.Count());
        // A log line travels as an ordinary write_log command with default 0, and the placeholders
        // are already filled in.
        if (lines == 1)
            Assert.Equal(("write_log", "0", "heading 90.5 pitch -3"), Host.Commands.Single());
    }

    /// <summary>
    /// string.Format would throw on each of these: an unbalanced brace, an index without an
    /// argument, and a name in braces. The log call must not throw, so the raw format is sent
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("unbalanced { brace", new object[] { 1 })]
    [InlineData("missing {1}", new object[] { "a" })]
    [InlineData("error text with {braces}", new object[0])]
    public void UnfillableFormatsAreLoggedAsTheyStand(string format, object[] args)
    {
        GDebug.LogFormat(format, args);
        Assert.Equal(format, Host.Logged.Single());
    }

    [Fact]
    public void StorageFolderIsAskedForWithCompanyAndProduct()
    {
        Host.StrAnswers["get_external_storage_path"] = "/pub/Tarnwick/x";
        Assert.Equal("/pub/Tarnwick/x", PlatformUtils.GetStorageDirectory());
        // The argument is a JSON object with the company in "main" and the product in "sub"; the
        // host's answer is returned unchanged.
        JsonValue arg = JsonValue.Parse(Host.Commands.Single().json)!;
        Assert.Equal("Tarnwick", arg["main"]!.AsString);
        Assert.Equal(GApp.APP_NAME, arg["sub"]!.AsString);
        Assert.Equal(DataDir + "/", PlatformUtils.GetCacheDirectory());
    }
}

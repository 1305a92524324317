/*
 * Checks how configuration sections are taken from a JSON reply, kept in memory, cached as one
 * file per section and partly handed to the host as commands. Start launches the app anew over the
 * same data directory, so a second Start within a test plays the next launch and sees the files
 * left by the first. Reads go through GConfig.Get with a default, and "-" is mostly used as one
 * that no section holds.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.core.config;

public class GConfigTests : AppTest
{
    /// <summary>
    /// Reading UISystem.instance is done for its effect: it brings the system up, and the manager
    /// can be looked up in Global only after that.
    /// </summary>
    GConfigManager Start()
    {
        Restart();
        _ = UISystem.instance;
        return Global.GetMember<GConfigManager>()!;
    }

    string CacheFile(string section) => Path.Combine(DataDir, "config", section);

    /// <summary>
    /// The query is evaluated anew at each use, so it reflects the commands sent so far. The prefix
    /// leaves out requests such as get_language.
    /// </summary>
    IEnumerable<(string, string)> BridgeCommands => Host.Commands.Where(c => c.cmd.StartsWith("set_", StringComparison.Ordinal)).Select(c => (c.cmd, c.json));

    [Fact]
    public void FirstRunReadsDefaultsAndSendsNoAdvertisingCommand()
    {
        Start();
        Assert.Equal("0", GConfig.Get("config", "ver", "0"));
        Assert.Equal(0, GConfig.Get("update", "ver", 0));
        Assert.Empty(BridgeCommands);
        Assert.True(Directory.Exists(Path.Combine(DataDir, "config")));
    }

    /// <summary>
    /// The cache file must exist before Start: with no cached section no set_ command is sent, and
    /// there would be nothing to place against get_language.
    /// </summary>
    [Fact]
    public void TheSectionsAreBuiltAfterTheOptionsAndBeforeTheLanguages()
    {
        Directory.CreateDirectory(Path.Combine(DataDir, "config"));
        File.WriteAllText(CacheFile("config"), "{\"ad_android\":\"x\"}");
        Start();
        List<string> commands = Host.Commands.Select(c => c.cmd).ToList();
        Assert.True(commands.IndexOf("set_ad_type") < commands.IndexOf("get_language"), string.Join(",", commands));
        Assert.NotNull(UISystem.instance.GetComponent<ResSystem>());
    }

    /// <summary>
    /// The number 5 reads as "5" but is cached as a number, true reads as "0", and an empty text
    /// gives way to the default. The update section counts for this run without being cached, while
    /// an unlisted section or one that is not an object changes nothing.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> Replies => new()
    {
        // reply, section, key, value after it, cache file content (null: none)
        { "{\"config\":{\"ver\":\"5\"}}", "config", "ver", "5", "{\"ver\":\"5\"}" },
        { "{\"config\":{\"ver\":5}}", "config", "ver", "5", "{\"ver\":5}" },
        { "{\"price\":{\"a\":\"1\",\"b\":true}}", "price", "a", "1", "{\"a\":\"1\",\"b\":true}" },
        { "{\"price\":{\"a\":\"1\",\"b\":true}}", "price", "b", "0", "{\"a\":\"1\",\"b\":true}" },
        { "{\"notice\":{\"ver\":\"3\",\"res\":\"\"}}", "notice", "res", "-", "{\"ver\":\"3\",\"res\":\"\"}" },
        { "{\"update\":{\"ver\":\"1030\",\"url\":\"u\"}}", "update", "ver", "1030", null },
        { "{\"ad\":{\"ver\":\"9\"}}", "config", "ver", "-", null },
        { "{\"config\":7}", "config", "ver", "-", null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void ReplySectionsAreAppliedAndCached(string reply, string section, string key, string value, string? cached)
    {
        GConfigManager manager = Start();
        manager.SetConfig(JsonValue.Parse(reply));
        Assert.Equal(value, GConfig.Get(section, key, "-"));
        string file = CacheFile(section);
        Assert.Equal(cached, File.Exists(file) ? File.ReadAllText(file) : null);
        // Only a section that arrived as an object is marked "new"; for {"config":7} the mark is
        // absent and the default comes back. The last check makes sure the mark did not spread to
        // other sections.
        bool received = JsonValue.Parse(reply)![section]?.IsObject == true;
        Assert.Equal(received ? "true" : "-", manager.GetConfig(section)!.GetInfo("new", "-"));
        Assert.All(manager.mapConfigs.Where(c => c.Key != section), c => Assert.Equal("-", c.Value.GetInfo("new", "-")));
    }

    /// <summary>
    /// The type goes out as "union" although the reply names none, then the parameter, then ads
    /// wrapped as a key and value pair. The ver key produces no command.
    /// </summary>
    [Fact]
    public void ConfigSectionHandsTheAdvertisingSetUpToTheHostInOrder()
    {
        Start().SetConfig(JsonValue.Parse("{\"config\":{\"ver\":\"5\",\"ad_param\":\"p\",\"ads\":\"x|y\"}}"));
        Assert.Equal([("set_ad_type", "union"), ("set_ad_param", "p"), ("set_config", "{\"key\":\"ads\",\"val\":\"x|y\"}")], BridgeCommands);
    }

    [Fact]
    public void ANextStartAppliesTheCacheBeforeAnyRequestAndForgetsUpdate()
    {
        Start().SetConfig(JsonValue.Parse("{\"config\":{\"ver\":\"5\",\"ads\":\"a\"},\"update\":{\"ver\":\"1030\"},\"union\":{\"ver\":\"2\"}}"));
        // Drops the first launch's commands, so that those checked below can come only from the
        // cache. The "new" mark is gone as well, since it belongs to a reply and not to cached
        // values.
        Host.Commands.Clear();
        Start();
        Assert.Equal("5", GConfig.Get("config", "ver", "0"));
        Assert.Equal("2", GConfig.Get("union", "ver", "0"));
        Assert.Equal("0", GConfig.Get("update", "ver", "0"));
        Assert.Equal("-", Global.GetMember<GConfigManager>()!.GetConfig("config")!.GetInfo("new", "-"));
        Assert.Equal([("set_ad_type", "union"), ("set_config", "{\"key\":\"ads\",\"val\":\"a\"}")], BridgeCommands);
    }

    /// <summary>
    /// In memory the second reply is merged over the first, so str survives. The file holds the
    /// second reply alone, so after a restart str is gone and ver is 3.
    /// </summary>
    [Fact]
    public void AKeyMissingFromTheNewSectionKeepsItsValueForTheRunOnly()
    {
        GConfigManager manager = Start();
        manager.SetConfig(JsonValue.Parse("{\"union\":{\"ver\":\"2\",\"str\":\"s\"}}"));
        manager.SetConfig(JsonValue.Parse("{\"union\":{\"ver\":\"3\"}}"));
        Assert.Equal("s", GConfig.Get("union", "str", "-"));
        Start();
        Assert.Equal("-", GConfig.Get("union", "str", "-"));
        Assert.Equal("3", GConfig.Get("union", "ver", "-"));
    }

    /// <summary>
    /// An empty file, broken JSON and valid JSON that is not an object must all let the start go
    /// on, with reads giving the default.
    /// </summary>
    [Theory]
    [InlineData("", "config", "ver")]
    [InlineData("{not json", "config", "ver")]
    [InlineData("[1,2]", "config", "ver")]
    public void AnUnusableCacheFileStartsTheSectionEmpty(string content, string section, string key)
    {
        Directory.CreateDirectory(Path.Combine(DataDir, "config"));
        File.WriteAllText(CacheFile(section), content);
        Start();
        Assert.Equal("-", GConfig.Get(section, key, "-"));
    }

    [Fact]
    public void TheCacheFileIsReplacedWholeAndAFailedWriteStillApplies()
    {
        GConfigManager manager = Start();
        manager.SetConfig(JsonValue.Parse("{\"union\":{\"ver\":\"2\",\"str\":\"a long earlier value\"}}"));
        manager.SetConfig(JsonValue.Parse("{\"union\":{\"ver\":\"3\"}}"));
        Assert.Equal("{\"ver\":\"3\"}", File.ReadAllText(CacheFile("union")));
        // The pattern would also match a temporary file left beside the cache file, so exactly one
        // hit means nothing was left behind.
        Assert.Equal([CacheFile("union")], Directory.GetFiles(Path.Combine(DataDir, "config"), "union*"));

        // A directory where the file should be: the write fails, the values still count this run.
        Directory.CreateDirectory(CacheFile("notice"));
        manager.SetConfig(JsonValue.Parse("{\"notice\":{\"ver\":\"4\"}}"));
        Assert.Equal("4", GConfig.Get("notice", "ver", "-"));
        Assert.Contains(Warnings, w => w.Contains("config/notice", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Path.Combine(DataDir, "config"), "*.tmp-*"));
    }

    /// <summary>
    /// The lookup must work before the manager exists as well as after, for both the text and the
    /// number form of Get.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GetOnAnUnknownSectionAnswersTheDefaultWithAWarning(bool started)
    {
        if (started)
            Start();
        Assert.Equal("d", GConfig.Get("nosuch", "ver", "d"));
        Assert.Equal(7, GConfig.Get("nosuch", "ver", 7));
        Assert.Contains(Warnings, w => w.Contains("nosuch", StringComparison.Ordinal));
    }
}


/*
 * Drives the client's requests against a LiveServer whose config.json is written for each test.
 * xUnit runs the NetTest constructor first, then InitializeAsync, which points the client at the
 * started server. Config tests go through Post, which steps frames until the probe has finished,
 * so replies and journals can be read straight after it. The resource test instead counts lines in
 * NetLog to know when a transfer is over.
 */
namespace Gyrodial.Tests.ui.http;

/// <summary>The client against the real server: the envelope it verifies, "config" and "resource".</summary>
public class LiveServerTests : NetTest, IAsyncLifetime
{
    LiveServer _live = null!;

    public Task InitializeAsync()
    {
        _live = LiveServer.Start(content: dir => File.WriteAllText(Path.Combine(dir, "config.json"), """
            {"config": {"ver": "7", "ad_android": "", "ads": ""},
             "union": {"ver": "2", "str": "u"},
             "price": {"a": "1"},
             "notice": {"ver": "3", "res": "", "url": ""},
             "update": {"ver": "1030", "url": "https://example.org/get"}}
            """));
        UseServer(_live.Root);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _live.DisposeAsync();

    HttpProbe Post(string api, JsonValue json)
    {
        HttpProbe probe = HttpProbe.Create();
        Assert.True(probe.HttpPost(api, json, api));
        Assert.True(Until(() => probe.Finished));
        return probe;
    }

    /// <summary>
    /// Sends the versions the client holds now, with "0" for a section it has not got, so the same
    /// call asks for less once a reply has been stored.
    /// </summary>
    JsonValue ConfigRequest() => JsonValue.NewObject()
        .Set("guid", "0123abcd").Set("plat", GApp.PLATFORM)
        .Set("ver_config", GConfig.Get("config", "ver", "0"))
        .Set("ver_notice", GConfig.Get("notice", "ver", "0"))
        .Set("ver_union", GConfig.Get("union", "ver", "0"));

    [Theory]
    [InlineData(Envelope.DEFAULT_TEMPLATE, "resp:config:config")]
    [InlineData("another-key|{0}|{1}", "error:config:config:request")]
    public void TheServerAcceptsOnlyTheSharedSigningTemplate(string clientTemplate, string outcome)
    {
        // The template is static, so this overrides the default set by the constructor, and
        // NetTest.Dispose puts it back. Both templates keep the two placeholders and differ in the
        // text around them.
        Envelope.SignTemplate = clientTemplate;
        HttpProbe probe = Post("config", ConfigRequest());
        Assert.Equal([outcome, "done:config:config"], probe.Journal);
        if (outcome.StartsWith("error", StringComparison.Ordinal))
            Assert.Matches("^network error:config tips:.+", NetLog.Last());
    }

    [Fact]
    public void ConfigRepliesLeaveOutWhatTheClientHoldsAndSurviveARestartWithoutNetwork()
    {
        GConfigManager manager = Global.GetMember<GConfigManager>()!;
        HttpProbe first = Post("config", ConfigRequest());
        // The reply carries "code" beside the sections, so it is filtered out before names and
        // order are compared.
        Assert.Equal(["config", "union", "price", "notice", "update"], first.Reply!.Keys.Where(k => k != "code"));
        manager.SetConfig(first.Reply);
        Assert.Equal("1030", GConfig.Get("update", "ver", "0"));

        // The request now carries config 7, union 2 and notice 3, which match the server, so those
        // sections are left out. "price" has no version and the request sends none for "update",
        // so both come back.
        HttpProbe second = Post("config", ConfigRequest());
        Assert.Equal(["price", "update"], second.Reply!.Keys.Where(k => k != "code"));
        manager.SetConfig(second.Reply);
        // The second reply had no "config" section, so this value shows that SetConfig keeps
        // sections a reply leaves out.
        Assert.Equal("7", GConfig.Get("config", "ver", "0"));

        // A new process with no network: the cached sections are there before any request.
        Restart();
        Network.Override = false;
        _ = UISystem.instance;
        Assert.Equal("7", GConfig.Get("config", "ver", "0"));
        Assert.Equal("u", GConfig.Get("union", "str", ""));
        Assert.Equal("1", GConfig.Get("price", "a", "0"));
        // Unlike the other sections, "update" is not kept across a restart: 1030 was stored above,
        // yet the default comes back.
        Assert.Equal("0", GConfig.Get("update", "ver", "0"));
        HttpProbe offline = HttpProbe.Create();
        // With the network off the post returns false and the journal is already complete, so no
        // frames are stepped.
        Assert.False(offline.HttpPost("config", ConfigRequest(), "config"));
        Assert.Equal(["error:config:config:none", "done:config:config"], offline.Journal);
    }

    [Fact]
    public void ResourceTextIsDownloadedOnceAndThenReportedUnchanged()
    {
        ResSystem res = UISystem.instance.GetComponent<ResSystem>()!;
        Engine.Current.Step();
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ServerContent", "texts", "agreement.txt"));

        res.Check("agreement");
        Assert.True(Until(() => NetLog.Count == 2));
        string path = Path.Combine(DataDir, "res", "agreement");
        Assert.Equal(shipped, File.ReadAllText(path));
        JsonValue info = JsonValue.Parse(File.ReadAllText(path + ".info"))!;
        // The text lives in the file itself; the .info file beside it holds details such as the
        // time.
        Assert.False(info.Has("res"));
        string time = ResSystem.Get("agreement").time;
        Assert.NotEmpty(time);
        Assert.Equal(GJson.GetString(info, "time", ""), time);

        res.Check("agreement");
        Assert.True(Until(() => NetLog.Count == 4));
        // The second check logs an error line, yet the stored time and text stay as they were.
        Assert.StartsWith("network error:resource tips:", NetLog[3]);
        Assert.Equal(time, ResSystem.Get("agreement").time);
        Assert.Equal(shipped, ResSystem.Get("agreement").GetString("Texts/agreement"));
    }
}

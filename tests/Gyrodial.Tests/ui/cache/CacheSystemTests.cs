/*
 * Runs CacheSystem against a local HTTP server and watches its answers through a probe in the same
 * scene. A test pushes REQ_CACHE events, waits until the expected number of answers has arrived,
 * then checks the server's request count and the stored bytes. Since each normal reply carries a
 * new byte, the stored value tells which download was kept.
 */
using Gyrodial.Tests.Support;
using Gyrodial.Tests.ui.http;

namespace Gyrodial.Tests.ui.cache;

public class CacheSystemTests : NetTest
{
    readonly RawServer _server = new();
    readonly TestScene _scene;
    readonly CacheSystem _cache;
    readonly Probe _listener;
    int _body;

    public CacheSystemTests()
    {
        _scene = SceneFixture.NewScene();
        _cache = new SceneObject("cache", _scene.SceneObject).AddComponent<CacheSystem>();
        _listener = SceneFixture.AddProbe(_scene.SceneObject, "listener");
        // Each download answers a new body, so a test can tell which download stored the entry.
        _server.Respond = (_, s, t) => RawServer.Reply(s, 200, [(byte)Interlocked.Increment(ref _body)], "image/png", t);
    }

    string Url => _server.Root + "p.png";

    /// <summary>
    /// Requests all use the key "k", so they compete for one entry; the flag tells the requesters
    /// apart.
    /// </summary>
    void Ask(string flag, bool broken = false) => _listener.PushEvent(CacheSystem.REQ_CACHE, new CacheArgs("k", Url, flag, broken));

    /// <summary>
    /// An answer's name is the response prefix, the key and the flag joined, such as resp_cache + k
    /// + a. Arrival order is kept.
    /// </summary>
    List<(string, object?)> Answers =>
        _listener.Events.Where(e => e.name.StartsWith(CacheSystem.RESP_CACHE)).Select(e => (e.name, e.value)).ToList();

    [Fact]
    public void ThreeRequestersShareOneDownloadAndHearInTheirOrder()
    {
        Ask("a");
        Ask("b");
        Ask("c");
        Assert.True(Until(() => Answers.Count == 3));
        Assert.Equal([("resp_cachek" + "a", true), ("resp_cachekb", true), ("resp_cachekc", true)], Answers);
        Assert.Single(_server.Requests);
        Assert.Equal(new byte[] { 1 }, FileManager.GetCache("k"));
        // The pending list must be empty once the answers are out; a later request then starts its
        // own download.
        Assert.Empty(_cache.dicReq);
    }

    [Fact]
    public void AskingAgainAfterTheEndDownloadsAgainAndKeepsTheFirstEntry()
    {
        Ask("a");
        Assert.True(Until(() => Answers.Count == 1));
        Ask("b");
        Assert.True(Until(() => Answers.Count == 2));
        Assert.Equal(2, _server.Requests.Count);
        // The second download returned byte 2, but an entry not reported as broken is left as it
        // was.
        Assert.Equal(new byte[] { 1 }, FileManager.GetCache("k"));
    }

    [Fact]
    public void ARequesterAskingAgainFromItsHandlerGetsAFreshDownload()
    {
        int asked = 0;
        _listener.OnEventHook = e =>
        {
            // The counter limits this to one repeat; otherwise each answer would trigger another
            // download.
            if (e.name == "resp_cacheka" && asked++ == 0)
                Ask("a");
        };
        Ask("a");
        Assert.True(Until(() => Answers.Count == 2));
        Assert.Equal(2, _server.Requests.Count);
        Assert.Empty(_cache.dicReq);
    }

    [Fact]
    public void ABrokenEntryIsReplacedByTheNextDownload()
    {
        // Byte 99 stands for the damaged entry. The broken flag lets the first download, byte 1,
        // overwrite it.
        FileManager.SetCache([99], "k");
        Ask("a", broken: true);
        Assert.True(Until(() => Answers.Count == 1));
        Assert.Equal(new byte[] { 1 }, FileManager.GetCache("k"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FileManager.GetCachePath("k"))!, "*.tmp-*"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedDownloadTellsEveryRequesterFalseAndLeavesTheCache(bool offline)
    {
        if (offline)
            Network.Override = false;
        else
            _server.Respond = (_, s, t) => RawServer.Reply(s, 500, "", t);
        Ask("a");
        Ask("b");
        // Offline, both answers must be there as soon as Ask returns, hence the check before any
        // waiting.
        if (offline)
            Assert.Equal([("resp_cacheka", false), ("resp_cachekb", false)], Answers);
        Assert.True(Until(() => Answers.Count == 2));
        Assert.Equal([("resp_cacheka", false), ("resp_cachekb", false)], Answers);
        Assert.Null(FileManager.GetCache("k"));
    }

    [Fact]
    public void UniqueFlagsNeverRepeat()
    {
        string[] flags = Enumerable.Range(0, 50).Select(_ => CacheSystem.GetUniqueFlag()).ToArray();
        Assert.Equal(flags.Length, flags.Distinct().Count());
        long ms = (long)(DateTime.Now - new DateTime(1970, 1, 1)).TotalMilliseconds;
        // Flags are numbers counted in milliseconds since 1970 in local time, not UTC; the minute
        // either way allows for slow runs.
        Assert.InRange(long.Parse(flags[0]), ms - 60_000, ms + 60_000);
    }
}

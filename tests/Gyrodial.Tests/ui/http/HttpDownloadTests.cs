/*
 * Checks how a download chooses between cache and network, and which callbacks the sender hears.
 * Each test runs against its own local RawServer and records the callbacks with an HttpProbe. A
 * cached or offline result is reported before HttpDownload returns, while a network result arrives
 * later as Until waits for it.
 */
using System.Text;

namespace Gyrodial.Tests.ui.http;

public class HttpDownloadTests : NetTest
{
    readonly RawServer _server = new();

    string Url(string path) => _server.Root + path;

    /// <summary>
    /// An empty journal means the answer is still pending at return. Offline fails even when the
    /// file is cached, and a cached file is passed over when the cache flag is false.
    /// </summary>
    public static TheoryData<bool, bool, bool, string[], bool> Cases => new()
    {
        // online, cache flag, file cached, journal when HttpDownload returns, result
        { true, true, true, ["dresp:f", "ddone:f"], true },
        { false, true, true, ["derror:f:none", "ddone:f"], false },
        { false, false, false, ["derror:f:none", "ddone:f"], false },
        { true, false, true, [], true },
        { true, true, false, [], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CacheAndNetworkDecideWhenTheSenderHears(bool online, bool cache, bool cached, string[] atReturn, bool result)
    {
        string url = Url("pic.png");
        if (cached)
            FileManager.SetCache([1, 2, 3], url);
        Network.Override = online;
        HttpProbe probe = HttpProbe.Create();
        Assert.Equal(result, probe.HttpDownload(url, cache, "f"));
        // Compared before any waiting, so the entries here can only come from callbacks made
        // inside HttpDownload.
        Assert.Equal(atReturn, probe.Journal);
        Assert.Equal("network download:" + url, NetLog[0]);
        if (atReturn.Length == 0)
        {
            Assert.True(Until(() => probe.Finished));
            Assert.Equal(["dresp:f", "ddone:f"], probe.Journal);
            // The server's reply differs from the cached bytes 1, 2, 3, so this proves the data
            // came over the network.
            Assert.Equal("{\"code\":200}", Encoding.UTF8.GetString(probe.Data!));
            Assert.Equal("network resp url:" + url + " ", NetLog.Last());
        }
        else if (cached && online)
        {
            Assert.Equal(new byte[] { 1, 2, 3 }, probe.Data);
            // A cache hit must not touch the server at all.
            Assert.Empty(_server.Requests);
        }
    }

    [Theory]
    [InlineData(404, 10)]
    [InlineData(200, (16 << 20) + 1)]
    public void ErrorStatusAndOversizeDownloadsFail(int status, int size)
    {
        _server.Respond = (_, s, t) => RawServer.Reply(s, status, new byte[size], "application/octet-stream", t);
        HttpProbe probe = HttpProbe.Create();
        probe.HttpDownload(Url("big.bin"), false, "f");
        Assert.True(Until(() => probe.Finished));
        Assert.Equal(["derror:f:request", "ddone:f"], probe.Journal);
        Assert.True(UISystem.IsWebRequestError(probe.Request));
        Assert.Equal("network error url:" + Url("big.bin"), NetLog.Last());
        // A failed download leaves nothing cached under its URL.
        Assert.Null(FileManager.GetCache(Url("big.bin")));
    }
}

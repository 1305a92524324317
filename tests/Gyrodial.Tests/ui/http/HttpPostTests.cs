/*
 * Tests the whole path of a post: the signed form that is sent, how the reply is judged, which
 * callbacks the sender hears and what reaches the log. A local RawServer answers through a
 * replaceable Respond handler, an HttpProbe records the callbacks, and Until waits for the
 * outcome. Sending and replying each write a log line, so tests without a listening sender wait
 * for two lines instead. The sender may be null, destroyed or carried across scenes while a
 * request is under way.
 */
using System.Text;

namespace Gyrodial.Tests.ui.http;

public class HttpPostTests : NetTest
{
    readonly RawServer _server = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with its own server address in
    /// place.
    /// </summary>
    public HttpPostTests() => UseServer(_server.Root);

    static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// Returns only when the done callback has come, so the journal of the returned probe is
    /// complete. Arguments left out become api t, an empty object and flag f.
    /// </summary>
    HttpProbe PostAndWait(string api = "t", JsonValue? json = null, object? flag = null)
    {
        HttpProbe probe = HttpProbe.Create();
        Assert.True(probe.HttpPost(api, json ?? JsonValue.NewObject(), flag ?? "f"));
        Assert.True(Until(() => probe.Finished));
        return probe;
    }

    /// <summary>
    /// Success needs both a good HTTP status and a code equal to 200 as a number: "200" and 200.0
    /// pass, 200.5 and a missing code fail. A parsed reply is logged as written out again, so 200.0
    /// appears as 200, and Base64 tips are logged decoded.
    /// </summary>
    public static TheoryData<int, string, string, string> Replies => new()
    {
        { 200, "{\"code\":\"200\",\"x\":1}", "resp", "network resp <t>:{\"code\":\"200\",\"x\":1}" },
        { 200, "{\"code\":200.0}", "resp", "network resp <t>:{\"code\":200}" },
        { 200, "{\"code\":500,\"tips\":\"" + B64("服务器忙") + "\"}", "error", "network error:t tips:服务器忙" },
        { 200, "", "error", "network error:" },
        { 200, "<html>oops</html>", "error", "network error:<html>oops</html>" },
        { 200, "{\"code\":200.5}", "error", "network error:{\"code\":200.5}" },
        { 200, "{\"tips\":\"\"}", "error", "network error:{\"tips\":\"\"}" },
        { 200, "[200]", "error", "network error:[200]" },
        { 500, "{\"code\":200}", "error", "network error api:t HTTP/1.1 500 X" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void ReplyIsJudgedByItsCodeAndLoggedInItsFormat(int status, string body, string outcome, string logged)
    {
        _server.Respond = (_, s, t) => RawServer.Reply(s, status, body, t);
        HttpProbe probe = PostAndWait();
        string first = outcome == "resp" ? "resp:t:f" : "error:t:f:request";
        Assert.Equal([first, "done:t:f"], probe.Journal);
        Assert.Equal(logged, NetLog.Last());
        // A reply with status 200 and a bad body still reaches the error callback, but its request
        // does not count as a web request error.
        if (outcome == "error")
            Assert.Equal(status >= 400, UISystem.IsWebRequestError(probe.Request));
    }

    [Theory]
    [InlineData(false, "Android")]
    [InlineData(true, "QQ")]
    public void EnvelopeCarriesTheSignedRequestWithTheCommonFields(bool ownPlat, string plat)
    {
        JsonValue json = JsonValue.NewObject().Set("guid", "g1");
        if (ownPlat)
            json.Set("plat", plat);
        PostAndWait("config", json);

        RawRequest sent = Assert.Single(_server.Requests);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("/gyrodial/config.php", sent.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", sent.Headers["content-type"]);
        Dictionary<string, string> form = sent.Form();
        Assert.Equal(["receipt", "sign", "rand"], form.Keys);
        int rand = int.Parse(form["rand"]);
        // Both ends are inclusive, so 9999 is never expected.
        Assert.InRange(rand, 0, 9998);
        // md5sum prints 32 hex digits, and the signature is the middle 16 of them, from index 8 up
        // to but not including 24, in upper case. The outside tool keeps the check independent of
        // the signing code under test.
        string expectedSign = Support.Tool.RunText("md5sum", Encoding.UTF8.GetBytes($"tarnwick-gyrodial|{form["receipt"]}|{rand}"))[8..24].ToUpperInvariant();
        Assert.Equal(expectedSign, form["sign"]);
        JsonValue receipt = JsonValue.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(form["receipt"])))!;
        // The caller's fields come first and the common ones are appended. A plat given by the
        // caller keeps both its place and its value; otherwise it is added last.
        string[] order = ownPlat ? ["guid", "plat", "app", "ver", "channel", "lang"] : ["guid", "app", "ver", "channel", "lang", "plat"];
        Assert.Equal(order, receipt.Keys);
        Assert.Equal(plat, receipt["plat"]!.AsString);
        Assert.Equal("com.tarnwick.gyrodial", receipt["app"]!.AsString);
        Assert.Equal(1023, receipt["ver"]!.AsFloat);
        Assert.Equal("MI", receipt["channel"]!.AsString);
    }

    public static TheoryData<string> Broken => new() { "slow", "refused", "oversize-length", "oversize-stream" };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenServersEndInTheErrorCallbacksWithoutBlockingFrames(string kind)
    {
        // Shortened so that the slow case gives up after a second.
        HttpTransport.Timeout = TimeSpan.FromSeconds(1);
        // The padding alone is 1,048,576 bytes, and the 21 bytes of JSON around it push the body
        // over the limit.
        byte[] big = Encoding.ASCII.GetBytes("{\"code\":200,\"pad\":\"" + new string('x', 1 << 20) + "\"}");
        // The last arm serves oversize-stream, where no length is announced and the excess shows
        // only while reading. It is also chosen for refused, whose posts go to a closed port and
        // never get here.
        _server.Respond = kind switch
        {
            "slow" => (_, _, t) => Task.Delay(Timeout.Infinite, t),
            "oversize-length" => (_, s, t) => RawServer.Reply(s, 200, big, "application/json", t),
            _ => (_, s, t) => RawServer.Reply(s, 200, big, "application/json", t, withLength: false),
        };
        if (kind == "refused")
            UseServer($"http://127.0.0.1:{RawServer.ClosedPort()}/");

        HttpProbe probe = HttpProbe.Create();
        Assert.True(probe.HttpPost("t", JsonValue.NewObject(), "f"));
        // Unlike the offline case, a broken server is reported only after HttpPost has returned.
        Assert.Empty(probe.Journal);
        int frames = 0;
        // The counter goes up each time Until tests its condition, so the slow case can show that
        // waiting took more than one pass.
        Assert.True(Until(() => { frames++; return probe.Finished; }));
        Assert.Equal(["error:t:f:request", "done:t:f"], probe.Journal);
        Assert.True(UISystem.IsWebRequestError(probe.Request));
        Assert.StartsWith("network error api:t ", NetLog.Last());
        if (kind == "slow")
            Assert.True(frames > 1, "frames kept running while the reply was awaited");
    }

    [Fact]
    public void ReplyOfExactlyTheLimitIsAccepted()
    {
        string head = "{\"code\":200,\"pad\":\"";
        // The head is 19 bytes and the tail 2, so 1,048,555 padding characters bring the body to
        // exactly 1,048,576 bytes.
        byte[] body = Encoding.ASCII.GetBytes(head + new string('x', (1 << 20) - head.Length - 2) + "\"}");
        Assert.Equal(1 << 20, body.Length);
        _server.Respond = (_, s, t) => RawServer.Reply(s, 200, body, "application/json", t);
        Assert.Equal(["resp:t:f", "done:t:f"], PostAndWait().Journal);
    }

    [Fact]
    public void OfflinePostFailsBeforeReturningAndLogsNothing()
    {
        Network.Override = false;
        HttpProbe probe = HttpProbe.Create();
        Assert.False(probe.HttpPost("t", JsonValue.NewObject(), "f"));
        // The entry ends in none because no request object exists when the network is off, and
        // both callbacks come before HttpPost returns false.
        Assert.Equal(["error:t:f:none", "done:t:f"], probe.Journal);
        Assert.Empty(NetLog);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void PostWithoutSenderStillSendsAndLogs()
    {
        Assert.True(UISystem.HttpPost(null, "t", JsonValue.NewObject().Set("a", 1), null));
        // With no sender there is no callback to wait for; the second log line shows that the
        // reply has been handled.
        Assert.True(Until(() => NetLog.Count == 2));
        Assert.Single(_server.Requests);
        Assert.Equal("network resp <t>:{\"code\":200}", NetLog[1]);
    }

    [Fact]
    public void DestroyedSenderHearsNothingButTheReplyIsLogged()
    {
        // Holds the reply back until the test releases it, so the sender is surely gone before the
        // answer arrives.
        var release = new TaskCompletionSource();
        _server.Respond = async (_, s, t) =>
        {
            await release.Task.WaitAsync(t);
            await RawServer.Reply(s, 200, "{\"code\":200}", t);
        };
        HttpProbe probe = HttpProbe.Create();
        probe.HttpPost("t", JsonValue.NewObject(), "f");
        SceneObject.Destroy(probe.SceneObject);
        // Lets the destruction take effect before the reply is released.
        Engine.Current.Step();
        release.SetResult();
        Assert.True(Until(() => NetLog.Count == 2));
        Assert.Empty(probe.Journal);
    }

    [Fact]
    public void RequestOutlivesASceneChange()
    {
        var release = new TaskCompletionSource();
        _server.Respond = async (_, s, t) =>
        {
            await release.Task.WaitAsync(t);
            await RawServer.Reply(s, 200, "{\"code\":200}", t);
        };
        SceneManager.Register("NetA", () => Support.SceneFixture.NewScene("NetA"));
        SceneManager.Register("NetB", () => Support.SceneFixture.NewScene("NetB"));
        SceneManager.LoadSceneNow("NetA");
        HttpProbe probe = HttpProbe.Create("persistent");
        // Keeps the sender alive through the scene change, so a missing callback could only mean
        // that the request itself was lost.
        SceneObject.DontDestroyOnLoad(probe.SceneObject);
        probe.HttpPost("t", JsonValue.NewObject(), "f");
        SceneManager.LoadSceneNow("NetB");
        Engine.Current.Step();
        release.SetResult();
        Assert.True(Until(() => probe.Finished));
        Assert.Equal(["resp:t:f", "done:t:f"], probe.Journal);
    }

    [Fact]
    public void SecretsAreMaskedInEveryNetworkLine()
    {
        string[] secrets = ["pw-123", "pin-456", "acc-789", "ref-abc", "tok-def", "idt-ghi", "bWQMoN9sUU6sMH7=", "adm-jkl"];
        // The nested object makes sure that masking reaches below the top level.
        JsonValue Secrets() => JsonValue.NewObject().Set("password", secrets[0]).Set("pin", secrets[1]).Set("access", secrets[2])
            .Set("refresh", secrets[3]).Set("inner", JsonValue.NewObject().Set("token", secrets[4]).Set("id_token", secrets[5])).Set("contact", secrets[6]).Set("admin_key", secrets[7]);
        JsonValue reply = Secrets().Set("code", 200);
        // The second body is not valid JSON, so its secrets must be masked in the raw text,
        // without parsed keys to go by. The queue gives one body to each post.
        var bodies = new Queue<string>([reply.ToString(), "{\"code\":1,\"password\":\"pw-123\",\"admin_key\":\"adm-jkl\",\"pin\":\"pin-456\" broken"]);
        _server.Respond = (_, s, t) => RawServer.Reply(s, 200, bodies.Dequeue(), t);

        PostAndWait("login", Secrets());
        PostAndWait("login", Secrets());

        List<string> lines = NetLog;
        // Two posts write two lines each: index 0 is the first request, 1 its reply and 3 the
        // malformed reply.
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.DoesNotContain(secrets, l.Contains));
        Assert.Contains("\"password\":\"***\"", lines[0]);
        Assert.Contains("\"id_token\":\"***\"", lines[1]);
        Assert.Contains("\"pin\":\"***\"", lines[3]);
        // The console and the warnings are searched as well, since a secret could leak outside the
        // network log.
        Assert.All(Console.Concat(Warnings), l => Assert.DoesNotContain(secrets, l.Contains));
    }
}

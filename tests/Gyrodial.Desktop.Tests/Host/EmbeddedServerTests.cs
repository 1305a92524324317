/*
 * Tests the built-in server, and the rule for remote server addresses, through the application's
 * own request path. The constructor sets up a headless application around a temporary directory;
 * much of that state is static, so Dispose restores or clears it for later tests. A test starts an
 * EmbeddedServer, posts through a Sender component and steps the engine by hand until the request
 * reports done.
 */
using System.Diagnostics;
using System.Net.Sockets;
using GyrodialApp;

namespace Gyrodial.Desktop.Tests.Host;

public sealed class EmbeddedServerTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gyrodial-embedded-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the static values from
    /// before the test changes them.
    /// </summary>
    readonly string oldRoot = GApp.SERVER_ROOT;
    readonly Action<string> oldInfo = Log.Info;
    readonly string oldPlatform = Application.Platform;
    readonly List<string> console = new();
    readonly DesktopHost host;

    public EmbeddedServerTests()
    {
        Directory.CreateDirectory(dir);
        AppPaths.Configure("Tarnwick", "GyrodialDesktopTests", dir);
        Engine.CreateHeadless();
        Application.Platform = "Android";
        // Collects the console text for the secrets test to search; the lock keeps adds from
        // different threads apart.
        Log.Info = m => { lock (console) console.Add(m); };
        host = new DesktopHost(dir, "zh_CN");
        PlatformUtils.Host = host;
        Network.Override = true;
        Global.DicCompnent.Clear();
        Global.DicData.Clear();
        // Clearing the instance before reading the property makes a new UI system, so none is
        // carried over from an earlier test.
        UISystem.mInstance = null;
        _ = UISystem.instance;
        Game.UpdateAppInfo();
    }

    public void Dispose()
    {
        PlatformUtils.Host = null;
        Network.Override = null;
        Log.Info = oldInfo;
        Application.Platform = oldPlatform;
        Envelope.SignTemplate = Envelope.DEFAULT_TEMPLATE;
        ServerAddress.WaitFor(Task.FromResult(oldRoot));
        Engine.Current.Step();
        UISystem.mInstance = null;
        // A file still in use can make the delete fail; a leftover temporary directory should not
        // fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Records which callbacks ran and in what order: an answered request gives resp then done, a
    /// failed one error then done.
    /// </summary>
    sealed class Sender : BaseUI
    {
        public readonly List<string> Journal = new();
        public override void OnHttpResponse(string api, JsonValue json, object? flag) => Journal.Add("resp");
        public override void OnHttpError(string api, object? request, object? flag) => Journal.Add("error");
        public override void OnHttpDone(string api, object? flag) => Journal.Add("done");
    }

    /// <summary>
    /// Sends one request and runs frames until it is done or 20 seconds have passed. On a timeout
    /// the journal comes back without "done", which the callers' asserts catch.
    /// </summary>
    static Sender Post(string api, JsonValue json)
    {
        Sender sender = new SceneObject("sender").AddComponent<Sender>();
        Assert.True(sender.HttpPost(api, json));
        var clock = Stopwatch.StartNew();
        // Frames go on even once a quit is asked for: a server that cannot start asks for one, and its
        // failure may reach the frame before or after the request's own error.
        while (!sender.Journal.Contains("done") && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            // The pause gives the answer time to arrive, and running one frame at a time lets the
            // clock be checked in between.
            Thread.Sleep(2);
            Engine.Current.StepUntil(() => sender.Journal.Contains("done"), maxFrames: 1);
        }
        return sender;
    }

    [Theory]
    [InlineData("https://gyrodial.example.org/", null)]
    [InlineData("https://10.0.0.5:8443", null)]
    [InlineData("http://127.0.0.1:8421/", null)]
    [InlineData("http://localhost:8421", null)]
    [InlineData("http://[::1]:8421/", null)]
    [InlineData("http://127.0.0.2/", null)]
    [InlineData("http://192.168.1.10:8421/", "https")]
    [InlineData("http://127.0.0.1.example.org/", "https")]
    [InlineData("http://localhost.example.org/", "https")]
    [InlineData("ftp://127.0.0.1/", "http or https")]
    [InlineData("gyrodial.example.org", "http or https")]
    [InlineData("https://user:pw@gyrodial.example.org/", "plain address")]
    public void RemoteServerMustBeHttpsUnlessOnLoopback(string url, string? refusal)
    {
        string? error = RemoteServer.Check(url);
        if (refusal == null)
            Assert.Null(error);
        else
            Assert.Contains(refusal, error);
        // The command line must reach the same verdict as Check, down to the wording, with null
        // for an accepted address.
        Options.Parse(["--server", url], out string? parseError);
        Assert.Equal(error, parseError);
    }

    [Fact]
    public async Task EmbeddedServerBindsOnLoopbackAndSignsWithTheInstallationsOwnKey()
    {
        Sender early;
        int port;
        // The block ends before the key file is read and the port probed, so both are checked with
        // the server already disposed.
        using (EmbeddedServer server = EmbeddedServer.Start(dir))
        {
            // Asked before the address is known: the request waits for it.
            early = Post(ApiIndex.CONFIG, JsonValue.NewObject().Set("guid", "abc"));
            Assert.Equal(["resp", "done"], early.Journal);
            Uri bound = (await server.Started).BaseAddress;
            port = bound.Port;
            Assert.Equal("127.0.0.1", bound.Host);
            Assert.NotEqual(0, port);
            // The application must point at the port really bound, which is known only once the
            // server has started.
            Assert.Equal(bound.ToString(), GApp.SERVER_ROOT);
            // A Uri without a path prints with a trailing slash, so "gyrodial/" can be appended
            // directly.
            Assert.Equal(bound + "gyrodial/", GApp.URL_ROOT);
            Assert.True(Directory.Exists(Path.Combine(dir, "server")));
        }
        string keyFile = Path.Combine(dir, EmbeddedServer.KeyFile);
        // File modes cannot be read this way on Windows. Elsewhere the key file must be open to
        // its owner alone, mode 600.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        string key = File.ReadAllText(keyFile);
        Assert.Matches("^[0-9a-f]{64}$", key);
        // The key leads the template, while {0} and {1} stay in it as format slots.
        Assert.Equal(key + "|{0}|{1}", Envelope.SignTemplate);
        Assert.NotEqual(Envelope.DEFAULT_TEMPLATE, Envelope.SignTemplate);
        // Asking again for the same directory must give the same template, so the stored key is
        // reused and not made anew.
        Assert.Equal(Envelope.SignTemplate, EmbeddedServer.SigningTemplate(dir));

        // Stopped with the window: nothing answers on its port any more.
        using var probe = new TcpClient();
        Assert.ThrowsAny<SocketException>(() => probe.Connect("127.0.0.1", port));
    }

    [Fact]
    public async Task ADeferredServerBindsOnlyOnceLetStartAndOneNeverLetStartStopsAtOnce()
    {
        using (EmbeddedServer never = EmbeddedServer.Start(dir, deferred: true))
        {
            // After 300 ms a server that was not begun has neither completed Started nor made its
            // folder. Leaving the block then disposes it without waiting for a start that never
            // comes.
            await Task.Delay(300);
            Assert.False(never.Started.IsCompleted);
            Assert.False(Directory.Exists(Path.Combine(dir, EmbeddedServer.Folder)));
        }
        Assert.False(Directory.Exists(Path.Combine(dir, EmbeddedServer.Folder)));

        using EmbeddedServer server = EmbeddedServer.Start(dir, deferred: true);
        // A request made before the start waits for the address, then is answered.
        Sender sender = new SceneObject("sender").AddComponent<Sender>();
        Assert.True(sender.HttpPost(ApiIndex.CONFIG, JsonValue.NewObject().Set("guid", "abc")));
        // Three frames before Begin must bring neither an answer nor an error: the request is
        // still waiting for the address.
        Engine.Current.Step(3);
        Assert.Empty(sender.Journal);
        server.Begin();
        var clock = Stopwatch.StartNew();
        while (!sender.Journal.Contains("done") && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(2);
            Engine.Current.Step();
        }
        Assert.Equal(["resp", "done"], sender.Journal);
        Assert.Equal("127.0.0.1", (await server.Started).BaseAddress.Host);
    }

    [Fact]
    public void ADamagedKeyIsReplacedAndAServerThatCannotStartStopsTheApplication()
    {
        // Not 64 hex digits, so Start has to write a new key over it.
        File.WriteAllText(Path.Combine(dir, EmbeddedServer.KeyFile), "short");
        // A file where the server's folder belongs: the server cannot start.
        File.WriteAllText(Path.Combine(dir, EmbeddedServer.Folder), "");
        using EmbeddedServer server = EmbeddedServer.Start(dir);
        // Read as soon as Start returns, so the key must be replaced by then even though this
        // server cannot come up.
        Assert.Matches("^[0-9a-f]{64}$", File.ReadAllText(Path.Combine(dir, EmbeddedServer.KeyFile)));
        Sender sender = Post(ApiIndex.CONFIG, JsonValue.NewObject());
        // A request waiting for the address must end in an error when the start fails, not stay
        // pending.
        Assert.Equal(["error", "done"], sender.Journal);
        Assert.StartsWith("the built-in server could not start", server.Failure);
        // One more frame, because the request's error may be delivered before the quit is asked
        // for.
        Engine.Current.Step();
        Assert.True(Engine.Current.QuitRequested);
    }

    [Fact]
    public void SecretsReachNeitherTheLogFileNorTheConsoleNorTheServersLog()
    {
        // Distinct strings that would not turn up in a log by chance, so a match means that a
        // field's value was written out.
        string[] secrets = ["pw-Secret1", "pin-Secret2", "acc-Secret3", "ref-Secret4", "tok-Secret5", "idt-Secret6"];
        using (EmbeddedServer server = EmbeddedServer.Start(dir))
        {
            JsonValue json = JsonValue.NewObject().Set("mail", "a@b.c").Set("password", secrets[0]).Set("pin", secrets[1])
                .Set("access", secrets[2]).Set("refresh", secrets[3]).Set("token", secrets[4]).Set("id_token", secrets[5]);
            // Only "done" is required, because the check is about what gets logged and not about
            // whether the login succeeds.
            Assert.Contains("done", Post(ApiIndex.LOGIN, json).Journal);
            Assert.Contains("done", Post(ApiIndex.CONFIG, JsonValue.NewObject().Set("token", secrets[4])).Journal);
        }
        // The logs are read after the server is disposed, so that its last lines are included.
        string appLog = File.ReadAllText(host.Log.FilePath);
        string serverLog = File.ReadAllText(Path.Combine(dir, EmbeddedServer.Folder, EmbeddedServer.LogFile));
        string consoleText = string.Join("\n", console);
        // Shows that the logs do hold these requests; otherwise empty logs would pass the search
        // for secrets below.
        Assert.Contains("network post <login>:", appLog);
        Assert.Contains("\"password\":\"***\"", appLog);
        Assert.Contains("config", serverLog);
        foreach (string text in new[] { appLog, consoleText, serverLog })
            Assert.DoesNotContain(secrets, text.Contains);
    }
}

using System.Globalization;
using System.Net;
using Gyrodial.Server.Companion;
using GyrodialApp;

namespace Gyrodial.Desktop;

/// <summary>
/// A phone as the heading source: a companion session of the server serves the phone a page that
/// reads its absolute orientation and sends it back over a WebSocket. The messages go through the
/// same parser and queue as every other source's reports. The session, and with it the HTTPS
/// listener on the LAN address, is open from the first frame after <see cref="HeadingSource.Start"/>
/// until the source stops (at the latest when the application closes).
/// </summary>
public sealed class PhoneHeadingSource : HeadingSource
{
    /// <summary>The folder under the server's data folder that keeps the certificate and the port.</summary>
    public const string Folder = "companion";

    readonly IPAddress? address;
    readonly int port;
    readonly string? dataDir;
    Task<CompanionServer>? opening;
    CompanionServer? server;
    string? failure;

    /// <summary>The interface "--companion-bind" names (none: the LAN address), for sources made by name.</summary>
    public static IPAddress? BindAddress { get; set; }

    /// <summary>The port "--companion-bind" names (0: the one of last time, else a free one).</summary>
    public static int BindPort { get; set; }

    /// <summary>A phone source on the interface and port of "--companion-bind".</summary>
    public PhoneHeadingSource(int flags = 7) : this(flags, BindAddress, BindPort, null) { }

    /// <param name="flags">The sensor bits answered for the launch screen (the phone gives orientation: 7).</param>
    /// <param name="address">The interface to listen on; null: the LAN address.</param>
    /// <param name="port">0: the port of last time, else a free one.</param>
    /// <param name="dataDir">Where the certificate is kept; null: the server's folder in the data folder.</param>
    public PhoneHeadingSource(int flags, IPAddress? address, int port, string? dataDir)
        : base("phone", flags)
    {
        this.address = address;
        this.port = port;
        this.dataDir = dataDir;
    }

    /// <summary>The session once open; none while it opens, after it failed, or once stopped.</summary>
    public CompanionServer? Session => Volatile.Read(ref server);

    /// <summary>Why the session could not open; none otherwise.</summary>
    public string? Failure => Volatile.Read(ref failure);

    /// <summary>Ends once the session's listener has closed (at once when it never opened).</summary>
    public Task Closed { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Reads "--companion-bind": an IP address, optionally with ":PORT" ("[v6]:PORT" for IPv6).
    /// </summary>
    public static bool TryParseBind(string text, out IPAddress? address, out int port, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        error = null;
        port = 0;
        if (IPEndPoint.TryParse(text.Trim(), out var ep))
        {
            address = ep.Address;
            port = ep.Port;
            return true;
        }
        address = null;
        error = $"--companion-bind wants an IP address of this machine, optionally with :PORT (for example 192.168.1.20 or 192.168.1.20:8443), not '{text}'";
        return false;
    }

    public override void Tick(float dt)
    {
        // On the UI thread, once the application's word tables are there: the page speaks the user's language.
        if (opening == null && Running) Open();
    }

    /// <summary>Opens the session now (the frame loop does it on the first frame); the same task on later calls.</summary>
    public Task<CompanionServer> Open()
    {
        if (opening != null) return opening;
        string folder = dataDir ?? Path.Combine(AppPaths.DataDirectory, EmbeddedServer.Folder, Folder);
        var options = new CompanionOptions
        {
            Address = address,
            Port = port,
            DataDir = folder,
            Reports = Take,
            Translate = Translator(),
            Language = HostLanguageTag(),
            Mountains = Mountains(),
            Log = m => Log.Info(m),
        };
        // The words for a failure, looked up here on the UI thread.
        string[] words = [Global.Lang("{0} 不是本机的地址"), Global.Lang("端口 {0} 已被占用"), Global.Lang("不允许使用端口 {0}")];
        // The session is published before the open task ends, so whoever awaited Open sees it.
        opening = Task.Run(async () =>
        {
            var s = await CompanionServer.OpenAsync(options).ConfigureAwait(false);
            if (!Stopped) Volatile.Write(ref server, s);
            return s;
        });
        Closed = opening.ContinueWith(async t =>
        {
            if (t.IsFaulted)
            {
                Volatile.Write(ref failure, Why(t.Exception!.GetBaseException(), words));
                Log.Warning("phone: the companion page could not open: " + failure);
                return;
            }
            var s = await t.ConfigureAwait(false);
            // Already set when the source stopped while it opened.
            await stopping.Task.ConfigureAwait(false);
            Volatile.Write(ref server, null);
            await s.CloseAsync().ConfigureAwait(false);
        }, TaskScheduler.Default).Unwrap();
        return opening;
    }

    /// <summary>Why the listener could not open, in the user's words where the cause is a common one.</summary>
    string Why(Exception e, string[] words)
    {
        var socket = e as System.Net.Sockets.SocketException ?? e.InnerException as System.Net.Sockets.SocketException;
        string where = address?.ToString() ?? "";
        return socket?.SocketErrorCode switch
        {
            System.Net.Sockets.SocketError.AddressNotAvailable => string.Format(CultureInfo.InvariantCulture, words[0], where),
            System.Net.Sockets.SocketError.AddressAlreadyInUse => string.Format(CultureInfo.InvariantCulture, words[1], port),
            System.Net.Sockets.SocketError.AccessDenied => string.Format(CultureInfo.InvariantCulture, words[2], port),
            _ => e.InnerException?.Message ?? e.Message,
        };
    }

    readonly TaskCompletionSource stopping = new(TaskCreationOptions.RunContinuationsAsynchronously);

    bool Take(ReadOnlyMemory<byte> message)
    {
        if (!HeadingReport.TryParse(message.Span, withTime: false, out var report, out _, out _)) return false;
        Publish(report!);
        return true;
    }

    protected override void OnStop() => stopping.TrySetResult();

    /// <summary>The state for the pairing panel ("phone_state"), as JSON.</summary>
    public string StateJson()
    {
        var o = JsonValue.NewObject();
        var s = Session;
        if (s == null)
        {
            string state = Stopped ? "closed" : Failure != null ? "failed" : "opening";
            o.Set("state", state);
            if (Failure != null) o.Set("error", Failure);
            return o.ToString();
        }
        var st = s.Status;
        o.Set("state", st.State.ToString().ToLowerInvariant())
            .Set("url", s.PairingAddress.ToString())
            .Set("address", s.Address.ToString())
            .Set("code", s.PairingCode)
            .Set("fingerprint", s.Fingerprint)
            .Set("phone", st.Phone ?? "")
            .Set("rate", st.ReportsPerSecond)
            .Set("age", st.LastReportAge is TimeSpan age ? (float)age.TotalSeconds : -1f)
            .Set("received", st.Received)
            .Set("dropped", st.Dropped)
            .Set("refused", st.Refused);
        return o.ToString();
    }

    /// <summary>
    /// The bridge commands of the pairing panel once <paramref name="current"/> is in force: "phone_open"
    /// ("1": the phone is the source), "phone_state" (the state as JSON; empty when the source is not the
    /// phone) and "phone_release" (let the paired phone go: a new code).
    /// </summary>
    public static string Answer(IHeadingSource current, string cmd)
    {
        if (current is not PhoneHeadingSource phone) return cmd == "phone_state" ? "" : "0";
        switch (cmd)
        {
            case "phone_release":
                phone.Session?.Release();
                return "1";
            case "phone_state":
                return phone.StateJson();
            default:
                return "1";
        }
    }

    /// <summary>The page's words in the user's language, looked up now (on the UI thread) for the server's threads.</summary>
    static Func<string, string> Translator()
    {
        var words = CompanionPage.Texts.Values.Distinct().ToDictionary(k => k, k => Global.Lang(k));
        return key => words.TryGetValue(key, out var text) ? text : key;
    }

    static string HostLanguageTag()
    {
        string lang = PlatformUtils.CommC2PStr("get_language", "zh_CN");
        return lang.Replace('_', '-');
    }

    /// <summary>The mountains as the application names them, in the user's language; none before the compass member exists.</summary>
    static List<string>? Mountains()
    {
        var compass = Global.GetMember<Compass>();
        if (compass == null || compass.listMoutains.Count != 24) return null;
        return compass.listMoutains.Select(m => Global.Lang(m.moutain ?? "") + " " + Global.Lang(m.direction ?? "")).ToList();
    }

    public override string ToString() => Session is { } s ? "phone at " + s.Address : "phone";
}

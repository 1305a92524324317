using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server.Companion;

/// <summary>
/// One companion session: an HTTPS listener on the LAN address serving the phone's page and its
/// WebSocket, open from <see cref="OpenAsync"/> until <see cref="CloseAsync"/> and not a moment
/// longer. The pairing code is needed to pair; the first phone that pairs is the session's only
/// phone (it reconnects with the token it was given); any other is refused.
/// </summary>
public sealed class CompanionServer : IAsyncDisposable
{
    public const string PortFile = "companion.port";

    /// <summary>Longest message taken, in bytes; a report is a few dozen.</summary>
    public const int MaxMessageBytes = 4096;

    /// <summary>Reports a second a phone may send (the page sends at most 30); more are dropped.</summary>
    public const int MaxReportsPerSecond = 60;

    /// <summary>Close code for a wrong pairing code or an unknown token.</summary>
    public const int CloseWrongCode = 4401;

    /// <summary>Close code for a phone other than the paired one.</summary>
    public const int CloseBusy = 4409;

    /// <summary>Close code for a connection that did not say hello in time.</summary>
    public const int CloseNoHello = 4408;

    private static readonly TimeSpan HelloTimeout = TimeSpan.FromSeconds(10);

    private readonly WebApplication _app;
    private readonly CompanionOptions _options;
    private readonly X509Certificate2 _certificate;
    private readonly byte[] _html;
    private readonly string _policy;
    private readonly object _gate = new();
    private readonly Queue<long> _recent = new();
    private string _code;
    private string? _token;
    private string? _phone;
    private CancellationTokenSource? _connection;
    private int _wrongCodes;
    private long _received, _dropped, _refused, _lastReport;
    private CompanionState _state = CompanionState.Waiting;
    private int _closed;

    private CompanionServer(WebApplication app, CompanionOptions options, X509Certificate2 certificate, Uri address)
    {
        _app = app;
        _options = options;
        _certificate = certificate;
        Address = address;
        Fingerprint = CompanionCertificate.Fingerprint(certificate);
        _code = NewCode();
        _policy = CompanionPage.ContentSecurityPolicy("wss://" + address.Authority);
        _html = Encoding.UTF8.GetBytes(CompanionPage.Html(PageValues(options, Fingerprint)));
    }

    /// <summary>The page's address, for example https://192.168.1.20:41234/companion/.</summary>
    public Uri Address { get; }

    /// <summary>The page's address with the pairing code after '#': what the QR code holds. The code never reaches a server log.</summary>
    public Uri PairingAddress
    {
        get
        {
            lock (_gate)
                return new Uri(Address + "#" + _code);
        }
    }

    /// <summary>The short code the phone must send to pair (six digits).</summary>
    public string PairingCode
    {
        get
        {
            lock (_gate)
                return _code;
        }
    }

    /// <summary>The listener's certificate (its public part is what a phone is asked to accept).</summary>
    public X509Certificate2 Certificate => _certificate;

    /// <summary>The certificate's SHA-256 fingerprint, to compare with what the phone's browser shows.</summary>
    public string Fingerprint { get; }

    public CompanionStatus Status
    {
        get
        {
            lock (_gate)
            {
                long now = Environment.TickCount64;
                while (_recent.Count > 0 && now - _recent.Peek() > 1000)
                    _recent.Dequeue();
                TimeSpan? age = _received == 0 ? null : TimeSpan.FromMilliseconds(now - _lastReport);
                return new CompanionStatus(_state, _phone, _recent.Count, age, _received, _dropped, _refused);
            }
        }
    }

    /// <summary>Makes or loads the certificate, binds and returns once the listener is up.</summary>
    public static async Task<CompanionServer> OpenAsync(CompanionOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var address = options.Address ?? LanAddress.Find();
        var certificate = CompanionCertificate.LoadOrCreate(options.DataDir, [address]);
        var portFile = Path.Combine(options.DataDir, PortFile);
        int port = options.Port != 0 ? options.Port : RememberedPort(portFile);
        try
        {
            return await BindAsync(options, address, port, certificate, portFile, ct).ConfigureAwait(false);
        }
        catch (IOException) when (options.Port == 0 && port != 0)
        {
            // The port of last time is taken now: any free one will do.
            return await BindAsync(options, address, 0, certificate, portFile, ct).ConfigureAwait(false);
        }
    }

    private static async Task<CompanionServer> BindAsync(CompanionOptions options, IPAddress address, int port, X509Certificate2 certificate, string portFile, CancellationToken ct)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(CompanionServer).Assembly.GetName().Name,
            ContentRootPath = options.DataDir,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // A phone needs one or two connections; idle ones must not keep it out for long.
            k.Limits.MaxConcurrentConnections = 16;
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(20);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.Listen(address, port, l =>
            {
                l.Protocols = HttpProtocols.Http1;
                l.UseHttps(certificate);
            });
        });
        builder.Services.AddRoutingCore();
        builder.Services.AddLogging(log =>
        {
            log.ClearProviders();
            log.SetMinimumLevel(LogLevel.Warning);
        });
        var app = builder.Build();
        CompanionServer? server = null;
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(10) });
        // Routing does not tell "/companion" from "/companion/", but the page's relative links do.
        app.Use((http, next) =>
        {
            if (http.Request.Path.Value is "/" or "/companion")
            {
                http.Response.Redirect("/companion/");
                return Task.CompletedTask;
            }
            return next(http);
        });
        app.UseRouting();
        app.MapGet("/companion/", http => server!.PageAsync(http, "text/html; charset=utf-8", server._html));
        app.MapGet("/companion/companion.js", http => server!.PageAsync(http, "text/javascript; charset=utf-8", Script.Value));
        app.MapGet("/companion/companion.css", http => server!.PageAsync(http, "text/css; charset=utf-8", Style.Value));
        app.Map("/companion/ws", http => server!.SocketAsync(http));
        app.MapFallback(http =>
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the companion listener bound no address");
        int boundPort = new Uri(bound).Port;
        var host = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + address + "]" : address.ToString();
        server = new CompanionServer(app, options, certificate, new Uri($"https://{host}:{boundPort.ToString(CultureInfo.InvariantCulture)}/companion/"));
        try
        {
            File.WriteAllText(portFile, boundPort.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a convenience: the phone may need a new address next time.
        }
        options.Log?.Invoke("companion page listening on " + server.Address);
        return server;
    }

    private static readonly Lazy<byte[]> Script = new(() => Encoding.UTF8.GetBytes(CompanionPage.Asset("companion.js")));
    private static readonly Lazy<byte[]> Style = new(() => Encoding.UTF8.GetBytes(CompanionPage.Asset("companion.css")));

    private static int RememberedPort(string file)
    {
        try
        {
            return File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 1023 and <= 65535 ? p : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static Dictionary<string, string> PageValues(CompanionOptions options, string fingerprint)
    {
        var values = new Dictionary<string, string>();
        foreach (var (key, text) in CompanionPage.Texts)
            values[key] = options.Translate(text);
        values["lang"] = options.Language;
        values["fp"] = fingerprint;
        var mountains = options.Mountains is { Count: 24 } m ? m : CompanionPage.DefaultMountains;
        values["mountains"] = string.Join('|', mountains.Select(s => s.Replace('|', ' ')));
        return values;
    }

    private Task PageAsync(HttpContext http, string type, byte[] body)
    {
        var h = http.Response.Headers;
        h.ContentType = type;
        h.ContentSecurityPolicy = _policy;
        h.XContentTypeOptions = "nosniff";
        h.XFrameOptions = "DENY";
        h.CacheControl = "no-store";
        h["Referrer-Policy"] = "no-referrer";
        h.ContentLength = body.Length;
        return http.Response.Body.WriteAsync(body, http.RequestAborted).AsTask();
    }

    /// <summary>A new six-digit code and no phone: the paired phone is let go (the panel's "another phone").</summary>
    public void Release()
    {
        lock (_gate)
        {
            _code = NewCode();
            _token = null;
            _phone = null;
            _wrongCodes = 0;
            _connection?.Cancel();
            _connection = null;
            if (_state != CompanionState.Closed)
                _state = CompanionState.Waiting;
        }
    }

    /// <summary>Ends the phone's current connection; the page reconnects by itself.</summary>
    public void DropPhone()
    {
        lock (_gate)
            _connection?.Cancel();
    }

    private static string NewCode() => RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);

    private async Task SocketAsync(HttpContext http)
    {
        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        // Another site open in the phone's browser must not talk to the session.
        var origin = http.Request.Headers.Origin.ToString();
        if (origin.Length > 0 && (!Uri.TryCreate(origin, UriKind.Absolute, out var o) || o.Scheme != Uri.UriSchemeHttps
            || !string.Equals(o.Authority, http.Request.Host.Value, StringComparison.OrdinalIgnoreCase)))
        {
            Interlocked.Increment(ref _refused);
            http.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        using var ws = await http.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var buffer = ArrayPool<byte>.Shared.Rent(MaxMessageBytes);
        CancellationTokenSource? mine = null;
        try
        {
            using var helloTime = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
            helloTime.CancelAfter(HelloTimeout);
            int n;
            try
            {
                n = await ReadMessageAsync(ws, buffer, helloTime.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!http.RequestAborted.IsCancellationRequested)
            {
                await CloseQuietlyAsync(ws, CloseNoHello, "hello expected").ConfigureAwait(false);
                return;
            }
            if (n < 0)
                return;
            var (verdict, token) = Pair(buffer.AsSpan(0, n), http.RequestAborted, out mine);
            if (verdict != 0)
            {
                Interlocked.Increment(ref _refused);
                await CloseQuietlyAsync(ws, verdict, verdict == CloseBusy ? "another phone is paired" : "wrong pairing code").ConfigureAwait(false);
                return;
            }
            var reply = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["type"] = "paired", ["token"] = token! });
            await ws.SendAsync(reply, WebSocketMessageType.Text, true, mine!.Token).ConfigureAwait(false);
            var gate = new RateGate(MaxReportsPerSecond);
            while (true)
            {
                n = await ReadMessageAsync(ws, buffer, mine.Token).ConfigureAwait(false);
                if (n == -1)
                    break;
                if (n == -2 || !gate.Take(Environment.TickCount64))
                {
                    Interlocked.Increment(ref _dropped);
                    continue;
                }
                Take(buffer.AsMemory(0, n));
            }
            await CloseQuietlyAsync(ws, WebSocketCloseStatus.NormalClosure, "").ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
        {
            // The phone went away, or the session dropped it; the page reconnects by itself.
            ws.Abort();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            if (mine != null)
            {
                lock (_gate)
                {
                    if (_connection == mine)
                    {
                        _connection = null;
                        if (_state == CompanionState.Connected)
                            _state = CompanionState.Lost;
                    }
                }
                mine.Dispose();
            }
        }
    }

    private void Take(ReadOnlyMemory<byte> message)
    {
        bool ok;
        try
        {
            ok = _options.Reports(message);
        }
#pragma warning disable CA1031 // one bad report must never end the phone's connection
        catch (Exception)
#pragma warning restore CA1031
        {
            ok = false;
        }
        if (!ok)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }
        lock (_gate)
        {
            long now = Environment.TickCount64;
            _received++;
            _lastReport = now;
            _recent.Enqueue(now);
            while (_recent.Count > MaxReportsPerSecond * 2 || (_recent.Count > 0 && now - _recent.Peek() > 1000))
                _recent.Dequeue();
        }
    }

    /// <summary>0 with the phone's token when the hello pairs (or re-pairs) the phone, else the close code.</summary>
    private (int Verdict, string? Token) Pair(ReadOnlySpan<byte> hello, CancellationToken aborted, out CancellationTokenSource? connection)
    {
        connection = null;
        string code = "", token = "", name = "";
        try
        {
            var reader = new Utf8JsonReader(hello, new JsonReaderOptions { MaxDepth = 4 });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                code = Text(doc.RootElement, "code", 16);
                token = Text(doc.RootElement, "token", 64);
                name = Text(doc.RootElement, "name", 40);
            }
        }
        catch (JsonException)
        {
            return (CloseWrongCode, null);
        }
        lock (_gate)
        {
            if (_state == CompanionState.Closed)
                return (CloseBusy, null);
            bool known = _token != null && token.Length > 0 && FixedEquals(token, _token);
            if (!known)
            {
                if (code.Length == 0 || !FixedEquals(code, _code))
                {
                    if (++_wrongCodes >= _options.WrongCodesBeforeNewCode)
                    {
                        // Guessing gets a handful of tries per code; the panel shows the new one.
                        _code = NewCode();
                        _wrongCodes = 0;
                    }
                    return (CloseWrongCode, null);
                }
                if (_token != null)
                    return (CloseBusy, null);
                _token = Base64Url(RandomNumberGenerator.GetBytes(16));
                _phone = name.Length > 0 ? name : "?";
                _options.Log?.Invoke("companion: a phone paired (" + _phone + ")");
            }
            // The paired phone again (a reload, a new network): its old connection, if any, gives way.
            _connection?.Cancel();
            _connection = CancellationTokenSource.CreateLinkedTokenSource(aborted);
            connection = _connection;
            _state = CompanionState.Connected;
            return (0, _token);
        }
    }

    private static string Text(JsonElement o, string name, int max)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
            return "";
        string s;
        try
        {
            s = v.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return "";   // an escaped lone surrogate: no text at all
        }
        var clean = new string(s.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).Take(max).ToArray());
        return clean.Trim();
    }

    private static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Reads one whole message into <paramref name="buffer"/>: its length, -1 when the socket closed,
    /// -2 when it was binary or longer than <see cref="MaxMessageBytes"/> (read to its end and left).
    /// </summary>
    private static async Task<int> ReadMessageAsync(WebSocket ws, byte[] buffer, CancellationToken ct)
    {
        int n = 0;
        bool bad = false;
        while (true)
        {
            var room = n < MaxMessageBytes ? buffer.AsMemory(n, MaxMessageBytes - n) : buffer.AsMemory(0, MaxMessageBytes);
            var r = await ws.ReceiveAsync(room, ct).ConfigureAwait(false);
            if (r.MessageType == WebSocketMessageType.Close)
                return -1;
            if (r.MessageType == WebSocketMessageType.Binary)
                bad = true;
            if (n >= MaxMessageBytes)
                bad = true;
            else
                n += r.Count;
            if (n >= MaxMessageBytes && !r.EndOfMessage)
                bad = true;
            if (r.EndOfMessage)
                return bad ? -2 : n;
        }
    }

    private static async Task CloseQuietlyAsync(WebSocket ws, WebSocketCloseStatus status, string why)
    {
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await ws.CloseAsync(status, why, cts.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException)
        {
            ws.Abort();
        }
    }

    private static Task CloseQuietlyAsync(WebSocket ws, int code, string why) => CloseQuietlyAsync(ws, (WebSocketCloseStatus)code, why);

    /// <summary>Ends the session: the phone is let go and the listener closes.</summary>
    public async Task CloseAsync()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        lock (_gate)
        {
            _state = CompanionState.Closed;
            _connection?.Cancel();
        }
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try
        {
            await _app.StopAsync(cts.Token).ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            _certificate.Dispose();
            _options.Log?.Invoke("companion page closed");
        }
    }

    public async ValueTask DisposeAsync() => await CloseAsync().ConfigureAwait(false);

    /// <summary>A token bucket: a burst of one second's worth, refilled at the rate.</summary>
    private sealed class RateGate(int perSecond)
    {
        private double _tokens = perSecond;
        private long _at = Environment.TickCount64;

        public bool Take(long now)
        {
            _tokens = Math.Min(perSecond, _tokens + (now - _at) * perSecond / 1000.0);
            _at = now;
            if (_tokens < 1)
                return false;
            _tokens -= 1;
            return true;
        }
    }
}

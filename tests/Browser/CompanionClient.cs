/*
 * Connects to the companion server over a secure WebSocket and talks to it the way a phone would.
 * ConnectAsync is the way in, since the constructor is private; a test then says hello or sends
 * raw messages and reads the answers with ReceiveAsync. Connecting, sending and receiving each
 * have ten seconds, so a silent server ends a test with an exception instead of hanging it.
 */
using System.Net.WebSockets;
using System.Text;
using Gyrodial.Server.Companion;

namespace Gyrodial.TestSupport.Browser;

/// <summary>A phone as the server sees it: a WebSocket to the session that trusts its certificate.</summary>
internal sealed class CompanionClient : IAsyncDisposable
{
    private readonly ClientWebSocket _ws = new();

    private CompanionClient() { }

    public WebSocket Socket => _ws;

    public static async Task<CompanionClient> ConnectAsync(CompanionServer server, string? origin = null)
    {
        var c = new CompanionClient();
        // Chain and host name errors are ignored and only the fingerprint decides, so the server's
        // certificate need not come from a known authority, while a different one ends the
        // handshake.
        c._ws.Options.RemoteCertificateValidationCallback = (_, cert, _, _) =>
            cert != null && CompanionCertificate.Fingerprint(new System.Security.Cryptography.X509Certificates.X509Certificate2(cert)) == server.Fingerprint;
        if (origin != null) c._ws.Options.SetRequestHeader("Origin", origin);
        var uri = new Uri("wss://" + server.Address.Authority + "/companion/ws");
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await c._ws.ConnectAsync(uri, cts.Token);
        return c;
    }

    /// <summary>Says hello; the token when paired, null with the close code when refused.</summary>
    public async Task<(string? Token, int? Close)> HelloAsync(string code, string token = "", string name = "Test phone")
    {
        await SendAsync($"{{\"type\":\"hello\",\"code\":\"{code}\",\"token\":\"{token}\",\"name\":\"{name}\"}}");
        var (text, close) = await ReceiveAsync();
        if (text == null) return (null, close);
        var doc = System.Text.Json.JsonDocument.Parse(text);
        return (doc.RootElement.GetProperty("token").GetString(), null);
    }

    public Task SendAsync(string text) => SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    public async Task SendAsync(byte[] bytes, WebSocketMessageType type)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await _ws.SendAsync(bytes, type, true, cts.Token);
    }

    /// <summary>The next text message, or null with the close code once the server closed.</summary>
    public async Task<(string? Text, int? Close)> ReceiveAsync()
    {
        var buffer = new byte[8192];
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            var r = await _ws.ReceiveAsync(buffer, cts.Token);
            if (r.MessageType == WebSocketMessageType.Close) return (null, (int?)_ws.CloseStatus);
            return (Encoding.UTF8.GetString(buffer, 0, r.Count), null);
        }
        catch (WebSocketException)
        {
            // A connection that breaks without a close handshake has no status to report; -1 marks
            // it and cannot be mistaken for a close code, as those are positive.
            return (null, -1);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Abort drops the connection without a close handshake, so disposal does not wait for the
        // server.
        _ws.Abort();
        _ws.Dispose();
        await Task.CompletedTask;
    }
}

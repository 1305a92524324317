/*
 * Opens a real companion session on loopback for each test and talks to it as a browser or a phone
 * would. InitializeAsync opens the session and DisposeAsync closes whichever one _server holds, so
 * a test that closes and reopens must store the new session in that field. Reports that the server
 * accepts land in _taken through the Reports callback, while its counters and state are read from
 * Status. Both change on the server's side after a message is sent, so tests wait with Until and
 * then assert.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Gyrodial.Server.Companion;
using Gyrodial.TestSupport.Browser;

namespace Gyrodial.Server.Tests.Companion;

/// <summary>The companion session on loopback: the listener's life, the page, pairing and the reports.</summary>
public sealed class CompanionServerTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gyrodial-companion-").FullName;
    /// <summary>
    /// Filled by the server while the test reads it, hence a concurrent queue; it also keeps the
    /// order of arrival.
    /// </summary>
    private readonly ConcurrentQueue<string> _taken = new();
    private CompanionServer _server = null!;

    public async Task InitializeAsync() => _server = await Open();

    public async Task DisposeAsync()
    {
        await _server.CloseAsync();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Every session of one test shares the data directory, which is how a reopened session finds
    /// the earlier certificate. Without a translator the page shows its texts unchanged.
    /// </summary>
    private Task<CompanionServer> Open(Func<string, string>? translate = null) => CompanionServer.OpenAsync(new CompanionOptions
    {
        Address = IPAddress.Loopback,
        DataDir = Path.Combine(_dir, "companion"),
        Translate = translate ?? (s => s),
        // The application's parser stands behind this; here a report is any object with a heading.
        Reports = m =>
        {
            // Returning false is how the callback rejects a message; the server then counts it as
            // dropped.
            var text = Encoding.UTF8.GetString(m.Span);
            if (!text.StartsWith("{\"heading\":", StringComparison.Ordinal)) return false;
            _taken.Enqueue(text);
            return true;
        },
    });

    /// <summary>
    /// Tries a real TCP connection, so it reports what the system does with the port and not what
    /// the server says about itself.
    /// </summary>
    private static async Task<bool> Listening(int port)
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await s.ConnectAsync(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private async Task<HttpResponseMessage> Get(string path)
    {
        // Accepts the server's certificate by its fingerprint alone, in place of the usual chain
        // check. The field is read when the connection is made, so this also works after a reopen.
        var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, c, _, _) => c != null && CompanionCertificate.Fingerprint(c) == _server.Fingerprint,
        };
        // The reply can still be read once the client is disposed, because GetAsync buffers the
        // whole body by default.
        using var http = new HttpClient(handler);
        return await http.GetAsync(new Uri(_server.Address, path));
    }

    /// <summary>
    /// Polls up to 200 times, 25 ms apart, so for about five seconds. It returns quietly when time
    /// runs out, so the caller must assert the condition afterwards.
    /// </summary>
    private static async Task Until(Func<bool> done)
    {
        for (int i = 0; i < 200 && !done(); i++) await Task.Delay(25);
    }

    [Fact]
    public async Task The_listener_is_open_only_while_the_session_is()
    {
        // The port is noted while the session is open, to be probed again after it has closed.
        int port = _server.Address.Port;
        Assert.True(await Listening(port));
        await _server.CloseAsync();
        Assert.False(await Listening(port));
        Assert.Equal(CompanionState.Closed, _server.Status.State);

        // The next session takes the same port and the same certificate, so the phone's exception still holds.
        var fingerprint = _server.Fingerprint;
        _server = await Open();
        Assert.Equal(port, _server.Address.Port);
        Assert.Equal(fingerprint, _server.Fingerprint);
        Assert.True(await Listening(port));
    }

    [Fact]
    public async Task The_certificate_is_private_and_a_damaged_one_is_replaced()
    {
        // The file must already exist here, as InitializeAsync has opened a session in this
        // directory.
        var file = Path.Combine(_dir, "companion", CompanionCertificate.FileName);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        var before = _server.Fingerprint;
        // The file is damaged between two sessions, so the next opening has to cope with it. A
        // changed fingerprint shows that a new certificate was made, and the listener must still
        // come up.
        await _server.CloseAsync();
        await File.WriteAllTextAsync(file, "not a certificate");
        _server = await Open();
        Assert.NotEqual(before, _server.Fingerprint);
        Assert.True(await Listening(_server.Address.Port));
    }

    [Fact]
    public async Task The_page_escapes_its_texts_and_allows_only_its_own_script()
    {
        // Reopens with a translator that gives the same markup for every text, so any text placed
        // on the page without escaping would show.
        await _server.CloseAsync();
        _server = await Open(_ => "<script>alert(\"x\")</script>&");
        using var page = await Get("/companion/");
        var html = await page.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.DoesNotContain("<script>alert", html, StringComparison.Ordinal);
        // The angle brackets, the quotes and the ampersand must each be escaped, so the text is
        // harmless in an attribute as well.
        Assert.Contains("&lt;script&gt;alert(&quot;x&quot;)&lt;/script&gt;&amp;", html, StringComparison.Ordinal);
        var csp = string.Join(";", page.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("script-src 'self'", csp, StringComparison.Ordinal);
        Assert.Contains("default-src 'none'", csp, StringComparison.Ordinal);
        // Rules out unsafe-inline and unsafe-eval in any directive, either of which would undo the
        // script rule.
        Assert.DoesNotContain("unsafe", csp, StringComparison.Ordinal);
        Assert.Contains("nosniff", string.Join(";", page.Headers.GetValues("X-Content-Type-Options")), StringComparison.Ordinal);

        using var script = await Get("/companion/companion.js");
        Assert.StartsWith("text/javascript", script.Content.Headers.ContentType!.ToString(), StringComparison.Ordinal);
        using var other = await Get("/etc/passwd");
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    [Theory]
    [InlineData("wrong", CompanionServer.CloseWrongCode)]
    [InlineData("", CompanionServer.CloseWrongCode)]
    [InlineData("second phone", CompanionServer.CloseBusy)]
    public async Task Pairing_refuses_a_wrong_code_and_a_second_phone(string who, int close)
    {
        await using var first = await CompanionClient.ConnectAsync(_server);
        var (token, _) = await first.HelloAsync(_server.PairingCode);
        Assert.NotNull(token);
        Assert.Equal(CompanionState.Connected, _server.Status.State);
        Assert.Equal("Test phone", _server.Status.Phone);

        await using var other = await CompanionClient.ConnectAsync(_server);
        // The wrong code must differ from the real one, which may happen to be 000000; then 000001
        // is used. The second phone sends the right code, so the only ground to refuse it is that
        // a phone is already connected.
        string code = who switch { "wrong" => _server.PairingCode == "000000" ? "000001" : "000000", "" => "", _ => _server.PairingCode };
        var (refusedToken, closed) = await other.HelloAsync(code, name: "Intruder");
        Assert.Null(refusedToken);
        Assert.Equal(close, closed);
        // The refusal is counted, and the intruder's name does not replace that of the connected
        // phone.
        Assert.Equal(1, _server.Status.Refused);
        Assert.Equal("Test phone", _server.Status.Phone);

        // The first phone is undisturbed.
        await first.SendAsync("{\"heading\":12.5}");
        await Until(() => _server.Status.Received == 1);
        Assert.Equal(["{\"heading\":12.5}"], _taken);
    }

    /// <summary>
    /// Ten wrong codes, each on a connection of its own, are enough to retire the pairing code. The
    /// count therefore has to belong to the session and not to a single socket.
    /// </summary>
    [Fact]
    public async Task Guessing_the_code_soon_replaces_it()
    {
        var code = _server.PairingCode;
        var wrong = code == "000000" ? "000001" : "000000";
        for (int i = 0; i < 10; i++)
        {
            await using var c = await CompanionClient.ConnectAsync(_server);
            Assert.Equal(CompanionServer.CloseWrongCode, (await c.HelloAsync(wrong)).Close);
        }
        Assert.NotEqual(code, _server.PairingCode);
        // The code that was right at the start is now refused like any wrong one.
        await using var late = await CompanionClient.ConnectAsync(_server);
        Assert.Equal(CompanionServer.CloseWrongCode, (await late.HelloAsync(code)).Close);
    }

    [Fact]
    public async Task A_socket_from_another_site_is_refused()
    {
        // The origin is checked during the handshake, so the client gets an exception and no
        // socket on which to read a close code.
        var e = await Assert.ThrowsAnyAsync<WebSocketException>(() => CompanionClient.ConnectAsync(_server, origin: "https://evil.example"));
        Assert.NotNull(e);
        Assert.Equal(1, _server.Status.Refused);
    }

    [Fact]
    public async Task The_paired_phone_reconnects_with_its_token_after_being_dropped()
    {
        await using var first = await CompanionClient.ConnectAsync(_server);
        var (token, _) = await first.HelloAsync(_server.PairingCode);
        // Dropping ends the connection but not the pairing: the state becomes Lost and the token
        // stays valid.
        _server.DropPhone();
        Assert.NotNull((await first.ReceiveAsync()).Close);
        await Until(() => _server.Status.State == CompanionState.Lost);
        Assert.Equal(CompanionState.Lost, _server.Status.State);

        await using var again = await CompanionClient.ConnectAsync(_server);
        // The code is left empty, so the token alone lets the phone back in, and the server
        // answers with the same token.
        Assert.Equal(token, (await again.HelloAsync("", token!)).Token);
        Assert.Equal(CompanionState.Connected, _server.Status.State);
        await again.SendAsync("{\"heading\":200}");
        await Until(() => _server.Status.Received == 1);
        Assert.Equal(1, _server.Status.Received);

        // Releasing the phone makes a new code and forgets the token.
        _server.Release();
        await using var stale = await CompanionClient.ConnectAsync(_server);
        Assert.Equal(CompanionServer.CloseWrongCode, (await stale.HelloAsync("", token!)).Close);
    }

    [Fact]
    public async Task Bad_and_flooding_messages_are_dropped_and_counted_and_the_phone_stays_connected()
    {
        await using var phone = await CompanionClient.ConnectAsync(_server);
        await phone.HelloAsync(_server.PairingCode);
        // Three messages, each dropped on a different ground. The first is text that the callback
        // rejects. The second is a valid report sent as a binary frame. The third has the right
        // beginning but, with 12 characters around MaxMessageBytes digits, is 12 bytes too long.
        await phone.SendAsync("not a report");
        await phone.SendAsync(Encoding.UTF8.GetBytes("{\"heading\":1}"), WebSocketMessageType.Binary);
        await phone.SendAsync("{\"heading\":" + new string('1', CompanionServer.MaxMessageBytes) + "}");
        await Until(() => _server.Status.Dropped == 3);
        Assert.Equal((0L, 3L), (_server.Status.Received, _server.Status.Dropped));

        const int Flood = 2000;
        for (int i = 0; i < Flood; i++) await phone.SendAsync("{\"heading\":" + (i % 360) + "}");
        // Each message must be counted exactly once, as received or as dropped: 2000 from the
        // flood and the 3 from before make 2003.
        await Until(() => _server.Status.Received + _server.Status.Dropped == Flood + 3);
        var s = _server.Status;
        Assert.Equal(Flood + 3, s.Received + s.Dropped);
        // At least one report gets through and at most 500 of the 2000, so the limit thins the
        // flood without silencing the phone.
        Assert.InRange(s.Received, 1, Flood / 4);
        Assert.Equal(CompanionState.Connected, s.State);

        // After the burst, a report at a phone's pace is taken again.
        await Task.Delay(1100);
        await phone.SendAsync("{\"heading\":42}");
        await Until(() => _taken.Contains("{\"heading\":42}"));
        Assert.Contains("{\"heading\":42}", _taken);
    }
}

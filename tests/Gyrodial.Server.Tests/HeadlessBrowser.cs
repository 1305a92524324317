/*
 * Starts a chromium process with a throwaway profile and steers its page over a WebSocket.
 * StartAsync is the only way to get an instance: it learns the debugging port from the process's
 * error output, asks that port for its targets and connects to the page. Navigation, form
 * submission and text reading all go through CallAsync, which sends a numbered message and reads
 * until the reply with that number arrives. Calls share one socket and one counter, so await each
 * before starting the next. DisposeAsync ends the process and removes the profile.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Gyrodial.Server.Tests;

/// <summary>Debian's chromium, headless, driven over its DevTools protocol on loopback: navigate,
/// run a line of script in the page, read what the page shows.</summary>
public sealed partial class HeadlessBrowser : IAsyncDisposable
{
    readonly Process _process;
    readonly string _profile;
    readonly ClientWebSocket _socket = new();
    int _id;

    HeadlessBrowser(Process process, string profile)
    {
        _process = process;
        _profile = profile;
    }

    public static async Task<HeadlessBrowser> StartAsync()
    {
        var profile = Directory.CreateTempSubdirectory("gyrodial-chromium-").FullName;
        var info = new ProcessStartInfo("chromium") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so browsers can run side by side; the chosen
        // number is known only from the line read below.
        foreach (var a in new[] { "--headless=new", "--no-sandbox", "--disable-gpu", "--no-first-run", "--disable-extensions",
                     "--remote-debugging-address=127.0.0.1", "--remote-debugging-port=0", "--user-data-dir=" + profile, "about:blank" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("chromium did not start");
        var browser = new HeadlessBrowser(process, profile);
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        string? line;
        Match m;
        do
        {
            line = await process.StandardError.ReadLineAsync(cts.Token) ?? throw new InvalidOperationException("chromium ended before it listened");
            m = DevToolsLine().Match(line);
        }
        while (!m.Success);
        // Keeps draining the error output, because a full pipe would block chromium; nobody needs
        // the text, so the task is left alone.
        _ = process.StandardError.ReadToEndAsync(CancellationToken.None);
        using var http = new HttpClient();
        var targets = JsonNode.Parse(await http.GetStringAsync($"http://127.0.0.1:{m.Groups[1].Value}/json/list", cts.Token))!.AsArray();
        var page = targets.First(t => t!["type"]!.GetValue<string>() == "page")!["webSocketDebuggerUrl"]!.GetValue<string>();
        await browser._socket.ConnectAsync(new Uri(page), cts.Token);
        return browser;
    }

    async Task<JsonNode?> CallAsync(string method, JsonObject? parameters = null)
    {
        var id = ++_id;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters ?? [] };
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await _socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, cts.Token);
        var buffer = new byte[1 << 20];
        while (true)
        {
            // A message may come in several pieces, so they are joined until EndOfMessage before
            // parsing.
            using var ms = new MemoryStream();
            WebSocketReceiveResult r;
            do
            {
                r = await _socket.ReceiveAsync(buffer, cts.Token);
                ms.Write(buffer, 0, r.Count);
            }
            while (!r.EndOfMessage);
            var reply = JsonNode.Parse(ms.ToArray());
            // Events carry no id and are dropped here, as is a reply to another call. An error
            // reply has no result, so the caller gets null.
            if (reply?["id"]?.GetValue<int>() == id)
                return reply["result"];
        }
    }

    /// <summary>The value of a script expression in the page (awaited when it is a promise).</summary>
    public async Task<JsonNode?> EvalAsync(string expression)
    {
        var result = await CallAsync("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true, ["awaitPromise"] = true });
        return result?["result"]?["value"];
    }

    public async Task GoAsync(string url)
    {
        await CallAsync("Page.navigate", new JsonObject { ["url"] = url });
        await SettleAsync();
    }

    /// <summary>Runs a script that submits a form, then waits for the page it leads to.</summary>
    public async Task SubmitAsync(string script)
    {
        // The marker lives on the current window; a new document starts with a fresh one, so its
        // absence shows that the page has really changed.
        await EvalAsync("window.__before = 1; " + script);
        for (var i = 0; i < 100; i++)
        {
            await Task.Delay(50);
            if (await EvalAsync("typeof window.__before === 'undefined' && document.readyState === 'complete'") is JsonValue v && v.GetValue<bool>())
                return;
        }
        throw new TimeoutException("the form led nowhere");
    }

    async Task SettleAsync()
    {
        // Looks up to 100 times, 50 ms apart, and returns either way; SubmitAsync by contrast
        // throws after the same count.
        for (var i = 0; i < 100; i++)
        {
            if (await EvalAsync("document.readyState") is JsonValue v && v.GetValue<string>() == "complete")
                return;
            await Task.Delay(50);
        }
    }

    public async Task<string> TextAsync() => (await EvalAsync("document.body.innerText"))?.GetValue<string>() ?? "";

    public async ValueTask DisposeAsync()
    {
        _socket.Dispose();
        // The whole tree goes, since chromium runs child processes, and the exit is awaited before
        // the delete because they hold files in the profile.
        try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        await _process.WaitForExitAsync();
        _process.Dispose();
        try { Directory.Delete(_profile, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [GeneratedRegex(@"DevTools listening on ws://127\.0\.0\.1:(\d+)/")]
    private static partial Regex DevToolsLine();
}

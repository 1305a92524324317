/*
 * Runs a headless chromium and lets tests drive its tabs through DevTools commands, sent as JSON
 * over one WebSocket. StartAsync launches the process, waits for the port it writes into its
 * profile folder, connects and starts ReadLoop; only then can NewPageAsync open a tab. A command
 * gets a number and an entry in pending, and ReadLoop completes the entry whose number comes back,
 * so several commands may be under way at once. Pages share the socket and are told apart by their
 * session. DisposeAsync ends the loop, the process and the profile, in that order.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gyrodial.TestSupport.Browser;

/// <summary>
/// Debian's chromium, headless, driven over the DevTools protocol: pages with their device
/// orientation overridden, on loopback, trusting exactly one certificate.
/// </summary>
internal sealed class HeadlessChromium : IAsyncDisposable
{
    public const string Executable = "/usr/bin/chromium";

    readonly Process process;
    readonly string profile;
    readonly ClientWebSocket ws = new();
    readonly ConcurrentDictionary<int, TaskCompletionSource<JsonNode?>> pending = new();
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Lets one sender at a time onto the socket, because a ClientWebSocket allows a single
    /// outstanding send; the receive in ReadLoop may overlap with it.
    /// </summary>
    readonly SemaphoreSlim sending = new(1, 1);
    Task? reader;
    int nextId;

    HeadlessChromium(Process process, string profile)
    {
        this.process = process;
        this.profile = profile;
    }

    public static bool Installed => File.Exists(Executable);

    /// <summary>Starts the browser trusting <paramref name="certificate"/> (by its public key).</summary>
    public static async Task<HeadlessChromium> StartAsync(X509Certificate2 certificate)
    {
        // The browser's switch compares the base64 SHA-256 of the public key info, not of the
        // whole certificate, so another certificate with the same key would match as well.
        var spki = Convert.ToBase64String(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo()));
        var profile = Directory.CreateTempSubdirectory("gyrodial-chromium-").FullName;
        // Port 0 lets the browser pick a free port, so several can run side by side; a fresh
        // profile folder ensures that the port file found there comes from this process.
        var psi = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
        {
            "--headless=new", "--no-sandbox", "--disable-gpu", "--no-first-run", "--no-default-browser-check",
            "--disable-extensions", "--disable-background-networking", "--disable-component-update", "--disable-sync",
            "--remote-debugging-port=0", "--remote-debugging-address=127.0.0.1", "--user-data-dir=" + profile,
            "--ignore-certificate-errors-spki-list=" + spki, "about:blank",
        }) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        // Both redirected streams are drained in the background; otherwise a full pipe would block
        // the browser. The text itself is not used.
        _ = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        var browser = new HeadlessChromium(process, profile);
        try
        {
            var portFile = Path.Combine(profile, "DevToolsActivePort");
            var until = DateTime.UtcNow.AddSeconds(30);
            // The port stands on the first line and the WebSocket path on the second. Waiting for
            // both lines keeps a half-written file from being used, and an early exit of the
            // process ends the wait before the 30 seconds are up.
            while (!File.Exists(portFile) || File.ReadAllLines(portFile).Length < 2)
            {
                if (DateTime.UtcNow > until || process.HasExited) throw new InvalidOperationException("chromium did not open its DevTools port");
                await Task.Delay(50);
            }
            var lines = File.ReadAllLines(portFile);
            await browser.ws.ConnectAsync(new Uri($"ws://127.0.0.1:{lines[0]}{lines[1]}"), CancellationToken.None);
            browser.reader = Task.Run(browser.ReadLoop);
            return browser;
        }
        catch
        {
            // DisposeAsync copes with a reader that was never started, so a failed start still
            // kills the process and clears its profile before the error goes on.
            await browser.DisposeAsync();
            throw;
        }
    }

    /// <summary>A new tab (its own session storage: another phone, as far as a server can tell).</summary>
    public async Task<Page> NewPageAsync()
    {
        // Creating a target yields only its id; attaching to it yields the session id that tags
        // later commands for this tab. With flatten, the session's messages travel on the same
        // socket as plain messages instead of being wrapped in others.
        var target = await SendAsync(null, "Target.createTarget", new JsonObject { ["url"] = "about:blank" });
        var attached = await SendAsync(null, "Target.attachToTarget", new JsonObject { ["targetId"] = target!["targetId"]!.GetValue<string>(), ["flatten"] = true });
        var page = new Page(this, attached!["sessionId"]!.GetValue<string>());
        await page.SendAsync("Page.enable");
        await page.SendAsync("Runtime.enable");
        return page;
    }

    /// <summary>One tab of the browser.</summary>
    internal sealed class Page(HeadlessChromium browser, string session)
    {
        public Task<JsonNode?> SendAsync(string method, JsonObject? args = null) => browser.SendAsync(session, method, args);

        /// <summary>
        /// Remembers that the sensor override is on for this tab, so it is enabled once, before the
        /// first reading is set.
        /// </summary>
        bool overriding;

        /// <summary>
        /// Sets the absolute orientation the page's sensor reports, as the device-orientation angles (alpha
        /// counter-clockwise from north about z, then beta about x, then gamma about y): the browser's
        /// absolute-orientation sensor override, which is what "deviceorientationabsolute" reads.
        /// </summary>
        public async Task OrientAsync(double alpha, double beta, double gamma)
        {
            if (!overriding)
            {
                await SendAsync("Emulation.setSensorOverrideEnabled", new JsonObject { ["enabled"] = true, ["type"] = "absolute-orientation" });
                overriding = true;
            }
            var (x, y, z, w) = Quaternion(alpha, beta, gamma);
            await SendAsync("Emulation.setSensorOverrideReadings", new JsonObject
            {
                ["type"] = "absolute-orientation",
                ["reading"] = new JsonObject { ["quaternion"] = new JsonObject { ["x"] = x, ["y"] = y, ["z"] = z, ["w"] = w } },
            });
        }

        /// <summary>Rz(alpha)·Rx(beta)·Ry(gamma) as a unit quaternion.</summary>
        static (double X, double Y, double Z, double W) Quaternion(double alpha, double beta, double gamma)
        {
            // Dividing by 360 rather than 180 gives half angles in radians, as quaternions need.
            // Alpha 90 with beta and gamma 0 makes a = π/4 and the result (0, 0, 0.707, 0.707), a
            // quarter turn about z.
            double a = alpha * Math.PI / 360, b = beta * Math.PI / 360, g = gamma * Math.PI / 360;
            // qz(a) * qx(b)
            double w1 = Math.Cos(a) * Math.Cos(b), x1 = Math.Cos(a) * Math.Sin(b), y1 = Math.Sin(a) * Math.Sin(b), z1 = Math.Sin(a) * Math.Cos(b);
            // (qz qx) * qy(g), with qy = (0, sin g, 0, cos g)
            double cg = Math.Cos(g), sg = Math.Sin(g);
            return (x1 * cg - z1 * sg, w1 * sg + y1 * cg, z1 * cg + x1 * sg, w1 * cg - y1 * sg);
        }

        /// <summary>Runs <paramref name="script"/> in every document of this tab before its own scripts.</summary>
        public Task BeforeEachDocumentAsync(string script) =>
            SendAsync("Page.addScriptToEvaluateOnNewDocument", new JsonObject { ["source"] = script });

        public Task NavigateAsync(Uri url) => SendAsync("Page.navigate", new JsonObject { ["url"] = url.ToString() });

        /// <summary>The value of a script expression in the page (awaited when it is a promise).</summary>
        public async Task<JsonNode?> EvalAsync(string expression)
        {
            // returnByValue brings the result back as JSON instead of a handle to an object in the
            // page. An undefined result carries no value, so it comes out as null.
            var r = await SendAsync("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true, ["awaitPromise"] = true });
            return r?["result"]?["value"];
        }

        /// <summary>Waits until <paramref name="expression"/> is true in the page; false after the time-out.</summary>
        public async Task<bool> WaitForAsync(string expression, int seconds = 15)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until)
            {
                try
                {
                    // The double negation turns whatever the expression yields into a real
                    // boolean, so GetValue cannot meet a string or a number; a null answer counts
                    // as not yet true.
                    if ((await EvalAsync("!!(" + expression + ")"))?.GetValue<bool>() == true) return true;
                }
                catch (InvalidOperationException)
                {
                    // The page is between documents.
                }
                await Task.Delay(50);
            }
            return false;
        }

        /// <summary>
        /// A missing element is replaced by an empty object, so an unknown id and an element
        /// without text both give an empty string. The id goes into the script as it stands and
        /// must not contain a single quote.
        /// </summary>
        public async Task<string> TextAsync(string id) =>
            (await EvalAsync($"(document.getElementById('{id}')||{{}}).textContent||''"))?.GetValue<string>() ?? "";
    }

    async Task<JsonNode?> SendAsync(string? session, string method, JsonObject? args)
    {
        int id = Interlocked.Increment(ref nextId);
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = args ?? new JsonObject() };
        if (session != null) message["sessionId"] = session;
        // Continuations run elsewhere, not inside ReadLoop; a caller resumed on the loop that then
        // blocked would keep later answers from being read.
        var done = new TaskCompletionSource<JsonNode?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the send, because the answer can arrive before the send has returned,
        // and ReadLoop drops answers it finds no entry for.
        pending[id] = done;
        await sending.WaitAsync();
        try
        {
            await ws.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        finally
        {
            sending.Release();
        }
        // Bounds the wait for the answer; a browser that stays silent for 30 seconds gives a
        // TimeoutException.
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    async Task ReadLoop()
    {
        var buffer = new byte[1 << 20];
        var text = new MemoryStream();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var r = await ws.ReceiveAsync(buffer, stop.Token);
                if (r.MessageType == WebSocketMessageType.Close) return;
                text.Write(buffer, 0, r.Count);
                // One message may come in several pieces, for instance when it is larger than the
                // 1 MiB buffer, so the pieces gather in text until the last one and are parsed
                // together.
                if (!r.EndOfMessage) continue;
                var node = JsonNode.Parse(text.ToArray());
                text.SetLength(0);
                // Events carry no id and are passed over; only answers to commands complete
                // something.
                if (node?["id"] is JsonNode idNode && pending.TryRemove(idNode.GetValue<int>(), out var done))
                {
                    // An error reply reaches the awaiting caller as an InvalidOperationException,
                    // the type that WaitForAsync catches in order to poll again.
                    if (node["error"] is JsonNode error) done.TrySetException(new InvalidOperationException(error.ToJsonString()));
                    else done.TrySetResult(node["result"]);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            // The browser is closing.
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        ws.Abort();
        // The loop must be finished before the socket and the token source it uses are disposed.
        // The empty continuation keeps a failure of the loop from being thrown out of disposal.
        if (reader != null) await reader.ContinueWith(_ => { }, TaskScheduler.Default);
        try
        {
            // The browser runs helper processes of its own, so the whole tree is killed, not just
            // the parent.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            // Already gone.
        }
        process.Dispose();
        ws.Dispose();
        stop.Dispose();
        // Deleted last, once the browser should no longer be writing to it; a folder that cannot
        // be removed is left behind without failing the test.
        try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

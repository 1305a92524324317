/*
 * Accepts loopback connections, parses one HTTP request from each, records it in Requests and lets
 * the Respond delegate write the answer. The constructor starts the listener and the accept loop,
 * so Port and Root can be used as soon as it returns. Each connection is served in its own task
 * and closed after the reply, and one cancellation source ends waiting accepts, reads and replies
 * on Dispose. A test sets Respond before its client connects if it wants something other than the
 * default 200 reply.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gyrodial.Tests.ui.http;

/// <summary>One request as a <see cref="RawServer"/> read it.</summary>
public sealed record RawRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>The URL-encoded form of the body.</summary>
    public Dictionary<string, string> Form() =>
        Text.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .ToDictionary(p => WebUtility.UrlDecode(p[0]), p => WebUtility.UrlDecode(p.Length > 1 ? p[1] : ""));
}

/// <summary>
/// A deliberately simple HTTP server on loopback that answers whatever the test scripts,
/// including what a good server never sends: slow replies, broken bodies, oversize bodies.
/// </summary>
public sealed class RawServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which Port reads back once the listener has
    /// started.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();

    /// <summary>
    /// Concurrent because serving tasks add to it while the test thread reads.
    /// </summary>
    public readonly ConcurrentQueue<RawRequest> Requests = new();

    /// <summary>Writes the reply to the stream; the connection closes after it.</summary>
    public Func<RawRequest, Stream, CancellationToken, Task> Respond = (_, s, t) => Reply(s, 200, "{\"code\":200}", t);

    public RawServer()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Root => $"http://127.0.0.1:{Port}/";

    /// <summary>A port nothing listens on.</summary>
    public static int ClosedPort()
    {
        // The number is read while the listener is still bound, then the listener is stopped so
        // that nothing accepts there.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static Task Reply(Stream s, int status, string body, CancellationToken t) =>
        Reply(s, status, Encoding.UTF8.GetBytes(body), "application/json", t);

    /// <summary>
    /// Without a length the client learns where the body ends from the connection closing. With it,
    /// the default body {"code":200} is announced as 12 bytes.
    /// </summary>
    public static async Task Reply(Stream s, int status, byte[] body, string type, CancellationToken t, bool withLength = true)
    {
        string head = $"HTTP/1.1 {status} X\r\nContent-Type: {type}\r\nConnection: close\r\n"
            + (withLength ? $"Content-Length: {body.Length}\r\n" : "") + "\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), t);
        await s.WriteAsync(body, t);
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose cancels the token and stops the listener, which makes a waiting accept
            // throw; that ends the loop quietly.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow reply on one connection does not hold up the next.
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream s = client.GetStream();
                RawRequest? request = await Read(s, stop.Token);
                if (request == null)
                    return;
                // Recorded before the reply is written, so a test can see the request while its
                // answer is still pending.
                Requests.Enqueue(request);
                await Respond(request, s, stop.Token);
                await s.FlushAsync(stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
            {
                // The client gave up (a time-out) or the test ended.
            }
        }
    }

    static async Task<RawRequest?> Read(Stream s, CancellationToken t)
    {
        // The head is read byte by byte so that reading stops right after the blank line and
        // leaves the body in the stream.
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await s.ReadAsync(one, t) == 0)
                return null;
            head.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] first = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => l.Split(':', 2))
            .ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
        int length = headers.TryGetValue("content-length", out string? n) ? int.Parse(n) : 0;
        var body = new byte[length];
        int read = 0;
        // One read may return fewer bytes than asked for, so reading goes on from where the last
        // one ended.
        while (read < length)
        {
            int got = await s.ReadAsync(body.AsMemory(read), t);
            if (got == 0)
                break;
            read += got;
        }
        return new RawRequest(first[0], first[1], headers, body);
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelled before the source is disposed, so that pending operations are told to stop.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}

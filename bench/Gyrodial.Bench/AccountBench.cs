/*
 * Starts a server in this process on an empty temporary folder and calls its routes through one
 * shared HttpClient. The sign-in and userinfo bodies are built and signed before the timed phases,
 * so those phases send ready bytes and carry little client work. Order matters: the sequential
 * sign-ins open the accounts and yield the tokens, and the userinfo bodies are made from those
 * tokens. The exit code depends on failed requests alone, so a ratio below the goal still returns
 * 0.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gyrodial.Server;

namespace Gyrodial.Bench;

/// <summary>The account apis on loopback, 32 concurrent clients: e-mail sign-ins per second (each
/// one a PBKDF2 check, deliberately slow), and an authorised "userinfo" against the static JSON
/// route, which shows what the token check costs.</summary>
public static class AccountBench
{
    /// <summary>
    /// Blocks until the asynchronous run is over. RunAsync disposes the server before it returns,
    /// so the store is no longer in use when the finally block deletes its folder. Lengths are
    /// clamped: 0 becomes one second per route, 500 becomes sixty.
    /// </summary>
    public static int Run(double seconds)
    {
        var duration = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, 60));
        var root = Directory.CreateTempSubdirectory("gyrodial-bench-accounts-").FullName;
        try
        {
            return RunAsync(root, duration).GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static async Task<int> RunAsync(string root, TimeSpan duration)
    {
        // The per-address limit would stop a benchmark from one address at once.
        await using var server = await GyrodialServer.StartAsync(new ServerSettings { DataDir = root, SignInsPerMinute = 1_000_000 });
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = ServerBench.Clients, UseProxy = false })
        {
            BaseAddress = server.BaseAddress,
            Timeout = TimeSpan.FromSeconds(30),
        };
        var logins = Enumerable.Range(0, ServerBench.Clients).Select(i => Form(
            "{\"mail\":\"bench" + i.ToString(CultureInfo.InvariantCulture) + "@example.org\",\"password\":\"" +
            Convert.ToBase64String(Encoding.UTF8.GetBytes("bench password " + i.ToString(CultureInfo.InvariantCulture))) + "\"}", i)).ToArray();

        // One account and one session per client; the first sign-in opens the account.
        var tokens = new string[ServerBench.Clients];
        // One at a time and in index order, because the userinfo bodies pair token i with uid
        // 100001 + i; concurrent sign-ins could hand out the uids in another order.
        for (var i = 0; i < tokens.Length; i++)
        {
            var reply = await Post(http, "login", logins[i]).ConfigureAwait(false);
            // The text searched for is 9 characters long, so this is the index of the token's
            // first character; the token ends before the next quote.
            var at = reply.IndexOf("\"token\":\"", StringComparison.Ordinal) + 9;
            tokens[i] = reply[at..reply.IndexOf('"', at)];
        }
        var infos = Enumerable.Range(0, ServerBench.Clients).Select(i => Form(
            "{\"uid\":\"" + (100001 + i).ToString(CultureInfo.InvariantCulture) + "\",\"token\":\"" + tokens[i] + "\"}", i)).ToArray();

        // Success is read from the code inside the reply's JSON, not from the HTTP status.
        Func<int, Task<bool>> login = async i => (await Post(http, "login", logins[i]).ConfigureAwait(false)).Contains("\"code\":200", StringComparison.Ordinal);
        Func<int, Task<bool>> userinfo = async i => (await Post(http, "userinfo", infos[i]).ConfigureAwait(false)).Contains("\"code\":200", StringComparison.Ordinal);
        Func<int, Task<bool>> health = async _ =>
        {
            using var resp = await http.GetAsync("health").ConfigureAwait(false);
            return resp.IsSuccessStatusCode && (await resp.Content.ReadAsByteArrayAsync().ConfigureAwait(false)).Length > 0;
        };

        // Two warm-up phases with their results dropped; login has already run once per client
        // above.
        await ServerBench.Phase(health, TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        await ServerBench.Phase(userinfo, TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        var signIns = await ServerBench.Phase(login, duration).ConfigureAwait(false);
        var stat = await ServerBench.Phase(health, duration).ConfigureAwait(false);
        var auth = await ServerBench.Phase(userinfo, duration).ConfigureAwait(false);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"accounts: {ServerBench.Clients} concurrent clients on loopback, {duration.TotalSeconds:F0} s per route, SQLite store, {Environment.ProcessorCount} cores"));
        Print("sign-ins (login, PBKDF2 210 000)", signIns);
        Print("static JSON (GET /health)", stat);
        Print("userinfo with a session token", auth);
        var ratio = auth.PerSecond / Math.Max(1e-9, stat.PerSecond);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio      {ratio:F2} (authorised userinfo / static, goal >= 0.50)"));
        return signIns.Failures + stat.Failures + auth.Failures == 0 ? 0 : 1;
    }

    private static void Print(string name, ServerBench.Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-34} {r.PerSecond,10:F0} req/s  p50 {r.P50Ms:F3} ms  p99 {r.P99Ms:F3} ms  ({r.Count} requests, {r.Failures} failed)"));

    private static async Task<string> Post(HttpClient http, string api, byte[] form)
    {
        // Disposed with each request, while the byte array under it is reused by the next one.
        using var content = new ByteArrayContent(form);
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var resp = await http.PostAsync("gyrodial/" + api + ".php", content).ConfigureAwait(false);
        return await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    /// <summary>The envelope of a request: the api's fields, the common ones, signed as the application signs.</summary>
    private static byte[] Form(string fields, int client)
    {
        // The closing brace is cut off so the common fields can follow: {"uid":"100001"} becomes
        // {"uid":"100001","app":... }. The fields must therefore be a non-empty JSON object ending
        // in its brace.
        var json = fields[..^1] + ",\"app\":\"com.tarnwick.gyrodial\",\"ver\":1023,\"channel\":\"MI\",\"lang\":\"zh_CN\",\"plat\":\"Android\"}";
        var receipt = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        var rand = (client * 97 % 9999).ToString(CultureInfo.InvariantCulture);
        var signing = string.Format(CultureInfo.InvariantCulture, ServerSettings.DefaultSignTemplate, receipt, rand);
        // Eight bytes from offset 4 of the 16-byte hash, which gives the middle 16 of its 32 hex
        // digits, in upper case.
        var sign = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(signing)), 4, 8);
        // Base64 may hold '+', which form decoding would turn into a space, so the receipt is
        // escaped; hex digits and decimals need no escaping.
        return Encoding.ASCII.GetBytes("receipt=" + Uri.EscapeDataString(receipt) + "&sign=" + sign + "&rand=" + rand);
    }
}

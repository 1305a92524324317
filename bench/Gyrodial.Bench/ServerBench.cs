/*
 * Starts an embedded server on a temporary data folder and drives two of its routes with the same
 * closed loop, so their rates can be compared within one process. Run owns the folder and blocks
 * on RunAsync, which prepares the signed forms, warms both routes and then hands each request
 * delegate to Phase. Phase runs the workers and reduces their timings to a Result, which Print
 * formats. The two routes are measured one after the other, since sharing the cores would distort
 * both figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gyrodial.Server;

namespace Gyrodial.Bench;

/// <summary>"config" through the envelope against the server's static JSON route (/health), each
/// with 32 concurrent clients on loopback for a bounded time. Prints requests per second, their
/// ratio and p50/p99 latency.</summary>
public static class ServerBench
{
    /// <summary>
    /// Sizes the worker count, the connection limit and the prepared forms together, so a worker's
    /// index always has a form and no worker waits for another's connection.
    /// </summary>
    internal const int Clients = 32;

    public static int Run(double seconds)
    {
        var duration = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, 60));
        var root = Directory.CreateTempSubdirectory("gyrodial-bench-server-").FullName;
        try
        {
            // Blocking here keeps the order: RunAsync disposes the server before its task
            // completes, and only then does the finally block delete the folder the server was
            // using.
            return RunAsync(root, duration).GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static async Task<int> RunAsync(string root, TimeSpan duration)
    {
        await using var server = await GyrodialServer.StartAsync(new ServerSettings { DataDir = root });
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, UseProxy = false })
        {
            BaseAddress = server.BaseAddress,
            Timeout = TimeSpan.FromSeconds(10),
        };
        // Built before any timing, so Base64 and MD5 work on the client side stays out of the
        // measured latencies.
        var forms = Enumerable.Range(0, Clients).Select(i => ConfigForm(i)).ToArray();

        Func<int, Task<bool>> config = async i =>
        {
            using var content = new ByteArrayContent(forms[i]);
            content.Headers.ContentType = new("application/x-www-form-urlencoded");
            using var resp = await http.PostAsync("gyrodial/config.php", content).ConfigureAwait(false);
            var body = await resp.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            // Searches the raw bytes instead of parsing JSON, which keeps client cost low; the
            // match needs the reply written without a space after the colon.
            return resp.IsSuccessStatusCode && body.AsSpan().IndexOf("\"code\":200"u8) >= 0;
        };
        Func<int, Task<bool>> health = async _ =>
        {
            using var resp = await http.GetAsync("health").ConfigureAwait(false);
            var body = await resp.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            return resp.IsSuccessStatusCode && body.Length > 0;
        };

        // Warm up both routes (JIT, connections), then measure each alone.
        await Phase(health, TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        await Phase(config, TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        var stat = await Phase(health, duration).ConfigureAwait(false);
        var env = await Phase(config, duration).ConfigureAwait(false);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server: {Clients} concurrent clients on loopback, {duration.TotalSeconds:F0} s per route, SQLite store, {Environment.ProcessorCount} cores"));
        Print("static JSON (GET /health)", stat);
        Print("config through the envelope", env);
        var ratio = env.PerSecond / Math.Max(1e-9, stat.PerSecond);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio      {ratio:F2} (config / static, goal >= 0.50)"));
        // The exit code reflects failed requests in the two measured phases only; missing the
        // ratio goal still returns 0.
        return env.Failures + stat.Failures == 0 ? 0 : 1;
    }

    private static void Print(string name, Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-30} {r.PerSecond,10:F0} req/s  p50 {r.P50Ms:F3} ms  p99 {r.P99Ms:F3} ms  ({r.Count} requests, {r.Failures} failed)"));

    private static byte[] ConfigForm(int client)
    {
        var json = "{\"guid\":\"bench-" + client.ToString(CultureInfo.InvariantCulture) +
                   "\",\"plat\":\"Android\",\"ver_config\":\"0\",\"ver_notice\":\"0\",\"ver_union\":\"0\"," +
                   "\"app\":\"com.tarnwick.gyrodial\",\"ver\":1023,\"channel\":\"MI\",\"lang\":\"zh_CN\"}";
        var receipt = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        var rand = (client * 97 % 9999).ToString(CultureInfo.InvariantCulture);
        var signing = string.Format(CultureInfo.InvariantCulture, ServerSettings.DefaultSignTemplate, receipt, rand);
        // Takes 8 bytes from offset 4, giving 16 uppercase hex digits, the same slice
        // LoadClient.Sign cuts as characters 8 to 23.
        var sign = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(signing)), 4, 8);
        // The signature covers the unescaped receipt; escaping is needed because a Base64 "+"
        // would be read as a space in a form.
        return Encoding.ASCII.GetBytes("receipt=" + Uri.EscapeDataString(receipt) + "&sign=" + sign + "&rand=" + rand);
    }

    internal readonly record struct Result(long Count, int Failures, double PerSecond, double P50Ms, double P99Ms);

    /// <summary>
    /// Each worker sends its next request only after the last one finished. The deadline is checked
    /// between requests, so the final ones may overrun it; the rate therefore divides by the time
    /// elapsed once all workers are done.
    /// </summary>
    internal static async Task<Result> Phase(Func<int, Task<bool>> request, TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        var latencies = new List<double>[Clients];
        var failures = new int[Clients];
        var workers = Enumerable.Range(0, Clients).Select(i => Task.Run(async () =>
        {
            // Each worker writes only its own slot here and in failures, so no lock is needed; the
            // large initial capacity puts off regrowth during the measurement.
            var mine = latencies[i] = new List<double>(1 << 16);
            while (clock.Elapsed < duration)
            {
                var start = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await request(i).ConfigureAwait(false);
                }
                catch (HttpRequestException)
                {
                    // A failed request still adds its latency and counts towards the rate. Other
                    // exception types leave the worker and surface at Task.WhenAll.
                    ok = false;
                }
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (!ok) failures[i]++;
            }
        })).ToArray();
        await Task.WhenAll(workers).ConfigureAwait(false);
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        // Picks by rank without interpolation: with 10 sorted values, p50 reads index 5 and p99
        // index 9. The Min keeps p = 1 inside the array.
        double Pct(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
        return new Result(all.Length, failures.Sum(), all.Length / elapsed, Pct(0.50), Pct(0.99));
    }
}

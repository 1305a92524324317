/*
 * Runs the same measurement once per store: start a server on an empty store, fill its posts table
 * directly through the database driver, then time the topic page and the health route over HTTP.
 * Run owns what each pass leaves behind, a temporary folder and for PostgreSQL a database of its
 * own, and removes it even when the pass throws. RunAsync returns the number of failed requests,
 * and Run turns the sum into an exit code of 0 or 1; the ratio and p99 goals are only printed.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Gyrodial.Server;
using Gyrodial.Server.Community;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Gyrodial.Bench;

/// <summary>
/// The public topic page (10 rows) with a million topics in the store, on SQLite and, when
/// GYRODIAL_BENCH_POSTGRES names a cluster (a user that may create databases), on PostgreSQL:
/// 32 concurrent clients on loopback for a bounded time, against the static JSON route. The
/// seeding is done before and is not timed. Half the clients ask for the first page, half for a
/// page deep in the list (by its cursor).
/// </summary>
public static class CommunityBench
{
    /// <summary>
    /// Also sets the time span of the seeded rows and the depth of the cursors, since both are
    /// computed from it.
    /// </summary>
    public const int Topics = 1_000_000;
    public const string PostgresVariable = "GYRODIAL_BENCH_POSTGRES";

    public static int Run(double seconds)
    {
        var duration = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, 60));
        int failures = 0;
        var root = Directory.CreateTempSubdirectory("gyrodial-bench-community-").FullName;
        try
        {
            failures += RunAsync("SQLite", new ServerSettings { DataDir = root }, duration).GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(root, true);
        }
        var pg = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrEmpty(pg))
        {
            Console.WriteLine($"community: PostgreSQL skipped ({PostgresVariable} is not set)");
            return failures == 0 ? 0 : 1;
        }
        // Lower-case letters, digits and underscores only, so the name can stand unquoted in the
        // SQL and still match the Database setting below, as PostgreSQL folds unquoted names to
        // lower case.
        var name = "gyrodial_bench_" + Guid.NewGuid().ToString("N")[..10];
        using (var admin = new NpgsqlConnection(pg))
        {
            admin.Open();
            admin.Execute($"CREATE DATABASE {name}");
        }
        var pgRoot = Directory.CreateTempSubdirectory("gyrodial-bench-community-pg-").FullName;
        try
        {
            var conn = new NpgsqlConnectionStringBuilder(pg) { Database = name, MaxPoolSize = 64 }.ConnectionString;
            failures += RunAsync("PostgreSQL", new ServerSettings { DataDir = pgRoot, Db = "postgres:" + conn }, duration).GetAwaiter().GetResult();
        }
        finally
        {
            // A database cannot be dropped while sessions are open on it. Idle pooled connections
            // are closed first, FORCE ends those that remain, and the drop is sent from the
            // database named in the variable, not from the one being dropped.
            NpgsqlConnection.ClearAllPools();
            using var admin = new NpgsqlConnection(pg);
            admin.Open();
            admin.Execute($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
            Directory.Delete(pgRoot, true);
        }
        return failures == 0 ? 0 : 1;
    }

    static async Task<int> RunAsync(string store, ServerSettings settings, TimeSpan duration)
    {
        // Topics lie 1000 µs apart, so a million of them span 1000 seconds and the last falls on
        // the present moment, with none in the future.
        long baseUs = PostTime.NowUs() - Topics * 1000L;
        // Must come before the seeding, which inserts into a posts table it does not create.
        await using var server = await GyrodialServer.StartAsync(settings).ConfigureAwait(false);
        var seeding = System.Diagnostics.Stopwatch.StartNew();
        await SeedAsync(server, settings, baseUs).ConfigureAwait(false);
        seeding.Stop();

        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = ServerBench.Clients, UseProxy = false })
        {
            BaseAddress = server.BaseAddress,
            Timeout = TimeSpan.FromSeconds(10),
        };
        var forms = Enumerable.Range(0, ServerBench.Clients).Select(i =>
        {
            // Odd clients start at i/32 of the time span. Client 1 gets 999,999,000 / 32 =
            // 31,249,968 µs after the base, between topics 31,249 and 31,250; client 31 lands just
            // after topic 968,749. That leaves over 31,000 topics on either side of each cursor.
            // The cast to long is needed because the product passes the range of int from client 3
            // on.
            var cursor = i % 2 == 0 ? "" : ",\"iid\":\"" + PostTime.Text(baseUs + (long)(Topics - 1) * 1000 * i / ServerBench.Clients) + "\"";
            return Form("{\"act\":\"public\",\"page\":-1,\"cnt\":10" + cursor + ",\"app\":\"com.tarnwick.gyrodial\",\"ver\":1023,\"channel\":\"MI\",\"lang\":\"zh_CN\",\"plat\":\"Android\"}", i);
        }).ToArray();
        // Split returns one piece more than there are matches, so ten rows make eleven pieces. A
        // short or empty page counts as a failure instead of passing for a fast answer.
        Func<int, Task<bool>> page = async i =>
        {
            using var content = new ByteArrayContent(forms[i]);
            content.Headers.ContentType = new("application/x-www-form-urlencoded");
            using var resp = await http.PostAsync("gyrodial/topic.php", content).ConfigureAwait(false);
            var body = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
            // A full page: ten rows.
            return resp.IsSuccessStatusCode && body.Contains("\"code\":200", StringComparison.Ordinal)
                && body.Split("\"priority\":").Length - 1 == 10;
        };
        Func<int, Task<bool>> health = async _ =>
        {
            using var resp = await http.GetAsync("health").ConfigureAwait(false);
            return resp.IsSuccessStatusCode && (await resp.Content.ReadAsByteArrayAsync().ConfigureAwait(false)).Length > 0;
        };

        // Warm-up for both routes, results dropped.
        await ServerBench.Phase(health, TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        await ServerBench.Phase(page, TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        var stat = await ServerBench.Phase(health, duration).ConfigureAwait(false);
        var list = await ServerBench.Phase(page, duration).ConfigureAwait(false);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"community ({store}): {Topics:N0} topics (seeded in {seeding.Elapsed.TotalSeconds:F1} s, not timed), {ServerBench.Clients} clients, {duration.TotalSeconds:F0} s per route, {Environment.ProcessorCount} cores"));
        Print("static JSON (GET /health)", stat);
        Print("topic public page (10 rows)", list);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  ratio      {list.PerSecond / Math.Max(1e-9, stat.PerSecond):F2} (topic / static, goal >= 0.50); p99 goal < 10 ms"));
        return list.Failures + stat.Failures;
    }

    /// <summary>
    /// Both branches must write the same rows, or the two stores are not comparable: id and tid
    /// equal to i, rid 0, uids spread over 100001 to 101000, and priority -10 on each hundredth
    /// row.
    /// </summary>
    static async Task SeedAsync(GyrodialServer server, ServerSettings settings, long baseUs)
    {
        if (settings.Db is { } db && db.StartsWith("postgres:", StringComparison.Ordinal))
        {
            await using var conn = new NpgsqlConnection(db["postgres:".Length..]);
            await conn.OpenAsync().ConfigureAwait(false);
            // Binary COPY converts nothing: values must follow the column list in order and have
            // the column's exact width. Hence 0L rather than 0 for rid, while priority is sent as
            // an int.
            await using (var copy = await conn.BeginBinaryImportAsync(
                "COPY posts (id, tid, rid, uid, message, image, priority, created_us) FROM STDIN (FORMAT BINARY)").ConfigureAwait(false))
            {
                for (long i = 1; i <= Topics; i++)
                {
                    await copy.StartRowAsync().ConfigureAwait(false);
                    await copy.WriteAsync(i).ConfigureAwait(false);
                    await copy.WriteAsync(i).ConfigureAwait(false);
                    await copy.WriteAsync(0L).ConfigureAwait(false);
                    await copy.WriteAsync(100001 + i % 1000).ConfigureAwait(false);
                    await copy.WriteAsync(Message(i)).ConfigureAwait(false);
                    await copy.WriteAsync(Image(i)).ConfigureAwait(false);
                    await copy.WriteAsync(i % 100 == 0 ? -10 : 0).ConfigureAwait(false);
                    await copy.WriteAsync(baseUs + i * 1000).ConfigureAwait(false);
                }
                // Without this call, disposing the importer cancels the COPY and no row is kept.
                // The connection is free for the next command only after the importer is disposed.
                await copy.CompleteAsync().ConfigureAwait(false);
            }
            // Rows copied with explicit ids do not advance the sequence, so it is moved to the
            // last one and the next generated id is 1,000,001. ANALYZE gives the planner
            // statistics for the filled table.
            await conn.ExecuteAsync($"SELECT setval(pg_get_serial_sequence('posts', 'id'), {Topics}); ANALYZE posts").ConfigureAwait(false);
            return;
        }
        var file = Path.Combine(settings.ResolveDataDir(), "gyrodial.db");
        // Unpooled, so disposing the connection really closes the database file before its folder
        // is deleted.
        await using var sqlite = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        await sqlite.OpenAsync().ConfigureAwait(false);
        // One transaction for all rows; otherwise SQLite would commit each insert separately,
        // which is far slower.
        await using var tx = (SqliteTransaction)await sqlite.BeginTransactionAsync().ConfigureAwait(false);
        await using var cmd = sqlite.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO posts (id, tid, rid, uid, message, image, priority, created_us) VALUES ($id, $id, 0, $uid, $m, $img, $p, $us)";
        var id = cmd.Parameters.Add("$id", SqliteType.Integer);
        var uid = cmd.Parameters.Add("$uid", SqliteType.Integer);
        var m = cmd.Parameters.Add("$m", SqliteType.Text);
        var img = cmd.Parameters.Add("$img", SqliteType.Text);
        var p = cmd.Parameters.Add("$p", SqliteType.Integer);
        var us = cmd.Parameters.Add("$us", SqliteType.Integer);
        cmd.Prepare();
        for (long i = 1; i <= Topics; i++)
        {
            id.Value = i;
            uid.Value = 100001 + i % 1000;
            m.Value = Message(i);
            img.Value = Image(i);
            p.Value = i % 100 == 0 ? -10 : 0;
            us.Value = baseUs + i * 1000;
            await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        await tx.CommitAsync().ConfigureAwait(false);
        await sqlite.ExecuteAsync("ANALYZE posts").ConfigureAwait(false);
    }

    static string Message(long i) => "罗盘读数讨论 #" + i.ToString(CultureInfo.InvariantCulture) + "：东南向的房子，兼向怎么看？";

    /// <summary>
    /// The folder repeats the uid formula of the seeding, so change them together. Topic 255 gives
    /// community/100256/ and a name of 30 zeros followed by ff.
    /// </summary>
    static string Image(long i) => "community/" + (100001 + i % 1000).ToString(CultureInfo.InvariantCulture) + "/" + i.ToString("x32", CultureInfo.InvariantCulture) + ".png";

    static void Print(string name, ServerBench.Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-30} {r.PerSecond,10:F0} req/s  p50 {r.P50Ms:F3} ms  p99 {r.P99Ms:F3} ms  ({r.Count} requests, {r.Failures} failed)"));

    /// <summary>
    /// Takes the complete JSON, common fields included, and signs it; client only varies rand, from
    /// 0 for client 0 to 3007 for client 31.
    /// </summary>
    static byte[] Form(string json, int client)
    {
        var receipt = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        var rand = (client * 97 % 9999).ToString(CultureInfo.InvariantCulture);
        var signing = string.Format(CultureInfo.InvariantCulture, ServerSettings.DefaultSignTemplate, receipt, rand);
        var sign = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(signing)), 4, 8);
        return Encoding.ASCII.GetBytes("receipt=" + Uri.EscapeDataString(receipt) + "&sign=" + sign + "&rand=" + rand);
    }
}

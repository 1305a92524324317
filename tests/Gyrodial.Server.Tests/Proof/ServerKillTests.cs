using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Dapper;
using Gyrodial.Load;
using Gyrodial.Server.Storage;
using Npgsql;

namespace Gyrodial.Server.Tests.Proof;

/// <summary>The standalone server killed with SIGKILL at random moments during a stream of
/// sign-ups, again and again over one store. At each restart the store opens, holds no
/// half-written record, and every acknowledged sign-up is there with its session.</summary>
public abstract class ServerKillTests(string store)
{
    private const int Kills = 50;
    private const int Streams = 6;
    private static readonly Dictionary<string, string> Env = new() { ["GYRODIAL_SignInsPerMinute"] = "1000000" };

    private sealed record Ack(string Mail, string Uid, string Token);

    [Fact]
    public async Task Killed_servers_lose_no_acknowledged_sign_up_and_leave_nothing_half_written()
    {
        var root = Directory.CreateTempSubdirectory("gyrodial-kill-").FullName;
        var dataDir = Path.Combine(root, "data");
        string? pgDb = null;
        var db = "sqlite:gyrodial.db";
        if (store == Store.Postgres)
        {
            pgDb = "gyrodial_kill_" + Guid.NewGuid().ToString("N")[..12];
            await using (var admin = new NpgsqlConnection(Store.PostgresAdmin))
                await admin.ExecuteAsync($"CREATE DATABASE {pgDb}");
            db = "postgres:" + new NpgsqlConnectionStringBuilder(Store.PostgresAdmin) { Database = pgDb }.ConnectionString;
        }
        var seed = Environment.TickCount;
        var rnd = new Random(seed);
        var acked = new ConcurrentBag<Ack>();
        var serial = 0;
        try
        {
            for (var kill = 0; kill < Kills; kill++)
            {
                await using var server = await ServerProcess.StartAsync(dataDir, db, Env);
                using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(20) };
                var client = new LoadClient(http, ServerSettings.DefaultSignTemplate);
                // What the last run acknowledged is all there after the kill, with a sample of the older.
                foreach (var a in acked.OrderBy(_ => rnd.Next()).Take(8))
                    await AssertSignedIn(client, a, $"seed {seed}, restart {kill}");

                using var stop = new CancellationTokenSource();
                var streams = Enumerable.Range(0, Streams).Select(_ => Task.Run(async () =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        var mail = $"kill{Interlocked.Increment(ref serial)}@example.org";
                        var answer = await client.PostAsync("login", new JsonObject { ["mail"] = mail, ["password"] = LoadClient.B64("kill password") }, CancellationToken.None);
                        if (answer.Failure is null)
                            acked.Add(new Ack(mail, answer.Reply!["uid"]!.ToString(), answer.Reply["token"]!.ToString()));
                        else if (answer.Reply is not null)
                            Assert.Fail($"seed {seed}: a sign-up was refused: {answer.Failure}");
                        else
                            return;   // the server is gone
                    }
                })).ToArray();
                await Task.Delay(rnd.Next(20, 400));
                await server.KillAsync();
                await stop.CancelAsync();
                await Task.WhenAll(streams);

                await AssertWhole(dataDir, db, $"seed {seed}, kill {kill}");
            }

            await using (var last = await ServerProcess.StartAsync(dataDir, db, Env))
            {
                using var http = new HttpClient { BaseAddress = last.Address, Timeout = TimeSpan.FromSeconds(20) };
                var client = new LoadClient(http, ServerSettings.DefaultSignTemplate);
                foreach (var a in acked)
                    await AssertSignedIn(client, a, $"seed {seed}, at the end");
            }
            Assert.True(acked.Count >= Kills, $"only {acked.Count} sign-ups were acknowledged in {Kills} runs");
            Assert.Equal(acked.Count, acked.Select(a => a.Uid).Distinct().Count());
        }
        finally
        {
            if (pgDb is not null)
            {
                NpgsqlConnection.ClearAllPools();
                await using var admin = new NpgsqlConnection(Store.PostgresAdmin);
                await admin.ExecuteAsync($"DROP DATABASE IF EXISTS {pgDb} WITH (FORCE)");
            }
            Directory.Delete(root, recursive: true);
        }
    }

    private static async Task AssertSignedIn(LoadClient client, Ack a, string where)
    {
        var r = await client.PostAsync("userinfo", new JsonObject { ["uid"] = a.Uid, ["token"] = a.Token }, CancellationToken.None);
        Assert.True(r.Failure is null, $"{where}: acknowledged sign-up {a.Mail} (#{a.Uid}) answers {r.Failure}");
        Assert.Equal(a.Uid, r.Reply!["user"]?["uid"]?.ToString());
    }

    /// <summary>No account without its password, no session without its account, no address twice.</summary>
    private static async Task AssertWhole(string dataDir, string db, string where)
    {
        await using var store = await Database.OpenAsync(DbTarget.Parse(db, dataDir), default);
        await using var conn = await store.OpenConnectionAsync();
        if (store.Kind == DbKind.Sqlite)
            Assert.Equal("ok", await conn.ExecuteScalarAsync<string>("PRAGMA integrity_check"));
        Assert.True(0 == await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts WHERE mail IS NOT NULL AND password_hash IS NULL AND cancelled = 0"),
            $"{where}: an e-mail account without its password");
        Assert.True(0 == await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM sessions s WHERE NOT EXISTS (SELECT 1 FROM accounts a WHERE a.uid = s.uid)"),
            $"{where}: a session without its account");
        Assert.True(0 == await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM (SELECT mail FROM accounts WHERE mail IS NOT NULL GROUP BY mail HAVING COUNT(*) > 1) d"),
            $"{where}: an address held twice");
    }
}

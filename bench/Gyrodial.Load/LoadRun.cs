/*
 * Runs one load from set-up to clean-up. RunAsync prepares a temporary folder and, unless an
 * address is given, a new database and a child server, then passes the address to LoadAsync.
 * LoadAsync signs the users up, lets each one loop over the weighted actions of LoadMix until the
 * time is up, and ends with StoreCheck, which needs the sessions and markers the loops left in the
 * LoadUser objects. The clients share one LoadClient and one table of ApiStats, while each has its
 * own random generator. Whatever RunAsync created is removed again in its finally block, even
 * after a failure or a cancellation.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Npgsql;

namespace Gyrodial.Load;

/// <summary>A load run: a standalone server over a fresh store (unless one is given), N clients each
/// signed up with its own account running the weighted mix until the time is up, then the store check.</summary>
public static class LoadRun
{
    public static async Task<LoadReport> RunAsync(LoadOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var root = Directory.CreateTempSubdirectory("gyrodial-load-").FullName;
        string? pgDb = null;
        string? pgAdmin = null;
        ServerProcess? server = null;
        try
        {
            var address = options.Server;
            // With a given server nothing is started or created, so options.Store goes unused and
            // the clean-up has only the folder to delete.
            if (address is null)
            {
                var db = "sqlite:gyrodial.db";
                if (options.Store.StartsWith("postgres:", StringComparison.Ordinal))
                {
                    pgAdmin = options.Store["postgres:".Length..];
                    // A database name cannot be sent as an SQL parameter, so it is joined into the
                    // statement. Built from a fixed prefix and 12 hexadecimal digits, it needs no
                    // quoting.
                    pgDb = "gyrodial_load_" + Guid.NewGuid().ToString("N")[..12];
                    await using (var admin = new NpgsqlConnection(pgAdmin))
                    {
                        await admin.OpenAsync(ct).ConfigureAwait(false);
                        await using var create = new NpgsqlCommand("CREATE DATABASE " + pgDb, admin);
                        await create.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
                    }
                    // Same host and login as the admin connection, but pointed at the new
                    // database.
                    db = "postgres:" + new NpgsqlConnectionStringBuilder(pgAdmin) { Database = pgDb, MaxPoolSize = 100 }.ConnectionString;
                }
                // One loopback address signs every client up, so its per-address limit is lifted. Posts are
                // shown at once, so replies have topics to go to and the store check sees every post listed.
                server = await ServerProcess.StartAsync(Path.Combine(root, "data"), db, new Dictionary<string, string>
                {
                    ["GYRODIAL_SignInsPerMinute"] = "1000000",
                    ["GYRODIAL_Signing__Template"] = options.SignTemplate,
                    ["GYRODIAL_ApprovePosts"] = "true",
                }).ConfigureAwait(false);
                address = server.Address;
            }
            // The await matters: returning the bare task would run the finally block, and stop the
            // server, while the load was still going.
            return await LoadAsync(address, options, pgDb is null ? (options.Server is null ? "SQLite" : address.ToString()) : "PostgreSQL", ct).ConfigureAwait(false);
        }
        finally
        {
            // The server goes first, because it holds the database connections and the files in
            // the folder that are removed next.
            if (server is not null)
                await server.DisposeAsync().ConfigureAwait(false);
            if (pgDb is not null && pgAdmin is not null)
            {
                NpgsqlConnection.ClearAllPools();
                await using var admin = new NpgsqlConnection(pgAdmin);
                // No cancellation here, so a cancelled run still drops its database.
                await admin.OpenAsync(CancellationToken.None).ConfigureAwait(false);
                // IF EXISTS covers a CREATE that failed after the name was chosen; FORCE ends
                // sessions that are still open and would block the drop.
                await using var drop = new NpgsqlCommand("DROP DATABASE IF EXISTS " + pgDb + " WITH (FORCE)", admin);
                await drop.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false);
            }
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static async Task<LoadReport> LoadAsync(Uri address, LoadOptions options, string storeName, CancellationToken ct)
    {
        // One connection per client, so requests do not queue inside the HTTP handler and inflate
        // the measured times. The handler rejects a limit below 1.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Math.Max(options.Clients, 1), UseProxy = false })
        {
            BaseAddress = address,
            Timeout = TimeSpan.FromSeconds(30),
        };
        var client = new LoadClient(http, options.SignTemplate);
        // Makes the mail addresses new for each run, so a server that is used twice creates fresh
        // accounts instead of meeting the old ones.
        var run = Guid.NewGuid().ToString("N")[..8];
        var users = Enumerable.Range(0, options.Clients)
            .Select(i => new LoadUser(i, $"load{i.ToString(CultureInfo.InvariantCulture)}-{run}@example.org", "load password " + i.ToString(CultureInfo.InvariantCulture)))
            .ToList();
        // The keys are fixed before the clients start, so they can look entries up at the same
        // time without a lock.
        var apis = LoadMix.Actions.ToDictionary(a => a.Name, _ => new ApiStats(), StringComparer.Ordinal);
        var report = new LoadReport { Store = storeName, Clients = options.Clients, Apis = apis };

        // Each client opens its own account: the first e-mail sign-in creates it.
        await Parallel.ForEachAsync(users, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount, CancellationToken = ct }, async (u, token) =>
        {
            var a = await client.PostAsync("login", new JsonObject { ["mail"] = u.Mail, ["password"] = LoadClient.B64(u.Password) }, token).ConfigureAwait(false);
            report.SignUps.Add(a);
            // A failed sign-up leaves Uid empty; the user still runs the mix, but StoreCheck skips
            // it.
            u.Uid = a.Reply?["uid"]?.ToString() ?? "";
            u.Token = a.Reply?["token"]?.ToString() ?? "";
        }).ConfigureAwait(false);

        var clock = Stopwatch.StartNew();
        var deadline = options.Duration;
        var master = new Random(options.Seed);
        // Drawn in user order on one thread, since Random is not thread-safe. A client's seed thus
        // depends only on options.Seed and its index, not on task scheduling.
        var seeds = users.Select(_ => master.Next()).ToArray();
        await Task.WhenAll(users.Select(u => Task.Run(async () =>
        {
            var rnd = new Random(seeds[u.Index]);
            // The time is checked only between actions, so the last ones may end after the
            // deadline; elapsed is read after all have finished and includes them.
            while (clock.Elapsed < deadline && !ct.IsCancellationRequested)
            {
                // Rebuilt on each turn, because any client may have just marked an api as not
                // available.
                var live = LoadMix.Actions.Where(a => !apis[a.Name].NotAvailable).ToList();
                var pick = rnd.Next(live.Sum(a => a.Weight));
                // Subtracts weights until the number turns negative, which gives each action a
                // share equal to its weight. With all actions live, 15 passes "config" (15 - 12 =
                // 3) and stops at "resource" (3 - 6 = -3).
                var action = live.First(a => (pick -= a.Weight) < 0);
                var answer = await action.Run(client, u, rnd, ct).ConfigureAwait(false);
                if (answer.NotAvailable)
                    apis[action.Name].NotAvailable = true;
                else
                    apis[action.Name].Add(answer);
            }
        }, ct))).ConfigureAwait(false);
        var elapsed = clock.Elapsed;

        report.Elapsed = elapsed;
        await StoreCheck.RunAsync(client, users, report, ct).ConfigureAwait(false);
        return report;
    }
}

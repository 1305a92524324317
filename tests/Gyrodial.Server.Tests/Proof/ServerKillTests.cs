/*
 * Starts the server process over one data folder and store, lets concurrent streams sign up and
 * post, kills it, and repeats. The streams put into shared bags only what the server acknowledged,
 * and the later checks go from those bags to the store. A round begins with the checks that need a
 * running server and a swept folder, and ends with AssertWhole on what the kill left. A last start
 * then checks all the acknowledgements instead of a sample. The subclass names the store.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Dapper;
using Gyrodial.Load;
using Gyrodial.Server.Storage;
using Npgsql;
using Xunit.Abstractions;

namespace Gyrodial.Server.Tests.Proof;

/// <summary>The standalone server killed with SIGKILL at random moments during a stream of
/// sign-ups and of posts with pictures (prepush, the upload, push), again and again over one store.
/// At each restart the store opens, holds no half-written record (no post without its picture,
/// no picture file without its record, no account without its password), and every
/// acknowledged sign-up and post is there, once, with its picture served.</summary>
public abstract class ServerKillTests(string store, ITestOutputHelper output)
{
    /// <summary>
    /// Also sets the floors at the end: at least 50 acknowledged sign-ups and 50 / 2 = 25 posts, so
    /// a run that hardly wrote cannot pass.
    /// </summary>
    private const int Kills = 50;
    private const int Streams = 6;
    /// <summary>
    /// Handed to each server start. The streams sign up far faster than people do, and a refused
    /// sign-up fails the test.
    /// </summary>
    private static readonly Dictionary<string, string> Env = new() { ["GYRODIAL_SignInsPerMinute"] = "1000000" };

    /// <summary>
    /// Recorded only after a reply without failure. The token is kept so that later rounds can show
    /// that the session survived too, with no new sign-in.
    /// </summary>
    private sealed record Ack(string Mail, string Uid, string Token);

    /// <summary>
    /// Marker is the post's unique text, by which AssertPostsOnce finds its rows without relying on
    /// the id.
    /// </summary>
    private sealed record AckedPost(string Id, string Image, string Marker);

    [Fact]
    public async Task Killed_servers_lose_no_acknowledged_write_and_leave_nothing_half_written()
    {
        var root = Directory.CreateTempSubdirectory("gyrodial-kill-").FullName;
        // The same folder serves all rounds, so each start has to cope with what the kill before
        // it left behind.
        var dataDir = Path.Combine(root, "data");
        string? pgDb = null;
        var db = "sqlite:gyrodial.db";
        // For SQLite pgDb stays null, which tells the finally block that there is no database to
        // drop.
        if (store == Store.Postgres)
        {
            (pgDb, db) = await Store.CreatePostgresAsync("gyrodial_kill_");
        }
        // The seed repeats the samples and the kill delays, but not how the streams and the server
        // process interleave.
        var seed = Environment.TickCount;
        var rnd = new Random(seed);
        var acked = new ConcurrentBag<Ack>();
        var posts = new ConcurrentBag<AckedPost>();
        // Shared by the streams and not reset between rounds, so each sign-up uses a new address:
        // kill1, kill2 and so on.
        var serial = 0;
        try
        {
            for (var kill = 0; kill < Kills; kill++)
            {
                await using var server = await ServerProcess.StartAsync(dataDir, db, Env);
                using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(20) };
                var client = new LoadClient(http, ServerSettings.DefaultSignTemplate);
                var where = $"seed {seed}, restart {kill}";
                // Has to run before the streams start: an upload in progress would look like a
                // stray file.
                await AssertNoStrayFiles(dataDir, db, where);
                // What the last run acknowledged is all there after the kill, with a sample of the older.
                foreach (var a in acked.OrderBy(_ => rnd.Next()).Take(8))
                    await AssertSignedIn(client, a, where);
                foreach (var p in posts.OrderBy(_ => rnd.Next()).Take(8))
                    await AssertPictureServed(http, p, where);

                // Ends the loops only between steps. The requests themselves take
                // CancellationToken.None, so one in flight ends with a reply or a broken
                // connection.
                using var stop = new CancellationTokenSource();
                // Each stream alternates: step 0 signs up, step 1 posts as that account, step 2
                // signs up another, and so on. A failed assertion in here stays in its task until
                // Task.WhenAll rethrows it.
                var streams = Enumerable.Range(0, Streams).Select(_ => Task.Run(async () =>
                {
                    Ack? poster = null;
                    for (var step = 0; !stop.IsCancellationRequested; step++)
                    {
                        if (poster is null || step % 2 == 0)
                        {
                            var mail = $"kill{Interlocked.Increment(ref serial)}@example.org";
                            var answer = await client.PostAsync("login", new JsonObject { ["mail"] = mail, ["password"] = LoadClient.B64("kill password") }, CancellationToken.None);
                            // Three outcomes: no failure is an acknowledgement; a failure with a
                            // reply is a refusal and fails the test; no reply means the server
                            // died. In the last case the account may still have been stored, which
                            // is why the checks never object to unacknowledged records.
                            if (answer.Failure is null)
                            {
                                poster = new Ack(mail, answer.Reply!["uid"]!.ToString(), answer.Reply["token"]!.ToString());
                                acked.Add(poster);
                            }
                            else if (answer.Reply is not null)
                                Assert.Fail($"seed {seed}: a sign-up was refused: {answer.Failure}");
                            else
                                return;   // the server is gone
                        }
                        else if (!await Post(client, poster, posts, seed))
                            return;
                    }
                })).ToArray();
                // The random moment counts from the run's first acknowledged post: a slow machine then still
                // kills a server in the middle of its writes rather than while it is still starting.
                var postsBefore = posts.Count;
                var started = Stopwatch.StartNew();
                // The wait also ends after 20 seconds or once all streams have ended, so a round
                // in which nothing gets posted moves on to report its error instead of hanging.
                while (posts.Count == postsBefore && started.Elapsed < TimeSpan.FromSeconds(20) && !streams.All(t => t.IsCompleted))
                    await Task.Delay(5);
                // Waits 20 to 399 ms more, so the kill can fall in a sign-up, a prepush, an upload
                // or a push.
                await Task.Delay(rnd.Next(20, 400));
                // The kill comes before the cancel. The other way round, the streams could finish
                // their requests first and the kill would interrupt no write.
                await server.KillAsync();
                await stop.CancelAsync();
                // After this the bags no longer grow, and failures inside the streams surface.
                await Task.WhenAll(streams);

                // Looks at the store before the next start can sweep it. Stray files are allowed
                // at this point, so only the next round checks for them.
                await AssertWhole(dataDir, db, $"seed {seed}, kill {kill}");
            }

            await using (var last = await ServerProcess.StartAsync(dataDir, db, Env))
            {
                using var http = new HttpClient { BaseAddress = last.Address, Timeout = TimeSpan.FromSeconds(20) };
                var client = new LoadClient(http, ServerSettings.DefaultSignTemplate);
                await AssertNoStrayFiles(dataDir, db, $"seed {seed}, at the end");
                foreach (var a in acked)
                    await AssertSignedIn(client, a, $"seed {seed}, at the end");
                foreach (var p in posts)
                    await AssertPictureServed(http, p, $"seed {seed}, at the end");
            }
            await AssertWhole(dataDir, db, $"seed {seed}, at the end");
            await AssertPostsOnce(dataDir, db, posts, $"seed {seed}, at the end");
            Assert.True(acked.Count >= Kills, $"only {acked.Count} sign-ups were acknowledged in {Kills} runs");
            Assert.True(posts.Count >= Kills / 2, $"only {posts.Count} posts were acknowledged in {Kills} runs");
            // An account number given out again after a restart would make the distinct count
            // smaller.
            Assert.Equal(acked.Count, acked.Select(a => a.Uid).Distinct().Count());
            output.WriteLine($"kill {store}: {Kills} kills, {acked.Count} sign-ups and {posts.Count} posts with pictures acknowledged, none lost or torn");
        }
        finally
        {
            if (pgDb is not null)
                await Store.DropPostgresAsync(pgDb);
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>One post with a picture, as the application sends it; false once the server is gone.</summary>
    private static async Task<bool> Post(LoadClient client, Ack u, ConcurrentBag<AckedPost> posts, int seed)
    {
        // Prepush hands out the picture's key, the upload stores the bytes under it, and push
        // makes the post that refers to it. A server lost on the way leaves at most a picture
        // without a post, which AssertWhole accepts.
        var pre = await client.PostAsync("prepush", new JsonObject { ["uid"] = u.Uid, ["token"] = u.Token, ["act"] = "post" }, CancellationToken.None);
        if (pre.Reply is null)
            return false;
        Assert.True(pre.Failure is null, $"seed {seed}: prepush was refused: {pre.Failure}");
        var image = pre.Reply["image"]!.ToString();
        // Null means stored; otherwise the text tells what failed, and "code" in it marks an
        // answer from the server.
        var upload = await client.PutObjectAsync(image, LoadMix.SmallPicture, u.Token, CancellationToken.None);
        if (upload is not null)
        {
            // Only a connection that died may fail here; a refusal of a fresh key is a fault.
            Assert.False(upload.Contains("code", StringComparison.Ordinal), $"seed {seed}: the upload was refused: {upload}");
            return false;
        }
        // Sent as Base64 but looked up later as plain text, so the check also relies on the server
        // storing the decoded message.
        var marker = "kill post " + Guid.NewGuid().ToString("N");
        var push = await client.PostAsync("push", new JsonObject
        {
            ["uid"] = u.Uid, ["token"] = u.Token, ["act"] = "post", ["image"] = image, ["message"] = LoadClient.B64(marker),
        }, CancellationToken.None);
        if (push.Reply is null)
            return false;
        Assert.True(push.Failure is null, $"seed {seed}: a post was refused: {push.Failure}");
        // Added only once push has answered; a post whose reply was lost is not demanded later.
        posts.Add(new AckedPost(push.Reply["id"]!.ToString(), image, marker));
        return true;
    }

    private static async Task AssertSignedIn(LoadClient client, Ack a, string where)
    {
        // Asks with the token from the sign-up, so a lost session fails here just as a lost
        // account does.
        var r = await client.PostAsync("userinfo", new JsonObject { ["uid"] = a.Uid, ["token"] = a.Token }, CancellationToken.None);
        Assert.True(r.Failure is null, $"{where}: acknowledged sign-up {a.Mail} (#{a.Uid}) answers {r.Failure}");
        Assert.Equal(a.Uid, r.Reply!["user"]?["uid"]?.ToString());
    }

    private static async Task AssertPictureServed(HttpClient http, AckedPost p, string where)
    {
        using var resp = await http.GetAsync(LoadClient.ObjectAddress(p.Image));
        Assert.True(resp.IsSuccessStatusCode, $"{where}: the picture of acknowledged post #{p.Id} answers {(int)resp.StatusCode}");
        // Compares the bytes, since a truncated file could still be served with a success status.
        Assert.Equal(LoadMix.SmallPicture, await resp.Content.ReadAsByteArrayAsync());
    }

    /// <summary>No account without its password, no session without its account, no address twice;
    /// no post without its claimed picture, no recorded object without its file.</summary>
    private static async Task AssertWhole(string dataDir, string db, string where)
    {
        await using var store = await Database.OpenAsync(DbTarget.Parse(db, dataDir), default);
        await using var conn = await store.OpenConnectionAsync();
        // SQLite's own check of the file's structure; it gives the single row "ok" when it finds
        // no damage.
        if (store.Kind == DbKind.Sqlite)
            Assert.Equal("ok", await conn.ExecuteScalarAsync<string>("PRAGMA integrity_check"));
        // Cancelled accounts are exempt, as are those without an address.
        Assert.True(0 == await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts WHERE mail IS NOT NULL AND password_hash IS NULL AND cancelled = 0"),
            $"{where}: an e-mail account without its password");
        Assert.True(0 == await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM sessions s WHERE NOT EXISTS (SELECT 1 FROM accounts a WHERE a.uid = s.uid)"),
            $"{where}: a session without its account");
        // Rows without an address are left out, because GROUP BY would put all the NULLs into one
        // group and count them as a duplicate.
        Assert.True(0 == await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM (SELECT mail FROM accounts WHERE mail IS NOT NULL GROUP BY mail HAVING COUNT(*) > 1) d"),
            $"{where}: an address held twice");
        // The picture must be claimed and belong to the post's own account. Posts with an empty
        // image are exempt.
        Assert.True(0 == await conn.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM posts p WHERE p.image <> '' AND NOT EXISTS (SELECT 1 FROM objects o WHERE o.obj_key = p.image AND o.claimed = 1 AND o.uid = p.uid)"),
            $"{where}: a post without its picture");

        // Checks only from record to file; AssertNoStrayFiles checks the other direction after a
        // start.
        var objects = Path.Combine(dataDir, "objects");
        foreach (var key in await conn.QueryAsync<string>("SELECT obj_key FROM objects"))
            Assert.True(File.Exists(Path.Combine(objects, key)), $"{where}: object {key} is recorded without its file");
    }

    /// <summary>After a start (which sweeps what a kill cut short) the files are exactly the recorded objects.</summary>
    private static async Task AssertNoStrayFiles(string dataDir, string db, string where)
    {
        await using var store = await Database.OpenAsync(DbTarget.Parse(db, dataDir), default);
        await using var conn = await store.OpenConnectionAsync();
        var objects = Path.Combine(dataDir, "objects");
        var recorded = (await conn.QueryAsync<string>("SELECT obj_key FROM objects")).ToHashSet(StringComparer.Ordinal);
        // Without the folder there are no files that could be stray.
        if (!Directory.Exists(objects))
            return;
        foreach (var file in Directory.EnumerateFiles(objects, "*", SearchOption.AllDirectories))
        {
            // Recorded keys use '/', so the path is brought to that form before it is compared.
            var key = Path.GetRelativePath(objects, file).Replace(Path.DirectorySeparatorChar, '/');
            Assert.False(key.EndsWith(".part", StringComparison.Ordinal), $"{where}: a half-written upload {key} outlived the start");
            // A key that begins with a dot needs no record, but the ".part" rule above still
            // applies to it.
            Assert.True(key.StartsWith('.') || recorded.Contains(key), $"{where}: the file {key} has no record");
        }
    }

    /// <summary>Every acknowledged post is stored exactly once, with the picture it was sent with.</summary>
    private static async Task AssertPostsOnce(string dataDir, string db, IEnumerable<AckedPost> posts, string where)
    {
        await using var store = await Database.OpenAsync(DbTarget.Parse(db, dataDir), default);
        await using var conn = await store.OpenConnectionAsync();
        foreach (var p in posts)
        {
            // Searching by marker also finds a copy stored under another id: 0 rows means the post
            // was lost, 2 that it was stored twice.
            var rows = (await conn.QueryAsync<(long Id, string Image)>("SELECT id, image FROM posts WHERE message = @m", new { m = p.Marker })).ToList();
            Assert.True(rows.Count == 1, $"{where}: acknowledged post #{p.Id} is stored {rows.Count} times");
            Assert.Equal((long.Parse(p.Id, System.Globalization.CultureInfo.InvariantCulture), p.Image), rows[0]);
        }
    }
}

/*
 * Tests the database layer in two ways: through a running server, by posting "config" and reading
 * the tables, and directly, by opening a Database on the same target and running Migrator on
 * made-up schema families. The direct cases rely on the schema_version table, which keeps one
 * version number per family and so decides which steps still have to run. Further cases cover
 * parsing of the database setting, file permissions, an unreachable server, and closing one of
 * several SQLite stores in a process. Most run once per back end.
 */
using System.Text.Json.Nodes;
using Dapper;
using Gyrodial.Server.Storage;

namespace Gyrodial.Server.Tests;

/// <summary>The store over both back ends: schema at start, migrations, what "config" keeps.</summary>
public sealed class StorageTests
{
    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Installations_are_kept_across_a_restart(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        await server.Client.PostAsync("config", new JsonObject { ["guid"] = "3f2a-77", ["plat"] = "Android" });
        await server.RestartAsync();
        // Same guid, other platform: the row must be updated, not doubled.
        var (_, reply) = await server.Client.PostAsync("config", new JsonObject { ["guid"] = "3f2a-77", ["plat"] = "Windows" });

        Assert.Equal(200, EnvelopeClient.Code(reply));
        // Both requests count, one before the restart and one after it, so the first must have
        // survived on disk.
        Assert.Equal(2L, await server.QueryAsync<long>("SELECT seen FROM installs WHERE guid = '3f2a-77'"));
        Assert.Equal("Windows", await server.QueryAsync<string>("SELECT plat FROM installs WHERE guid = '3f2a-77'"));
        // The second start found the schema in place and left its version at 1.
        Assert.Equal(1L, await server.QueryAsync<long>("SELECT version FROM schema_version WHERE family = 'content'"));
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Concurrent_posts_are_all_answered_and_each_installation_recorded(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        // The 32 even numbers share one guid and the 32 odd ones have their own. Select is lazy,
        // so the posts start when WhenAll walks the sequence.
        var posts = Enumerable.Range(0, 64).Select(i =>
            server.Client.PostAsync("config", new JsonObject { ["guid"] = i % 2 == 0 ? "shared" : "own-" + i }));
        var replies = await Task.WhenAll(posts);

        Assert.All(replies, r => Assert.Equal(200, EnvelopeClient.Code(r.Reply)));
        // One installation asking again within a minute costs no second write.
        Assert.Equal(1L, await server.QueryAsync<long>("SELECT seen FROM installs WHERE guid = 'shared'"));
        // 32 installations of their own plus the shared one make 33.
        Assert.Equal(33L, await server.QueryAsync<long>("SELECT COUNT(*) FROM installs"));
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task A_store_newer_than_the_server_is_refused(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        // Stands for a database that a later version has already migrated.
        await server.ExecuteAsync("UPDATE schema_version SET version = 99 WHERE family = 'content'");
        // The start below uses the same settings, so the first server has to release the store.
        await server.Server.StopAsync();

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => GyrodialServer.StartAsync(server.Settings));
        Assert.Contains("newer than this server knows", e.Message);
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task A_family_runs_only_its_new_steps_in_order(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        // The server ran once so that its own families are already recorded in the database these
        // steps are added to.
        await server.Server.StopAsync();
        var target = DbTarget.Parse(server.Settings.Db, server.Settings.ResolveDataDir());
        var one = new Migration(1, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT NOT NULL)");
        // Steps may differ per dialect; the second one is written for each.
        var two = new Migration(2,
            "ALTER TABLE notes ADD COLUMN stamp INTEGER NOT NULL DEFAULT 0",
            "ALTER TABLE notes ADD COLUMN stamp BIGINT NOT NULL DEFAULT 0");

        // The block closes this store before the server is started on it again.
        await using (var db = await Database.OpenAsync(target, default))
        {
            // Brings the family to version 1, so that there is a row to lose if step 1 were
            // repeated.
            await Migrator.MigrateAsync(db, [new SchemaFamily("notes", [one])], default);
            await using (var conn = await db.OpenConnectionAsync())
                await conn.ExecuteAsync("INSERT INTO notes (id, body) VALUES (@id, @body)", new { id = 1, body = "kept" });
            // Run again with a new step: step 1 must not run again (the row stays), step 2 must.
            await Migrator.MigrateAsync(db, [new SchemaFamily("notes", [two, one])], default);
            // Nothing is new this time. Repeating step 1 would fail on the existing table, and
            // repeating step 2 on the existing column.
            await Migrator.MigrateAsync(db, [new SchemaFamily("notes", [one, two])], default);
            await using var check = await db.OpenConnectionAsync();
            Assert.Equal("kept", await check.ExecuteScalarAsync<string>("SELECT body FROM notes WHERE id = 1"));
            // The row was written before the column existed, so it gets the column's default.
            Assert.Equal(0L, await check.ExecuteScalarAsync<long>("SELECT stamp FROM notes WHERE id = 1"));
            Assert.Equal(2L, await check.ExecuteScalarAsync<long>("SELECT version FROM schema_version WHERE family = 'notes'"));
        }

        // The server's own families are untouched by another family's steps, and it starts again.
        await using var again = await GyrodialServer.StartAsync(server.Settings);
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task A_failing_step_leaves_the_family_at_its_old_version(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        var target = DbTarget.Parse(server.Settings.Db, server.Settings.ResolveDataDir());
        await using var db = await Database.OpenAsync(target, default);
        var good = new Migration(1, "CREATE TABLE tags (name TEXT PRIMARY KEY)");
        // The first statement works and the second names a table that does not exist, so the step
        // fails halfway.
        var bad = new Migration(2, "CREATE TABLE tags_extra (name TEXT PRIMARY KEY); ALTER TABLE nosuch ADD COLUMN x INTEGER");
        await Migrator.MigrateAsync(db, [new SchemaFamily("tags", [good])], default);

        // Any exception type will do, since each back end's driver throws its own.
        await Assert.ThrowsAnyAsync<Exception>(() => Migrator.MigrateAsync(db, [new SchemaFamily("tags", [good, bad])], default));

        await using var conn = await db.OpenConnectionAsync();
        // The version must stay at the last step that was completed.
        Assert.Equal(1L, await conn.ExecuteScalarAsync<long>("SELECT version FROM schema_version WHERE family = 'tags'"));
        // Each back end lists its tables in a catalog of its own.
        var extra = store == Store.Sqlite
            ? "SELECT COUNT(*) FROM sqlite_master WHERE name = 'tags_extra'"
            : "SELECT COUNT(*) FROM information_schema.tables WHERE table_name = 'tags_extra'";
        // The table made by the first half of the step must be gone, so a step takes effect whole
        // or not at all.
        Assert.Equal(0L, await conn.ExecuteScalarAsync<long>(extra));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task Sqlite_store_is_in_wal_mode_and_private()
    {
        await using var server = await TestServer.StartAsync(Store.Sqlite);
        var file = Path.Combine(server.Settings.ResolveDataDir(), "gyrodial.db");

        Assert.Equal("wal", await server.QueryAsync<string>("PRAGMA journal_mode"));
        // Mode 600: the owner may read and write, and nobody else has access.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // Mode 700: a directory also needs the execute bit, or its owner could not enter it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(server.Settings.ResolveDataDir()));
    }

    /// <summary>
    /// With a kind given, expected is the parsed location; with a null kind it is a part of the
    /// error message. No setting at all means gyrodial.db in the data directory, a relative path is
    /// joined to that directory, and an absolute one is kept.
    /// </summary>
    [Theory]
    [InlineData(null, "sqlite", "/data/gyrodial.db")]
    [InlineData("sqlite:other.db", "sqlite", "/data/other.db")]
    [InlineData("sqlite:/var/lib/g.db", "sqlite", "/var/lib/g.db")]
    [InlineData("postgres:Host=db;Database=g", "postgres", "Host=db;Database=g")]
    [InlineData("mysql:x", null, "sqlite:PATH or postgres:CONNECTION")]
    [InlineData("sqlite:", null, "needs a file path")]
    [InlineData("postgres:", null, "needs a connection string")]
    public void Db_setting_names_the_store(string? db, string? kind, string expected)
    {
        if (kind is null)
        {
            var e = Assert.Throws<ArgumentException>(() => DbTarget.Parse(db, "/data"));
            Assert.Contains(expected, e.Message);
            return;
        }
        var target = DbTarget.Parse(db, "/data");
        // Compares the enum's name in lower case with the prefix used in the setting.
        Assert.Equal(kind, target.Kind.ToString().ToLowerInvariant());
        Assert.Equal(expected, target.Location);
    }

    [Fact]
    public async Task Unreachable_postgres_fails_the_start()
    {
        // Nothing is expected to listen on port 1, and the three-second timeout keeps the test
        // short if the attempt hangs.
        var settings = new ServerSettings
        {
            DataDir = Directory.CreateTempSubdirectory("gyrodial-server-").FullName,
            Db = "postgres:Host=127.0.0.1;Port=1;Username=nobody;Database=none;Timeout=3",
        };
        // The start itself must fail, not the first request that needs the database.
        await Assert.ThrowsAnyAsync<Npgsql.NpgsqlException>(() => GyrodialServer.StartAsync(settings));
        Directory.Delete(settings.DataDir, true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Closing_one_sqlite_store_leaves_the_connections_of_another_open(bool sameFile)
    {
        // An embedded server, a check of its file, a second server: several stores in one process.
        // A WAL file's log is folded in and removed when its last connection closes, so the log
        // file shows whether the first store's pooled connection is still open.
        var root = Directory.CreateTempSubdirectory("gyrodial-stores-").FullName;
        try
        {
            var first = DbTarget.Parse("sqlite:one.db", root);
            var log = Path.Combine(root, "one.db-wal");
            // Not declared with await using, because disposing this store is a step of the test
            // with a check after it.
            var kept = await Database.OpenAsync(first, default);
            // The write creates the log file. Disposing the connection returns it to the pool
            // still open, so the log stays.
            await using (var conn = await kept.OpenConnectionAsync())
                await conn.ExecuteAsync("CREATE TABLE t (n INTEGER); INSERT INTO t VALUES (1)");

            // With sameFile true both stores point at one.db, so closing the second must not drop
            // connections the first still needs. With false they share only the process.
            var other = await Database.OpenAsync(DbTarget.Parse(sameFile ? "sqlite:one.db" : "sqlite:two.db", root), default);
            await using (var conn = await other.OpenConnectionAsync())
                await conn.ExecuteScalarAsync<long>("SELECT 1");
            await other.DisposeAsync();
            Assert.True(File.Exists(log), "closing the other store closed this store's connections");
            // The row is still readable through the first store after the other has closed.
            await using (var conn = await kept.OpenConnectionAsync())
                Assert.Equal(1L, await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM t"));

            // The last store on the file lets it go.
            await kept.DisposeAsync();
            Assert.False(File.Exists(log), "the file's connections stayed open after its last store closed");
        }
        finally
        {
            // A failed cleanup is ignored so that it cannot hide the result of the test.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}

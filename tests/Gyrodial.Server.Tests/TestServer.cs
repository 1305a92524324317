/*
 * Runs a server inside the test process over a store made for one test, and pairs it with a client
 * pointed at the address it got. StartAsync fills the settings, creates a PostgreSQL database when
 * that kind is asked for, and starts the server. RestartAsync swaps server and client while
 * settings and data stay. QueryAsync and ExecuteAsync open the store through the same settings, so
 * a test can read or change rows behind the server's back.
 */
using Dapper;
using Gyrodial.Server.Storage;
using Npgsql;

namespace Gyrodial.Server.Tests;

/// <summary>A real server on 127.0.0.1, port 0, over a fresh store of the given kind.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Name of the database to drop at the end; null for any kind but Store.Postgres, where
    /// deleting Root is enough.
    /// </summary>
    private readonly string? _postgresDb;

    public GyrodialServer Server { get; private set; }
    public ServerSettings Settings { get; }
    public string Kind { get; }
    public string Root { get; }
    public EnvelopeClient Client { get; private set; }

    private TestServer(string kind, string root, ServerSettings settings, string? postgresDb, GyrodialServer server)
    {
        Kind = kind;
        Root = root;
        Settings = settings;
        _postgresDb = postgresDb;
        Server = server;
        Client = new EnvelopeClient(server.BaseAddress, settings.SignTemplate);
    }

    public static async Task<TestServer> StartAsync(string kind, Action<ServerSettings>? configure = null)
    {
        var root = Directory.CreateTempSubdirectory("gyrodial-server-").FullName;
        var settings = new ServerSettings { DataDir = Path.Combine(root, "data") };
        string? pgDb = null;
        if (kind == Store.Postgres)
        {
            (pgDb, settings.Db) = await Store.CreatePostgresAsync("gyrodial_test_");
        }
        // Runs after the defaults are set, so a test can override them, and before the start,
        // which takes the result.
        configure?.Invoke(settings);
        var server = await GyrodialServer.StartAsync(settings);
        return new TestServer(kind, root, settings, pgDb, server);
    }

    /// <summary>Stops the server and starts it again on the same store and settings.</summary>
    public async Task RestartAsync()
    {
        Client.Dispose();
        await Server.StopAsync();
        Server = await GyrodialServer.StartAsync(Settings);
        // With port 0 the system picks a port anew, so the address may change; a test must read
        // Client again after a restart.
        Client = new EnvelopeClient(Server.BaseAddress, Settings.SignTemplate);
    }

    /// <summary>A scalar straight from the store, bypassing the server.</summary>
    public async Task<T?> QueryAsync<T>(string sql)
    {
        await using var db = await Database.OpenAsync(DbTarget.Parse(Settings.Db, Settings.ResolveDataDir()), default);
        await using var conn = await db.OpenConnectionAsync();
        return await conn.ExecuteScalarAsync<T>(sql);
    }

    public async Task ExecuteAsync(string sql)
    {
        await using var db = await Database.OpenAsync(DbTarget.Parse(Settings.Db, Settings.ResolveDataDir()), default);
        await using var conn = await db.OpenConnectionAsync();
        await conn.ExecuteAsync(sql);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // The server stops first, so that it no longer uses the database and the folder when they
        // are removed.
        await Server.DisposeAsync();
        if (_postgresDb is not null)
            await Store.DropPostgresAsync(_postgresDb);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

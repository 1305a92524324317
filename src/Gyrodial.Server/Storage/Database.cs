using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Gyrodial.Server.Storage;

/// <summary>The server's store: hands out open connections of either kind. Every statement goes
/// through parameters; the SQL text itself is the same for both kinds wherever it can be.</summary>
public sealed class Database : IAsyncDisposable
{
    private readonly string? _sqliteConnection;
    private readonly DbDataSource? _postgres;
    private int _disposed;

    // The SQLite stores open in this process, by connection string: the last one closed on a file
    // clears that file's pool, and only that one (an embedded server, a second server, a check of
    // the file may share the process).
    private static readonly Dictionary<string, int> OpenSqliteStores = new(StringComparer.Ordinal);

    public DbKind Kind { get; }

    private Database(DbKind kind, string? sqliteConnection, DbDataSource? postgres)
    {
        Kind = kind;
        _sqliteConnection = sqliteConnection;
        _postgres = postgres;
    }

    public static async Task<Database> OpenAsync(DbTarget target, CancellationToken ct)
    {
        if (target.Kind == DbKind.Postgres)
        {
            var source = PostgresStore.CreateSource(target.Location);
            var pg = new Database(DbKind.Postgres, null, source);
            try
            {
                await using var probe = await pg.OpenConnectionAsync(ct).ConfigureAwait(false);
            }
            catch
            {
                await pg.DisposeAsync().ConfigureAwait(false);
                throw;
            }
            return pg;
        }

        var dir = Path.GetDirectoryName(target.Location);
        if (!string.IsNullOrEmpty(dir))
            PrivateFolder.Create(dir);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = target.Location,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        };
        var db = new Database(DbKind.Sqlite, builder.ToString(), null);
        await using (var conn = await db.OpenConnectionAsync(ct).ConfigureAwait(false))
        {
            // WAL lasts in the file: readers never wait for the writer, a crash never tears it.
            var mode = await conn.ExecuteScalarAsync<string>("PRAGMA journal_mode=WAL").ConfigureAwait(false);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException("the SQLite file could not be put into WAL mode");
        }
        if (File.Exists(target.Location) && !OperatingSystem.IsWindows())
            File.SetUnixFileMode(target.Location, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        lock (OpenSqliteStores)
            OpenSqliteStores[db._sqliteConnection!] = OpenSqliteStores.GetValueOrDefault(db._sqliteConnection!) + 1;
        return db;
    }

    public async Task<DbConnection> OpenConnectionAsync(CancellationToken ct = default)
    {
        if (_postgres is not null)
            return await _postgres.OpenConnectionAsync(ct).ConfigureAwait(false);
        var conn = new SqliteConnection(_sqliteConnection);
        try
        {
            await conn.OpenAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await conn.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return conn;
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        if (_postgres is not null)
        {
            await _postgres.DisposeAsync().ConfigureAwait(false);
            return;
        }
        lock (OpenSqliteStores)
        {
            int open = OpenSqliteStores.GetValueOrDefault(_sqliteConnection!);
            if (open > 1)
            {
                OpenSqliteStores[_sqliteConnection!] = open - 1;
                return;
            }
            OpenSqliteStores.Remove(_sqliteConnection!);
        }
        // The pooled connections close, so the file is let go (and its write-ahead log folded in).
        using var any = new SqliteConnection(_sqliteConnection);
        SqliteConnection.ClearPool(any);
    }
}

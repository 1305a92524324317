namespace Gyrodial.Server.Tests;

/// <summary>The two stores every storage-facing test runs over.</summary>
public static class Store
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>Connection string of the throw-away cluster scripts/test starts.</summary>
    public const string PostgresVariable = "GYRODIAL_TEST_POSTGRES";

    public static TheoryData<string> Both => new() { Sqlite, Postgres };

    public static string PostgresAdmin =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } conn
            ? conn
            : throw new InvalidOperationException(
                $"{PostgresVariable} is not set: the PostgreSQL tests need the cluster that scripts/test starts " +
                "(run scripts/test, or set it to a connection string of a user that may create databases).");

    /// <summary>A fresh database on the test cluster: its name and the server's "postgres:" store setting.</summary>
    public static async Task<(string Name, string Db)> CreatePostgresAsync(string prefix)
    {
        var name = prefix + Guid.NewGuid().ToString("N")[..12];
        await using (var admin = new Npgsql.NpgsqlConnection(PostgresAdmin))
        {
            await admin.OpenAsync();
            await Dapper.SqlMapper.ExecuteAsync(admin, $"CREATE DATABASE {name}");
        }
        return (name, "postgres:" + new Npgsql.NpgsqlConnectionStringBuilder(PostgresAdmin) { Database = name }.ConnectionString);
    }

    /// <summary>Drops a database made by <see cref="CreatePostgresAsync"/>, whoever is still connected.</summary>
    public static async Task DropPostgresAsync(string name)
    {
        Npgsql.NpgsqlConnection.ClearAllPools();
        await using var admin = new Npgsql.NpgsqlConnection(PostgresAdmin);
        await admin.OpenAsync();
        await Dapper.SqlMapper.ExecuteAsync(admin, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
    }
}

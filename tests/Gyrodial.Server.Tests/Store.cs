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
}

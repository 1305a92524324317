/*
 * Turns the --db text into the kind and location that Database.OpenAsync opens: a file path for
 * SQLite, or the text after the prefix for PostgreSQL.
 */
namespace Gyrodial.Server.Storage;

/// <summary>Which store to open: parsed from "sqlite:PATH" or "postgres:CONNECTION".</summary>
public sealed record DbTarget(DbKind Kind, string Location)
{
    public static DbTarget Parse(string? db, string dataDir)
    {
        if (string.IsNullOrWhiteSpace(db))
            return new DbTarget(DbKind.Sqlite, Path.Combine(dataDir, "gyrodial.db"));
        var text = db.Trim();
        if (text.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase))
        {
            var path = text["sqlite:".Length..];
            if (path.Length == 0)
                throw new ArgumentException("--db sqlite: needs a file path (sqlite:PATH)");
            // A relative path is taken from dataDir, not from the working directory: "sqlite:a.db"
            // with dataDir "/srv/g" gives "/srv/g/a.db", while an absolute path ignores dataDir. A
            // relative path needs a fully qualified dataDir, or GetFullPath throws.
            return new DbTarget(DbKind.Sqlite, Path.GetFullPath(path, dataDir));
        }
        if (text.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase))
        {
            var conn = text["postgres:".Length..];
            if (conn.Length == 0)
                throw new ArgumentException("--db postgres: needs a connection string (postgres:Host=...;Database=...)");
            return new DbTarget(DbKind.Postgres, conn);
        }
        throw new ArgumentException("--db must be sqlite:PATH or postgres:CONNECTION");
    }
}

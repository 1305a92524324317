namespace Gyrodial.Server.Storage;

/// <summary>One step of a family's schema. Steps of a family run in version order, once each;
/// <see cref="Postgres"/> is needed only where the two dialects differ.</summary>
public sealed record Migration(int Version, string Sqlite, string? Postgres = null)
{
    public string For(DbKind kind) => kind == DbKind.Postgres && Postgres is not null ? Postgres : Sqlite;
}

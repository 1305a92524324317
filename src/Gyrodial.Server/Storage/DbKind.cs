namespace Gyrodial.Server.Storage;

/// <summary>The two stores the server runs on.</summary>
public enum DbKind
{
    Sqlite,
    Postgres,
}

using System.Data.Common;
using System.Runtime.CompilerServices;
using Npgsql;

namespace Gyrodial.Server.Storage;

/// <summary>
/// The only code that names the PostgreSQL library. Kept apart, and never inlined into its
/// callers, so a server on SQLite does not load the library at all.
/// </summary>
internal static class PostgresStore
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static DbDataSource CreateSource(string connectionString) => NpgsqlDataSource.Create(connectionString);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool IsUniqueViolation(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };
}

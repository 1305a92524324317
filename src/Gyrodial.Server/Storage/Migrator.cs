/*
 * Creates the version table, then takes the families in the order given, with one transaction
 * each: read the recorded version, run the steps above it, record the highest. A failure rolls
 * back the family in progress, while families already committed stay, so the next start resumes
 * from there. All transactions share one connection, and each takes the lock anew because the lock
 * ends with its transaction.
 */
using System.Data.Common;
using Dapper;

namespace Gyrodial.Server.Storage;

/// <summary>Brings the store to the schema this server knows, at start, one family at a time.</summary>
public static class Migrator
{
    // Any fixed number: two servers starting on one PostgreSQL database migrate one after the other.
    private const long PostgresLockKey = 0x6779726F6469616C;

    public const string VersionTable = "schema_version";

    public static async Task MigrateAsync(Database db, IEnumerable<SchemaFamily> families, CancellationToken ct)
    {
        await using var conn = await db.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using (var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false))
        {
            await LockAsync(db, conn, tx).ConfigureAwait(false);
            await conn.ExecuteAsync(
                $"CREATE TABLE IF NOT EXISTS {VersionTable} (family TEXT PRIMARY KEY, version INTEGER NOT NULL, applied_at BIGINT NOT NULL)",
                transaction: tx).ConfigureAwait(false);
            await tx.CommitAsync(ct).ConfigureAwait(false);
        }

        foreach (var family in families)
        {
            var steps = family.Migrations.OrderBy(m => m.Version).ToList();
            // Zero or less could never run, since a family without a row counts as version 0; with
            // duplicates, one number would stand for two steps.
            if (steps.Select(m => m.Version).Distinct().Count() != steps.Count || steps.Any(m => m.Version <= 0))
                throw new InvalidOperationException($"schema family '{family.Name}' has duplicate or non-positive versions");

            await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
            // The lock must come before the version is read: a second server waits here, then sees
            // the version the first one committed and does not repeat its steps.
            await LockAsync(db, conn, tx).ConfigureAwait(false);
            var current = await conn.ExecuteScalarAsync<long?>(
                $"SELECT version FROM {VersionTable} WHERE family = @family",
                new { family = family.Name }, tx).ConfigureAwait(false) ?? 0;
            var known = steps.Count == 0 ? 0 : steps[^1].Version;
            if (current > known)
                throw new InvalidOperationException(
                    $"the database holds schema '{family.Name}' version {current}, newer than this server knows ({known}); use a newer server");
            // With version 2 recorded and steps 1, 2, 3 and 5, this runs 3 and 5, and 5 is
            // recorded. A step 4 added afterwards would be skipped there, so new steps need a
            // number above the highest released one.
            foreach (var step in steps.Where(m => m.Version > current))
                await conn.ExecuteAsync(step.For(db.Kind), transaction: tx).ConfigureAwait(false);
            // Skipped when nothing ran, so applied_at keeps the time of the last real change.
            if (known > current)
            {
                await conn.ExecuteAsync(
                    $"INSERT INTO {VersionTable} (family, version, applied_at) VALUES (@family, @version, @now) " +
                    "ON CONFLICT (family) DO UPDATE SET version = excluded.version, applied_at = excluded.applied_at",
                    new { family = family.Name, version = (long)known, now = DateTimeOffset.UtcNow.ToUnixTimeSeconds() },
                    tx).ConfigureAwait(false);
            }
            await tx.CommitAsync(ct).ConfigureAwait(false);
        }
    }

    private static Task LockAsync(Database db, DbConnection conn, DbTransaction tx) =>
        db.Kind == DbKind.Postgres
            ? conn.ExecuteAsync("SELECT pg_advisory_xact_lock(@key)", new { key = PostgresLockKey }, tx)
            : Task.CompletedTask;
}

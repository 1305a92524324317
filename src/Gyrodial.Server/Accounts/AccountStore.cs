/*
 * Holds the SQL for accounts and for the counting of wrong PINs, run on a connection the caller
 * opens and owns. Lookups also return cancelled accounts, so callers must check IsCancelled.
 * Creation can lose a race and return null, after which the caller looks the account up again. A
 * PIN sign-in first asks PinLockedUntilAsync, then reports its outcome to PinFailedAsync or
 * PinSucceededAsync. Cancelling keeps the row, so its number is not handed out again and its owner
 * is still recognised.
 */
using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Gyrodial.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Gyrodial.Server.Accounts;

/// <summary>The accounts and PIN-attempt tables; every statement through parameters.</summary>
public static class AccountStore
{
    /// <summary>User numbers are handed out above this one; it is the shared demo account.</summary>
    public const long DemoUid = 100000;
    /// <summary>
    /// Written straight into the migration's SQL as both identifiers of the demo row, so it must
    /// not contain a quote.
    /// </summary>
    public const string DemoOpenId = "5021730486";

    /// <summary>
    /// Locks last 15, 30, 60 minutes and so on: the seventh is 16 hours, and the eighth would be 32
    /// but is cut to PinLockMax.
    /// </summary>
    public static readonly TimeSpan PinLockBase = TimeSpan.FromMinutes(15);
    public static readonly TimeSpan PinLockMax = TimeSpan.FromHours(24);
    public const int PinFailuresAllowed = 5;

    /// <summary>
    /// Each alias must equal an Account property, or Dapper leaves that property at its default.
    /// </summary>
    const string Columns = "uid AS Uid, mail AS Mail, plat AS Plat, openid AS OpenId, unionid AS UnionId, name AS Name, " +
        "head AS Head, score AS Score, password_hash AS PasswordHash, pin_hash AS PinHash, cancelled AS Cancelled";

    /// <summary>
    /// The seeded demo row makes 100001 the first number TryCreateAsync gives out. The UNIQUE on
    /// mail still allows many accounts without an address, because NULLs do not collide.
    /// </summary>
    public static readonly SchemaFamily Schema = new("accounts",
    [
        new Migration(1, $"""
            CREATE TABLE accounts (
                uid BIGINT PRIMARY KEY,
                mail TEXT UNIQUE,
                plat TEXT NOT NULL,
                openid TEXT NOT NULL,
                unionid TEXT NOT NULL,
                name TEXT NOT NULL,
                head TEXT NOT NULL,
                score BIGINT NOT NULL DEFAULT 0,
                password_hash TEXT,
                pin_hash TEXT,
                cancelled INTEGER NOT NULL DEFAULT 0,
                created BIGINT NOT NULL
            );
            CREATE INDEX accounts_provider ON accounts (plat, unionid, openid);
            CREATE TABLE sessions (
                token_hash TEXT PRIMARY KEY,
                uid BIGINT NOT NULL,
                created BIGINT NOT NULL,
                last_used BIGINT NOT NULL
            );
            CREATE INDEX sessions_uid ON sessions (uid);
            CREATE TABLE pin_attempts (
                uid TEXT PRIMARY KEY,
                failures INTEGER NOT NULL,
                locked_until BIGINT NOT NULL,
                lockouts INTEGER NOT NULL
            );
            INSERT INTO accounts (uid, mail, plat, openid, unionid, name, head, score, created)
                VALUES ({DemoUid}, NULL, 'me', '{DemoOpenId}', '{DemoOpenId}', '', '', 0, 0);
            """),
    ]);

    public static Task<Account?> ByUidAsync(DbConnection conn, long uid, CancellationToken ct) =>
        conn.QueryFirstOrDefaultAsync<Account>(new CommandDefinition(
            $"SELECT {Columns} FROM accounts WHERE uid = @uid", new { uid }, cancellationToken: ct));

    /// <summary>The account of an address, also when it was cancelled (its address is then kept only as a hash).</summary>
    public static Task<Account?> ByMailAsync(DbConnection conn, string mail, CancellationToken ct) =>
        conn.QueryFirstOrDefaultAsync<Account>(new CommandDefinition(
            $"SELECT {Columns} FROM accounts WHERE mail = @mail OR mail = @gone",
            new { mail, gone = CancelledMail(mail) }, cancellationToken: ct));

    /// <summary>
    /// A union identifier, when given, decides alone and openid is ignored. Requiring a null mail
    /// keeps e-mail accounts out of provider sign-in.
    /// </summary>
    public static Task<Account?> ByProviderAsync(DbConnection conn, string plat, string openid, string unionid, CancellationToken ct) =>
        conn.QueryFirstOrDefaultAsync<Account>(new CommandDefinition(
            unionid.Length > 0
                ? $"SELECT {Columns} FROM accounts WHERE plat = @plat AND unionid = @unionid AND mail IS NULL"
                : $"SELECT {Columns} FROM accounts WHERE plat = @plat AND openid = @openid AND mail IS NULL",
            new { plat, openid, unionid }, cancellationToken: ct));

    /// <summary>Creates an account with the next free user number. Two creations at once may pick
    /// the same number (or the same address): the loser is told by a null result and looks again.</summary>
    public static async Task<long?> TryCreateAsync(DbConnection conn, DbKind kind, Account a, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(a);
        try
        {
            // The number is one above the highest in the table, or above DemoUid when the table is
            // empty. Score, PIN and cancellation start fixed whatever the argument holds, and
            // a.Uid is not updated: the caller must store the returned number.
            return await conn.ExecuteScalarAsync<long>(new CommandDefinition(
                "INSERT INTO accounts (uid, mail, plat, openid, unionid, name, head, score, password_hash, pin_hash, cancelled, created) " +
                "SELECT COALESCE(MAX(uid), @demo) + 1, @Mail, @Plat, @OpenId, @UnionId, @Name, @Head, 0, @PasswordHash, NULL, 0, @now FROM accounts " +
                "RETURNING uid",
                new { demo = DemoUid, a.Mail, a.Plat, a.OpenId, a.UnionId, a.Name, a.Head, a.PasswordHash, now = DateTimeOffset.UtcNow.ToUnixTimeSeconds() },
                cancellationToken: ct)).ConfigureAwait(false);
        }
        catch (Exception e) when (IsUniqueViolation(e, kind))
        {
            return null;
        }
    }

    /// <summary>
    /// A null hash removes the PIN. The failure count is separate and stays until PinSucceededAsync
    /// deletes it.
    /// </summary>
    public static Task SetPinAsync(DbConnection conn, long uid, string? pinHash, CancellationToken ct) =>
        conn.ExecuteAsync(new CommandDefinition("UPDATE accounts SET pin_hash = @pinHash WHERE uid = @uid", new { uid, pinHash }, cancellationToken: ct));

    /// <summary>Ends the account: every session, both hashes, names and pictures go; the address
    /// stays only as a hash and the provider identifiers stay, so no route can sign it in again.</summary>
    public static async Task CancelAsync(DbConnection conn, Account a, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(a);
        // One transaction, so that no failure can leave the sessions deleted with the account
        // still live, or the reverse.
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        await conn.ExecuteAsync(new CommandDefinition("DELETE FROM sessions WHERE uid = @uid", new { uid = a.Uid }, tx, cancellationToken: ct)).ConfigureAwait(false);
        // The account must not be cancelled yet, or its address would be hashed twice and
        // ByMailAsync would miss it. A null address stays null, so ByProviderAsync still finds the
        // row and the sign-in can be refused.
        await conn.ExecuteAsync(new CommandDefinition(
            "UPDATE accounts SET cancelled = 1, password_hash = NULL, pin_hash = NULL, name = '', head = '', score = 0, mail = @mail WHERE uid = @uid",
            new { uid = a.Uid, mail = a.Mail is null ? null : CancelledMail(a.Mail) }, tx, cancellationToken: ct)).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    /// <summary>When the PIN sign-in of this typed number is locked until, or null when it is not.</summary>
    public static async Task<long?> PinLockedUntilAsync(DbConnection conn, string uid, CancellationToken ct)
    {
        var until = await conn.ExecuteScalarAsync<long?>(new CommandDefinition(
            "SELECT locked_until FROM pin_attempts WHERE uid = @uid", new { uid }, cancellationToken: ct)).ConfigureAwait(false);
        // A past or zero time means no lock. The row stays, so the lock count still lengthens the
        // next lock.
        return until is { } u && u > DateTimeOffset.UtcNow.ToUnixTimeSeconds() ? u : null;
    }

    /// <summary>Counts a failure; the fifth in a row locks the number for 15 minutes, doubling with each lock.</summary>
    public static async Task PinFailedAsync(DbConnection conn, string uid, CancellationToken ct)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        var row = await conn.QueryFirstOrDefaultAsync<(long Failures, long Lockouts)?>(new CommandDefinition(
            "SELECT failures, lockouts FROM pin_attempts WHERE uid = @uid", new { uid }, tx, cancellationToken: ct)).ConfigureAwait(false);
        var failures = (row?.Failures ?? 0) + 1;
        var lockouts = row?.Lockouts ?? 0;
        // Zero is written below the limit too, which clears a lock that has run out.
        long lockedUntil = 0;
        if (failures >= PinFailuresAllowed)
        {
            // With two earlier locks: 900 * 2^2 = 3600 seconds. Holding the exponent at 16 keeps
            // the power small, and 16 is already far past the 24-hour cap.
            var seconds = Math.Min(PinLockBase.TotalSeconds * Math.Pow(2, Math.Min(lockouts, 16)), PinLockMax.TotalSeconds);
            lockedUntil = now + (long)seconds;
            lockouts++;
            // After the lock ends, five new failures are needed for the next one.
            failures = 0;
        }
        await conn.ExecuteAsync(new CommandDefinition(
            "INSERT INTO pin_attempts (uid, failures, locked_until, lockouts) VALUES (@uid, @failures, @lockedUntil, @lockouts) " +
            "ON CONFLICT (uid) DO UPDATE SET failures = excluded.failures, locked_until = excluded.locked_until, lockouts = excluded.lockouts",
            new { uid, failures, lockedUntil, lockouts }, tx, cancellationToken: ct)).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Deleting the row also forgets past locks, so the next one is 15 minutes again.
    /// </summary>
    public static Task PinSucceededAsync(DbConnection conn, string uid, CancellationToken ct) =>
        conn.ExecuteAsync(new CommandDefinition("DELETE FROM pin_attempts WHERE uid = @uid", new { uid }, cancellationToken: ct));

    /// <summary>
    /// The same address must give the same text, since ByMailAsync recomputes it to find a
    /// cancelled account. Pass the address trimmed and in lower case, as it was stored.
    /// </summary>
    static string CancelledMail(string mail) =>
        "cancelled:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(mail)));

    static bool IsUniqueViolation(Exception e, DbKind kind) => kind == DbKind.Postgres
        ? PostgresStore.IsUniqueViolation(e)
        : e is SqliteException { SqliteErrorCode: 19 };
}

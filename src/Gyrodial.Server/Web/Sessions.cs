using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Dapper;

namespace Gyrodial.Server.Web;

/// <summary>Session tokens: 256 random bits handed to the client once; the store keeps only
/// their SHA-256. A session ends after <see cref="IdleLimit"/> without use, on sign-out, or when
/// its account is cancelled. The table belongs to the accounts family's schema.</summary>
public static class Sessions
{
    public static readonly TimeSpan IdleLimit = TimeSpan.FromDays(30);

    /// <summary>Use is written back at most this often, so a busy client costs one read per request.</summary>
    public static readonly TimeSpan TouchEvery = TimeSpan.FromHours(1);

    /// <summary>A new token for <paramref name="uid"/>; the caller sends it to the client and forgets it.</summary>
    public static async Task<string> IssueAsync(DbConnection conn, long uid, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(conn);
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        await conn.ExecuteAsync(new CommandDefinition(
            "INSERT INTO sessions (token_hash, uid, created, last_used) VALUES (@hash, @uid, @now, @now)",
            new { hash = Hash(token), uid, now }, cancellationToken: ct)).ConfigureAwait(false);
        return token;
    }

    /// <summary>The user a token proves, or null when it is unknown, revoked or idle too long
    /// (an idle one is removed on the way).</summary>
    public static async Task<long?> ResolveAsync(DbConnection conn, string token, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(conn);
        if (token.Length is < 16 or > 128)
            return null;
        var hash = Hash(token);
        var row = await conn.QueryFirstOrDefaultAsync<(long Uid, long LastUsed)?>(new CommandDefinition(
            "SELECT uid, last_used FROM sessions WHERE token_hash = @hash", new { hash }, cancellationToken: ct)).ConfigureAwait(false);
        if (row is not { } r)
            return null;
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        if (now - r.LastUsed > (long)IdleLimit.TotalSeconds)
        {
            await conn.ExecuteAsync(new CommandDefinition("DELETE FROM sessions WHERE token_hash = @hash", new { hash }, cancellationToken: ct)).ConfigureAwait(false);
            return null;
        }
        if (now - r.LastUsed > (long)TouchEvery.TotalSeconds)
        {
            await conn.ExecuteAsync(new CommandDefinition(
                "UPDATE sessions SET last_used = @now WHERE token_hash = @hash", new { hash, now }, cancellationToken: ct)).ConfigureAwait(false);
        }
        return r.Uid;
    }

    public static Task RevokeAsync(DbConnection conn, string tokenHash, CancellationToken ct) =>
        conn.ExecuteAsync(new CommandDefinition("DELETE FROM sessions WHERE token_hash = @hash", new { hash = tokenHash }, cancellationToken: ct));

    public static Task RevokeAllAsync(DbConnection conn, long uid, CancellationToken ct) =>
        conn.ExecuteAsync(new CommandDefinition("DELETE FROM sessions WHERE uid = @uid", new { uid }, cancellationToken: ct));

    public static string Hash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}

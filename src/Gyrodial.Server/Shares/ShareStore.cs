using System.Data.Common;
using Dapper;
using Gyrodial.Server.Community;
using Gyrodial.Server.Objects;
using Gyrodial.Server.Storage;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Shares;

/// <summary>The shares and who opened which; every statement through parameters.</summary>
public static class ShareStore
{
    /// <summary>The object kind of a share file: the compressed share format, at most 2 MiB.</summary>
    public static readonly ObjectKind Kind = new("share", "z", 2L * 1024 * 1024, Picture: false)
    {
        Accepts = data => IsShareFormat(data),
        NotAccepted = Tips.NotShareFormat,
    };

    const string Columns = "id AS Id, uid AS Uid, name AS Name, path AS Path, comment AS Comment, created AS Created";

    public static readonly SchemaFamily Schema = new("shares",
    [
        Migration.WithIdKey(1, Tables),
    ]);

    static string Tables(string key) => $"""
        CREATE TABLE shares (
            id {key},
            uid BIGINT NOT NULL,
            name TEXT NOT NULL,
            path TEXT NOT NULL UNIQUE,
            comment TEXT NOT NULL,
            created BIGINT NOT NULL
        );
        CREATE INDEX shares_uid ON shares (uid);
        CREATE TABLE share_opens (
            share_id BIGINT NOT NULL,
            uid BIGINT NOT NULL,
            PRIMARY KEY (share_id, uid)
        );
        """;

    public static Task<long> AddAsync(DbConnection conn, DbTransaction tx, SharedItem item, CancellationToken ct) =>
        conn.ExecuteScalarAsync<long>(new CommandDefinition(
            "INSERT INTO shares (uid, name, path, comment, created) VALUES (@Uid, @Name, @Path, @Comment, @Created) RETURNING id", item, tx, cancellationToken: ct));

    public static Task<SharedItem?> ByIdAsync(DbConnection conn, long id, CancellationToken ct) =>
        conn.QueryFirstOrDefaultAsync<SharedItem>(new CommandDefinition($"SELECT {Columns} FROM shares WHERE id = @id", new { id }, cancellationToken: ct));

    /// <summary>The first opening of a share by another signed-in user: the owner gets an
    /// "item_download" message with one "score" and the score itself. False when this user had opened it before.</summary>
    public static async Task<bool> RewardAsync(DbConnection conn, DbKind kind, SharedItem item, long opener, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(item);
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        var fresh = await conn.ExecuteAsync(new CommandDefinition(
            kind == DbKind.Postgres
                ? "INSERT INTO share_opens (share_id, uid) VALUES (@id, @opener) ON CONFLICT DO NOTHING"
                : "INSERT OR IGNORE INTO share_opens (share_id, uid) VALUES (@id, @opener)",
            new { id = item.Id, opener }, tx, cancellationToken: ct)).ConfigureAwait(false) == 1;
        if (fresh)
        {
            await conn.ExecuteAsync(new CommandDefinition(
                "INSERT INTO messages (uid, tid, extra, trans, reason, kind, amount, created_us) VALUES (@opener, @owner, @extra, @trans, '', 'score', 1, @now)",
                new { opener, owner = item.Uid, extra = ItemDownload, trans = item.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), now = PostTime.NowUs() },
                tx, cancellationToken: ct)).ConfigureAwait(false);
            await conn.ExecuteAsync(new CommandDefinition(
                "UPDATE accounts SET score = score + 1 WHERE uid = @owner", new { owner = item.Uid }, tx, cancellationToken: ct)).ConfigureAwait(false);
        }
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return fresh;
    }

    public const string ItemDownload = "item_download";

    /// <summary>True for data in the compressed share format: its 13-byte header (properties 0x5D,
    /// a dictionary of at most 64 MiB, a known length of at most 16 MiB) and a body.</summary>
    public static bool IsShareFormat(ReadOnlySpan<byte> data)
    {
        if (data.Length <= 13 || data[0] != 0x5D)
            return false;
        var dict = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[1..5]);
        var length = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(data[5..13]);
        return dict is >= 4096 and <= 64u << 20 && length is >= 0 and <= 16L << 20;
    }
}

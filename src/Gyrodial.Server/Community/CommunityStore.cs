/*
 * Stores posts and personal messages in two tables, working on the caller's connection and holding
 * no state of its own. AddAsync gives each post a distinct created_us, and ListAsync relies on
 * that to order and page. A post stored with the waiting priority stays out of the public and
 * reply lists until ApproveAsync sets it to 0, or RefuseAsync deletes it and leaves a message that
 * MessagesAsync returns to the author. The deleting methods commit first and then return object
 * keys, so that the caller removes files only after the rows are gone.
 */
using System.Data.Common;
using Dapper;
using Gyrodial.Server.Objects;
using Gyrodial.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Gyrodial.Server.Community;

/// <summary>Posts and personal messages; every statement through parameters.</summary>
public static class CommunityStore
{
    /// <summary>
    /// Dapper fills properties by column name, so the aliases must match those of Post; created_us
    /// would not match CreatedUs by itself.
    /// </summary>
    const string PostColumns = "id AS Id, tid AS Tid, rid AS Rid, uid AS Uid, message AS Message, image AS Image, priority AS Priority, created_us AS CreatedUs";
    /// <summary>
    /// Here two names really differ: kind fills Type and amount fills Count.
    /// </summary>
    const string MessageColumns = "id AS Id, uid AS Uid, tid AS Tid, extra AS Extra, trans AS Trans, reason AS Reason, kind AS Type, amount AS Count, created_us AS CreatedUs";

    /// <summary>
    /// The unique index enforces the distinct instants that AddAsync's retry and ListAsync's cursor
    /// depend on. The others begin with the columns the lists filter on.
    /// </summary>
    const string Indexes = """
        CREATE UNIQUE INDEX posts_created ON posts (created_us);
        CREATE INDEX posts_public ON posts (rid, priority, created_us);
        CREATE INDEX posts_topic ON posts (tid, priority, created_us);
        CREATE INDEX posts_uid ON posts (uid, created_us);
        CREATE INDEX messages_tid ON messages (tid, id);
        CREATE INDEX messages_uid ON messages (uid);
        """;

    /// <summary>
    /// The id column's definition comes in as key, and the indexes are appended last because they
    /// name the tables created before them.
    /// </summary>
    public static readonly SchemaFamily Schema = new("community",
    [
        Migration.WithIdKey(1, key => $"""
            CREATE TABLE posts (
                id {key},
                tid BIGINT NOT NULL,
                rid BIGINT NOT NULL,
                uid BIGINT NOT NULL,
                message TEXT NOT NULL,
                image TEXT NOT NULL,
                priority INTEGER NOT NULL,
                created_us BIGINT NOT NULL
            );
            CREATE TABLE messages (
                id {key},
                uid BIGINT NOT NULL,
                tid BIGINT NOT NULL,
                extra TEXT NOT NULL,
                trans TEXT NOT NULL,
                reason TEXT NOT NULL,
                kind TEXT NOT NULL,
                amount BIGINT NOT NULL,
                created_us BIGINT NOT NULL
            );
            """ + Indexes),
    ]);

    /// <summary>Which rows a list shows; the cursor is the "time" of the last row shown.</summary>
    public enum ListKind { Public, Replies, Self, Review, Waiting }

    /// <summary>
    /// The meaning of key depends on the kind: a topic id for Replies, a user id for Self and
    /// Review, unused for Public and Waiting.
    /// </summary>
    public static Task<IEnumerable<Post>> ListAsync(DbConnection conn, ListKind kind, long key, long? cursorUs, int count, CancellationToken ct)
    {
        // Replies and the moderation queue read oldest first; the other lists newest first.
        var ascending = kind is ListKind.Replies or ListKind.Waiting;
        // Only constants are put into the text; values from the caller go in as parameters. "rid
        // <> 0" keeps the topic itself out of its replies, and Self shows topics of any priority.
        var where = kind switch
        {
            ListKind.Public => "rid = 0 AND priority = 0",
            ListKind.Replies => "tid = @key AND priority = 0 AND rid <> 0",
            ListKind.Self => "uid = @key AND rid = 0",
            ListKind.Review => $"uid = @key AND priority = {Post.Waiting}",
            _ => $"priority = {Post.Waiting}",
        };
        // The comparison is strict, so the last row shown is not repeated: after cursor 500 a
        // newest-first page starts at 499 or below. No row is skipped, because no two share an
        // instant.
        if (cursorUs is not null)
            where += ascending ? " AND created_us > @cursor" : " AND created_us < @cursor";
        // The leading columns are fixed by the filter, so the rows still come in created_us order;
        // naming them lines the sort up with the index.
        var order = kind == ListKind.Replies ? "priority, created_us" : kind == ListKind.Public ? "rid, priority, created_us" : "created_us";
        var direction = ascending ? "ASC" : "DESC";
        // SQL applies a direction only to the column before it, so each one gets its own: "rid
        // DESC, priority DESC, created_us DESC".
        var orderBy = string.Join(", ", order.Split(", ").Select(c => c + " " + direction));
        return conn.QueryAsync<Post>(new CommandDefinition(
            $"SELECT {PostColumns} FROM posts WHERE {where} ORDER BY {orderBy} LIMIT @count",
            new { key, cursor = cursorUs ?? 0, count }, cancellationToken: ct));
    }

    public static Task<Post?> ByIdAsync(DbConnection conn, long id, CancellationToken ct) =>
        conn.QueryFirstOrDefaultAsync<Post>(new CommandDefinition(
            $"SELECT {PostColumns} FROM posts WHERE id = @id", new { id }, cancellationToken: ct));

    /// <summary>Adds a post with its picture claimed in the same transaction; null when the picture
    /// is not an unclaimed upload of the author.</summary>
    public static async Task<Post?> AddAsync(DbConnection conn, DbKind kind, Post post, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(post);
        var us = PostTime.NowUs();
        // Up to eight collisions are retried; one on the ninth attempt goes to the caller, as does
        // any other error at once.
        for (var attempt = 0; ; attempt++)
        {
            // Each attempt needs a fresh transaction: the failed one is rolled back when disposed,
            // which also releases the picture claim so that it can be made again.
            await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
            if (post.Image.Length > 0 && !await ObjectStore.ClaimAsync(conn, tx, post.Image, ObjectKind.Community, post.Uid, ct).ConfigureAwait(false))
                return null;
            try
            {
                // Two posts in one microsecond: the later one takes the next free instant.
                var taken = await conn.ExecuteScalarAsync<long?>(new CommandDefinition(
                    "SELECT MAX(created_us) FROM posts WHERE created_us >= @us", new { us }, tx, cancellationToken: ct)).ConfigureAwait(false);
                // Takes the instant after the latest one, not the first gap: with us 1000 and
                // posts at 1000 and 1005 the new post gets 1006. This also covers a clock that is
                // behind the newest post.
                post.CreatedUs = taken is { } t ? t + 1 : us;
                // The id is known only once the row exists, so rid goes in as 0 and is settled by
                // the update below.
                post.Id = await conn.ExecuteScalarAsync<long>(new CommandDefinition(
                    "INSERT INTO posts (tid, rid, uid, message, image, priority, created_us) VALUES (@Tid, 0, @Uid, @Message, @Image, @Priority, @CreatedUs) RETURNING id",
                    post, tx, cancellationToken: ct)).ConfigureAwait(false);
                // Tid 0 on entry asks for a new topic. Given id 7 it becomes tid 7, rid 0; a reply
                // to it given id 9 becomes tid 7, rid 9.
                if (post.Tid == 0)
                    post.Tid = post.Id;
                else
                    post.Rid = post.Id;
                // In the same transaction as the insert, so other connections do not see a post
                // with unsettled ids.
                await conn.ExecuteAsync(new CommandDefinition(
                    "UPDATE posts SET tid = @Tid, rid = @Rid WHERE id = @Id", post, tx, cancellationToken: ct)).ConfigureAwait(false);
                await tx.CommitAsync(ct).ConfigureAwait(false);
                return post;
            }
            catch (Exception e) when (attempt < 8 && IsUniqueViolation(e, kind))
            {
                // Another writer took the instant between the MAX and the insert; the next attempt
                // reads MAX again from here.
                us++;
            }
        }
    }

    /// <summary>Deletes a post, and with a topic its replies; returns the picture keys to delete
    /// once the caller may (the rows are gone by then).</summary>
    public static async Task<IReadOnlyList<string>> DeleteAsync(DbConnection conn, Post post, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(post);
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        // A topic's tid is its own id, so matching on tid covers the topic and its replies
        // together. The post must carry its stored ids.
        var where = post.IsTopic ? "tid = @Tid" : "id = @Id";
        // Read before the delete, since the keys are found only in these rows.
        var images = (await conn.QueryAsync<string>(new CommandDefinition(
            $"SELECT image FROM posts WHERE {where} AND image <> ''", post, tx, cancellationToken: ct)).ConfigureAwait(false)).ToList();
        await conn.ExecuteAsync(new CommandDefinition($"DELETE FROM posts WHERE {where}", post, tx, cancellationToken: ct)).ConfigureAwait(false);
        // The object records go in the same transaction as the posts, so a rollback keeps both.
        await ObjectStore.ForgetAsync(conn, tx, images, ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return images;
    }

    /// <summary>A cancelled account's posts (with the replies to its topics), messages and objects;
    /// returns the object keys whose files are to go.</summary>
    public static async Task<IReadOnlyList<string>> DeleteUserAsync(DbConnection conn, long uid, CancellationToken ct)
    {
        await using var tx = await conn.BeginTransactionAsync(ct).ConfigureAwait(false);
        var p = new { uid };
        // Includes pictures other users put in replies to this user's topics, because those
        // replies are deleted too.
        var images = (await conn.QueryAsync<string>(new CommandDefinition(
            "SELECT image FROM posts WHERE image <> '' AND (uid = @uid OR tid IN (SELECT id FROM posts WHERE uid = @uid AND rid = 0))",
            p, tx, cancellationToken: ct)).ConfigureAwait(false)).ToList();
        // The condition must stay the same as in the select above, or posts would go without their
        // picture keys being returned.
        await conn.ExecuteAsync(new CommandDefinition(
            "DELETE FROM posts WHERE uid = @uid OR tid IN (SELECT id FROM posts WHERE uid = @uid AND rid = 0)", p, tx, cancellationToken: ct)).ConfigureAwait(false);
        // Covers messages from the user (uid) as well as those addressed to the user (tid).
        await conn.ExecuteAsync(new CommandDefinition("DELETE FROM messages WHERE uid = @uid OR tid = @uid", p, tx, cancellationToken: ct)).ConfigureAwait(false);
        await ObjectStore.ForgetAsync(conn, tx, images, ct).ConfigureAwait(false);
        var owned = await ObjectStore.ForgetUserAsync(conn, tx, uid, ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        // A key found in both lists is returned once.
        return [.. images.Concat(owned).Distinct(StringComparer.Ordinal)];
    }

    /// <summary>Lets a waiting post through; false when it is not waiting (gone, or decided already).</summary>
    public static async Task<bool> ApproveAsync(DbConnection conn, long id, CancellationToken ct) =>
        await conn.ExecuteAsync(new CommandDefinition(
            $"UPDATE posts SET priority = 0 WHERE id = @id AND priority = {Post.Waiting}", new { id }, cancellationToken: ct)).ConfigureAwait(false) == 1;

    /// <summary>Refuses a waiting post: it goes (a topic with its replies) and its author gets an
    /// "admin_refuse" message with the reason. Null when it is not waiting.</summary>
    public static async Task<IReadOnlyList<string>?> RefuseAsync(DbConnection conn, long id, string reason, CancellationToken ct)
    {
        var post = await ByIdAsync(conn, id, ct).ConfigureAwait(false);
        if (post is null || post.Priority != Post.Waiting)
            return null;
        // With a refused topic the returned keys include the pictures of its replies.
        var images = await DeleteAsync(conn, post, ct).ConfigureAwait(false);
        // The author stands as both sender and recipient; tid is what makes MessagesAsync find it.
        // The trans column carries the topic's id, also when a reply was refused.
        await conn.ExecuteAsync(new CommandDefinition(
            "INSERT INTO messages (uid, tid, extra, trans, reason, kind, amount, created_us) VALUES (@uid, @uid, @extra, @trans, @reason, '', 0, @now)",
            new { uid = post.Uid, extra = Message.AdminRefuse, trans = post.Tid.ToString(System.Globalization.CultureInfo.InvariantCulture), reason, now = PostTime.NowUs() },
            cancellationToken: ct)).ConfigureAwait(false);
        return images;
    }

    /// <summary>
    /// Newest first by id. beforeId is exclusive, so passing the last id shown gives the next page,
    /// and null gives the first.
    /// </summary>
    public static Task<IEnumerable<Message>> MessagesAsync(DbConnection conn, long uid, long? beforeId, int count, CancellationToken ct) =>
        conn.QueryAsync<Message>(new CommandDefinition(
            $"SELECT {MessageColumns} FROM messages WHERE tid = @uid{(beforeId is null ? "" : " AND id < @beforeId")} ORDER BY tid DESC, id DESC LIMIT @count",
            new { uid, beforeId = beforeId ?? 0, count }, cancellationToken: ct));

    /// <summary>
    /// SQLite's code 19 stands for constraint failures in general, so on that store the test is
    /// wider than uniqueness.
    /// </summary>
    static bool IsUniqueViolation(Exception e, DbKind kind) => kind == DbKind.Postgres
        ? PostgresStore.IsUniqueViolation(e)
        : e is SqliteException { SqliteErrorCode: 19 };
}

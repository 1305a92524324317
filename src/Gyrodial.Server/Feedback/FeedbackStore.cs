/*
 * Holds the SQL for feedback: the schema with its seeded reasons, and the queries and changes on
 * fb_reasons and fb_items. The class keeps no connection; callers pass an open one, and Dapper
 * maps rows to FeedbackReason and FeedbackItem. Schema has to be migrated before a query runs,
 * which GyrodialServer does at start. A question enters through AddItemAsync as StateNew, is
 * listed by UnansweredAsync, and leaves that list when AnswerAsync gives it another state.
 */
using System.Data.Common;
using Dapper;
using Gyrodial.Server.Storage;

namespace Gyrodial.Server.Feedback;

/// <summary>The problem types and the questions with their answers; every statement through parameters.</summary>
public static class FeedbackStore
{
    public const string App = "com.tarnwick.gyrodial";

    /// <summary>State of a question: waiting for an answer, answered but kept private, published.</summary>
    public const int StateNew = 0, StatePrivate = 1, StatePublished = 2;

    /// <summary>
    /// The aliases match the property names of FeedbackItem, which is how Dapper finds them;
    /// without its alias, tm_ask would leave TmAsk at 0 under Dapper's default matching. A new
    /// column needs an entry here and a property there.
    /// </summary>
    const string ItemColumns = "id AS Id, reason AS Reason, state AS State, ver AS Ver, app AS App, guid AS Guid, info AS Info, " +
        "content AS Content, answer AS Answer, contact AS Contact, comment AS Comment, tm_ask AS TmAsk, tm_ans AS TmAns";

    const string ReasonColumns = "id AS Id, app AS App, caption AS Caption, comment AS Comment, visible AS Visible";

    /// <summary>
    /// Writes the values into the SQL text itself, so a caption or comment with a single quote
    /// would end the literal early. The calls in Tables pass constants without quotes.
    /// </summary>
    static string Seed(int id, string caption, string comment) =>
        $"INSERT INTO fb_reasons (id, app, caption, comment, visible) VALUES ({id}, '{App}', '{caption}', '{comment}', 1);\n";

    public static readonly SchemaFamily Schema = new("feedback",
    [
        Migration.WithIdKey(1, Tables),
    ]);

    /// <summary>
    /// The key argument is the SQL type of the id columns. When it starts with BIGINT, the
    /// PostgreSQL sequence is moved to 6, because inserting the explicit ids 1 to 6 does not
    /// advance it: the next added reason then gets 7 instead of 1. Another seed row means raising
    /// that 6 as well.
    /// </summary>
    static string Tables(string key) => $"""
        CREATE TABLE fb_reasons (
            id {key},
            app TEXT NOT NULL,
            caption TEXT NOT NULL,
            comment TEXT NOT NULL,
            visible INTEGER NOT NULL
        );
        CREATE TABLE fb_items (
            id {key},
            reason BIGINT NOT NULL,
            state INTEGER NOT NULL,
            ver BIGINT NOT NULL,
            app TEXT NOT NULL,
            guid TEXT NOT NULL,
            info TEXT NOT NULL,
            content TEXT NOT NULL,
            answer TEXT NOT NULL,
            contact TEXT NOT NULL,
            comment TEXT NOT NULL,
            tm_ask BIGINT NOT NULL,
            tm_ans BIGINT NOT NULL
        );
        CREATE INDEX fb_items_guid ON fb_items (guid);
        CREATE INDEX fb_items_state ON fb_items (state);
        {Seed(1, "方向与传感器", "读数与实际方向不符，或传感器不工作")}{Seed(2, "样式与盘面", "罗盘样式、盘面文字与显示")}{Seed(3, "相机与图片", "相机背景、平面图与截图")}{Seed(4, "帐号", "登录、PIN码与帐号")}{Seed(5, "社区", "帖子、图片与消息")}{Seed(6, "其它", "")}
        """ + (key.StartsWith("BIGINT", StringComparison.Ordinal)
            ? "SELECT setval(pg_get_serial_sequence('fb_reasons', 'id'), 6);\n"
            : "");

    public static async Task<IReadOnlyList<FeedbackReason>> ReasonsAsync(DbConnection conn, bool all, CancellationToken ct) =>
        (await conn.QueryAsync<FeedbackReason>(new CommandDefinition(
            $"SELECT {ReasonColumns} FROM fb_reasons {(all ? "" : "WHERE visible = 1")} ORDER BY id", cancellationToken: ct)).ConfigureAwait(false)).AsList();

    /// <summary>
    /// Gives null when no reason has the id; hidden reasons are found too.
    /// </summary>
    public static Task<FeedbackReason?> ReasonAsync(DbConnection conn, long id, CancellationToken ct) =>
        conn.QueryFirstOrDefaultAsync<FeedbackReason>(new CommandDefinition(
            $"SELECT {ReasonColumns} FROM fb_reasons WHERE id = @id", new { id }, cancellationToken: ct));

    /// <summary>
    /// The Id in r is ignored: the database assigns one, and RETURNING hands it back as the result.
    /// </summary>
    public static Task<long> AddReasonAsync(DbConnection conn, FeedbackReason r, CancellationToken ct) =>
        conn.ExecuteScalarAsync<long>(new CommandDefinition(
            "INSERT INTO fb_reasons (app, caption, comment, visible) VALUES (@App, @Caption, @Comment, @Visible) RETURNING id", r, cancellationToken: ct));

    /// <summary>
    /// Overwrites all the columns but the id, so r must carry the values to keep as well. The
    /// result is the number of rows changed, 0 when the id is unknown.
    /// </summary>
    public static Task<int> ChangeReasonAsync(DbConnection conn, FeedbackReason r, CancellationToken ct) =>
        conn.ExecuteAsync(new CommandDefinition(
            "UPDATE fb_reasons SET app = @App, caption = @Caption, comment = @Comment, visible = @Visible WHERE id = @Id", r, cancellationToken: ct));

    /// <summary>
    /// Questions keep the number of a deleted reason, since fb_items.reason has no foreign key.
    /// </summary>
    public static Task<int> DeleteReasonAsync(DbConnection conn, long id, CancellationToken ct) =>
        conn.ExecuteAsync(new CommandDefinition("DELETE FROM fb_reasons WHERE id = @id", new { id }, cancellationToken: ct));

    /// <summary>The newest questions first: published ones, every one (administrator), or one installation's.</summary>
    public static async Task<IReadOnlyList<FeedbackItem>> ItemsAsync(DbConnection conn, string? guid, bool publishedOnly, int limit, CancellationToken ct)
    {
        // A guid takes precedence over publishedOnly, so an installation also gets its own private
        // and unanswered questions. Without a guid, publishedOnly picks the published ones, and
        // false picks every state. Only constant text and the integer limit go into the statement
        // directly; the guid travels as a parameter.
        var where = guid is not null ? "WHERE guid = @guid" : publishedOnly ? $"WHERE state = {StatePublished}" : "";
        return (await conn.QueryAsync<FeedbackItem>(new CommandDefinition(
            $"SELECT {ItemColumns} FROM fb_items {where} ORDER BY id DESC LIMIT {limit}", new { guid }, cancellationToken: ct)).ConfigureAwait(false)).AsList();
    }

    /// <summary>The unanswered questions, oldest first, for the moderation page.</summary>
    public static async Task<IReadOnlyList<FeedbackItem>> UnansweredAsync(DbConnection conn, int limit, CancellationToken ct) =>
        (await conn.QueryAsync<FeedbackItem>(new CommandDefinition(
            $"SELECT {ItemColumns} FROM fb_items WHERE state = {StateNew} ORDER BY id LIMIT {limit}", cancellationToken: ct)).ConfigureAwait(false)).AsList();

    /// <summary>
    /// State, answer, comment and answer time are fixed in the SQL, so whatever the item holds for
    /// them is ignored. The literal 0 has to stay equal to StateNew, or UnansweredAsync would miss
    /// new questions. The caller sets TmAsk.
    /// </summary>
    public static Task<long> AddItemAsync(DbConnection conn, FeedbackItem i, CancellationToken ct) =>
        conn.ExecuteScalarAsync<long>(new CommandDefinition(
            "INSERT INTO fb_items (reason, state, ver, app, guid, info, content, answer, contact, comment, tm_ask, tm_ans) " +
            "VALUES (@Reason, 0, @Ver, @App, @Guid, @Info, @Content, '', @Contact, '', @TmAsk, 0) RETURNING id", i, cancellationToken: ct));

    /// <summary>
    /// The WHERE looks at the id alone, so answering a question again replaces its earlier answer,
    /// state and time. The result is 0 when the question no longer exists.
    /// </summary>
    public static Task<int> AnswerAsync(DbConnection conn, long id, int state, string answer, string comment, CancellationToken ct) =>
        conn.ExecuteAsync(new CommandDefinition(
            "UPDATE fb_items SET state = @state, answer = @answer, comment = @comment, tm_ans = @now WHERE id = @id",
            new { id, state, answer, comment, now = DateTimeOffset.UtcNow.ToUnixTimeSeconds() }, cancellationToken: ct));

    public static Task<int> DeleteItemAsync(DbConnection conn, long id, CancellationToken ct) =>
        conn.ExecuteAsync(new CommandDefinition("DELETE FROM fb_items WHERE id = @id", new { id }, cancellationToken: ct));
}

/*
 * Serves the community lists, posts, removals and messages by checking request fields, working
 * through CommunityStore on a database connection and writing the reply as JSON. Map ties each
 * action to its handler. The handlers share the server's PublicPages, which keeps pages of the
 * public list: TopicAsync reads and fills it, while RemoveAsync, PushAsync and CancelledAsync call
 * Changed once their write is done. Posting a picture takes an order of calls: "prepush" issues a
 * key, the client uploads to it, and "push" names that key.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Gyrodial.Server.Community;
using Gyrodial.Server.Objects;
using Gyrodial.Server.Storage;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Apis;

/// <summary>
/// The community: "topic" (lists; "self" and "review" only of the token's user), "remove" (own
/// records only), "prepush" (issues the upload key), "push" (a topic or reply, with a picture the
/// user uploaded to that key) and "message" (the token user's messages). New posts wait for review
/// unless <see cref="ServerSettings.ApprovePosts"/>; the demo account's always wait.
/// </summary>
public sealed class CommunityApis : IApiFamily
{
    /// <summary>
    /// Count clamps to these bounds instead of refusing, so a "cnt" of 0 asks for one row and 500
    /// asks for fifty.
    /// </summary>
    public const int MinCount = 1;
    public const int MaxCount = 50;
    /// <summary>Characters (Unicode scalar values) a post may hold, decoded.</summary>
    public const int MaxMessageLength = 1000;

    public SchemaFamily? Schema => CommunityStore.Schema;

    public void Map(ApiRegistry apis)
    {
        ArgumentNullException.ThrowIfNull(apis);
        // "topic" and "push" check the token themselves: "topic" is public for two of its lists, and
        // "push" must refuse a bad request before it looks at who sent it.
        apis.Add(ApiRegistry.AppFolder, "topic", TopicAsync);
        apis.Add(ApiRegistry.AppFolder, "push", PushAsync);
        // Handlers added with AddUser are handed a SignedInUser, so they hold no token check of
        // their own. They still have to compare owners themselves, as RemoveAsync does.
        apis.AddUser(ApiRegistry.AppFolder, "remove", RemoveAsync, DemoRule.Refused);
        apis.AddUser(ApiRegistry.AppFolder, "prepush", PrepushAsync, DemoRule.Allowed);
        apis.AddUser(ApiRegistry.AppFolder, "message", MessageAsync, DemoRule.Refused);
        // Account cleanup has to reach this family too, or the posts and picture files of a
        // cancelled account would stay behind.
        apis.AddAccountCleanup(CancelledAsync);
    }

    /// <summary>
    /// Turns "act" into a list kind and a key: 0 for the public list, the topic's id for replies,
    /// the user's uid for the two own lists. The key must match the kind, because ListAsync
    /// receives both and the compiler cannot tell one id from another.
    /// </summary>
    static async Task<ApiReply> TopicAsync(ApiRequest req)
    {
        var act = req.Text("act") ?? "";
        var count = Count(req);
        var iid = req.Text("iid") ?? "";
        // Kept as text because the reply echoes it for each kind of list; only "topic" parses it.
        var tidText = req.TextOrNumber("tid") ?? "";
        // Null means no cursor was sent. A cursor that is sent but does not parse is refused, so a
        // damaged one does not quietly restart the list.
        long? cursor = null;
        if (iid.Length > 0)
            cursor = PostTime.Parse(iid) ?? throw new ApiFieldException(ApiCode.BadField, Web.Tips.BadCursor);

        CommunityStore.ListKind kind;
        long key = 0;
        switch (act)
        {
            case "public":
                kind = CommunityStore.ListKind.Public;
                break;
            case "topic":
                kind = CommunityStore.ListKind.Replies;
                key = ParseId(tidText) ?? throw new ApiFieldException(ApiCode.BadField, Web.Tips.NoTopic);
                break;
            case "self" or "review":
                kind = act == "self" ? CommunityStore.ListKind.Self : CommunityStore.ListKind.Review;
                // Signed out: nobody's own posts, so an empty list.
                if (string.IsNullOrEmpty(req.Text(UserGate.TokenField)) && (req.TextOrNumber(UserGate.UidField) ?? "0") is "" or "0")
                    return Listed(act, count, iid, tidText, []);
                // A half-filled sign-in, such as uid 5 with no token, also gets this far; the gate
                // judges it and its refusal becomes the reply.
                var (user, refusal) = await UserGate.CheckAsync(req, DemoRule.Allowed).ConfigureAwait(false);
                if (refusal is not null)
                    return refusal;
                key = user!.Uid;
                break;
            default:
                return ApiReply.Fail(ApiCode.BadField, Web.Tips.BadAct);
        }
        // Only the public list goes through the kept pages; the other kinds query each time. A
        // page is looked up by cursor and count together, so requests for 10 and for 20 rows are
        // separate pages.
        var pages = req.Server.PublicPages;
        if (kind == CommunityStore.ListKind.Public && pages.Find(cursor, count) is { } kept)
            return Listed(act, count, iid, tidText, kept);
        // Taken before the query, so the version handed to Keep is no newer than the rows. Read
        // afterwards, it could already cover a change made during the query that the rows lack.
        var version = pages.Version;
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        // Filled into a list here because the reply is written by a callback, which must not
        // depend on the open connection, and because the same rows may be kept for later requests.
        var rows = (await CommunityStore.ListAsync(conn, kind, key, cursor, count, req.Aborted).ConfigureAwait(false)).ToList();
        if (kind == CommunityStore.ListKind.Public)
            pages.Keep(cursor, count, rows, version);
        return Listed(act, count, iid, tidText, rows);
    }

    /// <summary>
    /// The one reply shape for the four lists. "cnt" is the clamped count, not the number sent,
    /// while "iid" and "tid" go back as they came.
    /// </summary>
    static ApiReply Listed(string act, int count, string iid, string tid, IReadOnlyList<Post> rows) => ApiReply.Ok(w =>
    {
        w.WritePropertyName("arg");
        w.WriteStartObject();
        w.WriteString("act", act);
        // Constant, since paging goes by the time cursor in "iid" and not by page number.
        w.WriteNumber("page", -1);
        w.WriteNumber("cnt", count);
        w.WriteString("iid", iid);
        w.WriteString("tid", tid);
        w.WriteEndObject();
        w.WritePropertyName("items");
        w.WriteStartArray();
        foreach (var p in rows)
            WritePost(w, p);
        w.WriteEndArray();
    });

    /// <summary>A record as the client reads it: ids as text, "message" Base64, "time" the cursor.</summary>
    public static void WritePost(Utf8JsonWriter w, Post p)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(p);
        w.WriteStartObject();
        w.WriteString("id", p.Id.ToString(CultureInfo.InvariantCulture));
        w.WriteString("uid", p.Uid.ToString(CultureInfo.InvariantCulture));
        w.WriteString("tid", p.Tid.ToString(CultureInfo.InvariantCulture));
        w.WriteString("rid", p.Rid.ToString(CultureInfo.InvariantCulture));
        // PostTime.Text and PostTime.Parse must stay a pair: the client sends this value back as
        // "iid" for TopicAsync to parse.
        w.WriteString("time", PostTime.Text(p.CreatedUs));
        w.WriteString("image", p.Image);
        w.WriteString("message", Convert.ToBase64String(Encoding.UTF8.GetBytes(p.Message)));
        // Names the thumbnail style only where there is a picture; a reply without one gets an
        // empty string.
        w.WriteString("preview", p.Image.Length > 0 ? PreviewStyle.Thumb.Name : "");
        w.WriteNumber("priority", p.Priority);
        w.WriteEndObject();
    }

    /// <summary>
    /// The post is loaded before anything is deleted, because ownership is judged by its stored
    /// Uid. An unknown id gives NotFound, another user's post Forbidden.
    /// </summary>
    static async Task<ApiReply> RemoveAsync(ApiRequest req, SignedInUser user)
    {
        var id = ParseId(req.TextOrNumber("iid")) ?? throw new ApiFieldException(ApiCode.BadField, Web.Tips.NoRecord);
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        var post = await CommunityStore.ByIdAsync(conn, id, req.Aborted).ConfigureAwait(false);
        if (post is null)
            return ApiReply.Fail(ApiCode.NotFound, Web.Tips.NoRecord);
        if (post.Uid != user.Uid)
            return ApiReply.Fail(ApiCode.Forbidden, Web.Tips.NotYourRecord);
        // Rows go first and files last: if the delete fails, the pictures are still there for the
        // rows that name them. DeleteAsync returns the keys, since they can no longer be looked up
        // afterwards.
        var images = await CommunityStore.DeleteAsync(conn, post, req.Aborted).ConfigureAwait(false);
        req.Server.PublicPages.Changed();
        req.Server.Objects.DeleteFiles(images);
        return ApiReply.Ok();
    }

    static async Task<ApiReply> PrepushAsync(ApiRequest req, SignedInUser user)
    {
        var act = req.Text("act") ?? "";
        var tid = req.TextOrNumber("tid") ?? "";
        if (act is not ("post" or "reply"))
        {
            // Nothing to post: the client opens no posting panel for an empty "act".
            return ApiReply.Ok(w => WriteArg(w, "", ""));
        }
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        if (act == "reply")
        {
            // A "tid" that is no valid id gives null without a query and ends in the same NotFound
            // as an unknown topic.
            var topic = ParseId(tid) is { } t ? await CommunityStore.ByIdAsync(conn, t, req.Aborted).ConfigureAwait(false) : null;
            // A reply needs a record that exists, is itself a topic and no longer waits for
            // review. PushAsync repeats this test, because the topic can be removed between the
            // two calls.
            if (topic is null || !topic.IsTopic || topic.Priority == Post.Waiting)
                return ApiReply.Fail(ApiCode.NotFound, Web.Tips.NoTopic);
        }
        // Issued only after the topic test, so a refused reply leaves no key behind. The Community
        // kind matters later: PushAsync refuses keys of another kind.
        var key = await ObjectStore.IssueKeyAsync(conn, ObjectKind.Community, user.Uid, req.Aborted).ConfigureAwait(false);
        return ApiReply.Ok(w =>
        {
            w.WriteString("image", key);
            WriteArg(w, act, act == "reply" ? tid : "");
        });
    }

    static void WriteArg(Utf8JsonWriter w, string act, string tid)
    {
        w.WritePropertyName("arg");
        w.WriteStartObject();
        w.WriteString("act", act);
        w.WriteString("tid", tid);
        w.WriteEndObject();
    }

    /// <summary>
    /// Checks run from cheap to costly: the fields, then the user, then the topic, then the insert.
    /// Nothing is stored until all of them pass.
    /// </summary>
    static async Task<ApiReply> PushAsync(ApiRequest req)
    {
        var act = req.Text("act") ?? "";
        if (act is not ("post" or "reply"))
            return ApiReply.Fail(ApiCode.BadField, Web.Tips.BadAct);
        var image = req.Text("image") ?? "";
        // The text comes back trimmed, so a message of spaces alone has length 0 and is refused as
        // empty.
        var message = DecodeMessage(req.Text("message"));
        if (message.Length == 0)
            return ApiReply.Fail(ApiCode.BadField, Web.Tips.EmptyMessage);
        // Counts runes, not chars: an emoji outside the basic plane is two chars but one rune, so
        // 1000 of them pass although Length is 2000.
        if (message.EnumerateRunes().Count() > MaxMessageLength)
            return ApiReply.Fail(ApiCode.BadField, Web.Tips.MessageTooLong);
        // Looks only at the kind the key itself shows. Whether the picture can really be used is
        // settled by AddAsync, whose null result gives the same tip.
        if (image.Length > 0 && ObjectKey.KindOf(image) != ObjectKind.Community)
            return ApiReply.Fail(ApiCode.BadField, Web.Tips.PictureNotUploaded);
        // A topic must have a picture; a reply may go without.
        if (act == "post" && image.Length == 0)
            return ApiReply.Fail(ApiCode.BadField, Web.Tips.NoPicture);

        var (user, refusal) = await UserGate.CheckAsync(req, DemoRule.Allowed).ConfigureAwait(false);
        if (refusal is not null)
            return refusal;
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        // Stays 0 for a new topic; a reply gets the id of the topic found below.
        long tid = 0;
        if (act == "reply")
        {
            var topic = ParseId(req.TextOrNumber("tid")) is { } t ? await CommunityStore.ByIdAsync(conn, t, req.Aborted).ConfigureAwait(false) : null;
            if (topic is null || !topic.IsTopic || topic.Priority == Post.Waiting)
                return ApiReply.Fail(ApiCode.NotFound, Web.Tips.NoTopic);
            tid = topic.Id;
        }
        // Uid is taken from the gate's result, not from a request field. Priority 0 takes both
        // conditions, the setting and a user who is not the demo account; failing either gives
        // Post.Waiting.
        var post = new Post
        {
            Tid = tid,
            Uid = user!.Uid,
            Message = message,
            Image = image,
            Priority = req.Server.Settings.ApprovePosts && !user.IsDemo ? 0 : Post.Waiting,
        };
        var added = await CommunityStore.AddAsync(conn, req.Server.Database.Kind, post, req.Aborted).ConfigureAwait(false);
        if (added is null)
            return ApiReply.Fail(ApiCode.BadField, Web.Tips.PictureNotUploaded);
        // Comes after the insert: called earlier, a page read in between would lack the post and
        // yet count as current.
        req.Server.PublicPages.Changed();
        return ApiReply.Ok(w =>
        {
            w.WriteString("id", added.Id.ToString(CultureInfo.InvariantCulture));
            // Lets the client tell a post that waits for review from one already accepted.
            w.WriteNumber("priority", added.Priority);
        });
    }

    /// <summary>
    /// Pages by message id, so "iid" holds a plain positive id here, not the time cursor that
    /// TopicAsync takes under the same name.
    /// </summary>
    static async Task<ApiReply> MessageAsync(ApiRequest req, SignedInUser user)
    {
        var count = Count(req);
        var iidText = req.TextOrNumber("iid") ?? "";
        long? before = null;
        if (iidText.Length > 0)
            before = ParseId(iidText) ?? throw new ApiFieldException(ApiCode.BadField, Web.Tips.BadCursor);
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        var rows = (await CommunityStore.MessagesAsync(conn, user.Uid, before, count, req.Aborted).ConfigureAwait(false)).ToList();
        return ApiReply.Ok(w =>
        {
            w.WritePropertyName("arg");
            w.WriteStartObject();
            w.WriteNumber("cnt", count);
            w.WriteString("iid", iidText);
            w.WriteEndObject();
            w.WritePropertyName("items");
            w.WriteStartArray();
            foreach (var m in rows)
            {
                w.WriteStartObject();
                w.WriteString("id", m.Id.ToString(CultureInfo.InvariantCulture));
                w.WriteString("uid", m.Uid.ToString(CultureInfo.InvariantCulture));
                w.WriteString("tid", m.Tid.ToString(CultureInfo.InvariantCulture));
                w.WriteString("extra", m.Extra);
                w.WriteString("trans", m.Trans);
                w.WriteString("reason", m.Reason.Length == 0 ? "" : Convert.ToBase64String(Encoding.UTF8.GetBytes(m.Reason)));
                w.WriteString("type", m.Type);
                w.WriteNumber("count", m.Count);
                // CreatedUs is in microseconds and a tick is 100 ns, hence the factor 10:
                // 1,500,000 becomes 15,000,000 ticks and prints as 1970-01-01 00:00:01, in UTC
                // with the fraction dropped.
                w.WriteString("time", DateTime.UnixEpoch.AddTicks(m.CreatedUs * 10).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>
    /// Keeps the order of RemoveAsync, rows, then kept pages, then files, for a user's whole set of
    /// posts.
    /// </summary>
    static async Task CancelledAsync(ServerContext server, long uid, CancellationToken ct)
    {
        await using var conn = await server.Database.OpenConnectionAsync(ct).ConfigureAwait(false);
        var keys = await CommunityStore.DeleteUserAsync(conn, uid, ct).ConfigureAwait(false);
        server.PublicPages.Changed();
        server.Objects.DeleteFiles(keys);
    }

    /// <summary>"cnt" within 1..50 (missing: 10).</summary>
    static int Count(ApiRequest req) => (int)Math.Clamp(req.Integer("cnt") ?? 10, MinCount, MaxCount);

    /// <summary>
    /// Accepts digits only: "42" gives 42, while "+5", "-5", " 5", "0", an empty text and a number
    /// too large for a long give null. Each caller decides whether null is a bad field or an
    /// unknown record.
    /// </summary>
    static long? ParseId(string? text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    /// <summary>The typed text: Base64 of UTF-8, trimmed; bad Base64 or UTF-8 is a bad field.</summary>
    static string DecodeMessage(string? b64)
    {
        if (string.IsNullOrEmpty(b64))
            return "";
        // Base64 turns 4 characters into at most 3 bytes, so a buffer as long as the text is large
        // enough; only the first n bytes hold data.
        var bytes = new byte[b64.Length];
        if (!Convert.TryFromBase64String(b64, bytes, out var n))
            throw new ApiFieldException();
        try
        {
            // The second argument makes the decoder throw on invalid UTF-8 instead of putting in
            // replacement characters, so a damaged text is refused and not stored altered.
            return new UTF8Encoding(false, true).GetString(bytes, 0, n).Trim();
        }
        catch (DecoderFallbackException e)
        {
            throw new ApiFieldException(Web.Tips.BadField, e);
        }
    }
}

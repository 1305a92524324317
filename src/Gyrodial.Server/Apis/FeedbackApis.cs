/*
 * Takes questions from app installations, hands out answers and problem types, and lets an
 * administrator answer, delete and edit them. Callers are known by an installation GUID, not by a
 * signed-in user, and administrators by a key that IsAdmin checks. The handlers validate first,
 * then work through FeedbackStore, and keep nothing between requests. Free text travels as Base64
 * both ways: Decoded reads and limits it, B64 writes it. WriteItem decides by ItemView which parts
 * of an item a reader gets.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Gyrodial.Server.Feedback;
using Gyrodial.Server.Storage;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Apis;

/// <summary>
/// The feedback folder "/fb/": "fetch" (public answers, this installation's history, the problem
/// types), "send" (a new question), and the administrator's "answer" and "reason", which, like
/// "role" "admin" in "fetch", need <see cref="ServerSettings.AdminKey"/>.
/// </summary>
public sealed class FeedbackApis : IApiFamily
{
    public const string Folder = "fb";
    public const string AdminKeyField = "admin_key";
    /// <summary>
    /// Limits on the decoded text in UTF-16 chars, so an emoji may count as two. Decoded refuses
    /// longer text with TooLarge and does not cut it.
    /// </summary>
    public const int MaxContent = 300, MaxContact = 100, MaxInfo = 300, MaxAnswer = 2000, MaxComment = 500, MaxCaption = 40;
    /// <summary>
    /// Passed to each of the two item queries in FetchAsync, so one reply may hold up to 400 items.
    /// </summary>
    const int ListLimit = 200;

    public SchemaFamily? Schema => FeedbackStore.Schema;

    public void Map(ApiRegistry apis)
    {
        ArgumentNullException.ThrowIfNull(apis);
        apis.Add(Folder, "fetch", FetchAsync);
        // "fetch" is open to ordinary callers, and only "role" "admin" is marked. The field and
        // value here must match the test in FetchAsync.
        apis.MarkAdmin(Folder, "fetch", "role", "admin");
        apis.Add(Folder, "send", SendAsync);
        apis.AddAdmin(Folder, "answer", AnswerAsync);
        apis.AddAdmin(Folder, "reason", ReasonAsync);
        apis.AdminSections.Add(new FeedbackAdminSection());
    }

    /// <summary>True when the request carries the configured administrator key; never with none configured.</summary>
    public static bool IsAdmin(ApiRequest req)
    {
        ArgumentNullException.ThrowIfNull(req);
        var configured = req.Server.Settings.AdminKey;
        var sent = req.Text(AdminKeyField);
        if (string.IsNullOrEmpty(configured) || string.IsNullOrEmpty(sent))
            return false;
        // Hashes of equal length, so the comparison's time tells nothing of the key.
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(configured)), SHA256.HashData(Encoding.UTF8.GetBytes(sent)));
    }

    /// <summary>An installation's GUID: 32 hexadecimal digits, in lower case.</summary>
    public static string? Guid(string? text)
    {
        // Trimming and lower-casing give one installation one spelling, so its history is found
        // however the client writes it. The 36-character form with dashes fails the length test.
        var g = (text ?? "").Trim().ToLowerInvariant();
        return g.Length == 32 && g.All(char.IsAsciiHexDigit) ? g : null;
    }

    /// <summary>
    /// Builds three lists in one reply: the problem types, the general items and the caller's own
    /// history. The GUID is required even of an administrator, because the history is looked up by
    /// it.
    /// </summary>
    static async Task<ApiReply> FetchAsync(ApiRequest req)
    {
        var guid = Guid(req.Text("guid"));
        if (guid is null)
            return ApiReply.Fail(ApiCode.BadField, Tips.BadGuid);
        var admin = req.Text("role") == "admin";
        // A claim to be administrator without the right key is refused outright, not answered with
        // the public view.
        if (admin && !IsAdmin(req))
            return ApiReply.Fail(ApiCode.Forbidden, Tips.NotAdmin);
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        var reasons = await FeedbackStore.ReasonsAsync(conn, admin, req.Aborted).ConfigureAwait(false);
        // The null GUID asks across installations, and the flag after it is set for ordinary
        // callers only. The history query names the GUID and leaves that flag off for everyone.
        var items = await FeedbackStore.ItemsAsync(conn, null, !admin, ListLimit, req.Aborted).ConfigureAwait(false);
        var history = await FeedbackStore.ItemsAsync(conn, guid, false, ListLimit, req.Aborted).ConfigureAwait(false);
        return ApiReply.Ok(w =>
        {
            w.WriteStartArray("reasons");
            foreach (var r in reasons)
                WriteReason(w, r);
            w.WriteEndArray();
            w.WriteStartArray("items");
            foreach (var i in items)
                WriteItem(w, i, admin ? ItemView.Admin : ItemView.Public);
            w.WriteEndArray();
            w.WriteStartArray("history");
            // An administrator's own history is written in the Own view too.
            foreach (var i in history)
                WriteItem(w, i, ItemView.Own);
            w.WriteEndArray();
        });
    }

    /// <summary>
    /// Stores a question only after the GUID, the text and the problem type have passed; the reply
    /// carries the new id as text.
    /// </summary>
    static async Task<ApiReply> SendAsync(ApiRequest req)
    {
        var guid = Guid(req.Text("guid"));
        if (guid is null)
            return ApiReply.Fail(ApiCode.BadField, Tips.BadGuid);
        var content = Decoded(req, "content", MaxContent);
        if (content.Length == 0)
            return ApiReply.Fail(ApiCode.BadField, Tips.EmptyFeedback);
        // A missing type becomes 0 and goes through the same lookup as a number that was sent.
        var reason = req.Integer("reason") ?? 0;
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        // The pattern also fails for null, so an unknown type and a hidden one are refused alike.
        if (await FeedbackStore.ReasonAsync(conn, reason, req.Aborted).ConfigureAwait(false) is not { Visible: 1 })
            return ApiReply.Fail(ApiCode.BadField, Tips.UnknownReason);
        // An app name over 64 characters is cut, while "info" or "contact" over its limit throws
        // here, before anything is stored. The time asked is the server's clock, not the client's.
        var item = new FeedbackItem
        {
            Reason = reason,
            Ver = req.Integer("ver") ?? 0,
            App = Clip(req.Text("app") ?? "", 64),
            Guid = guid,
            Info = Decoded(req, "info", MaxInfo),
            Content = content,
            Contact = Decoded(req, "contact", MaxContact),
            TmAsk = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        };
        var id = await FeedbackStore.AddItemAsync(conn, item, req.Aborted).ConfigureAwait(false);
        return ApiReply.Ok(w => w.WriteString("id", id.ToString(CultureInfo.InvariantCulture)));
    }

    static async Task<ApiReply> AnswerAsync(ApiRequest req)
    {
        if (!IsAdmin(req))
            return ApiReply.Fail(ApiCode.Forbidden, Tips.NotAdmin);
        // A bad id throws here, before a connection is opened.
        var id = ItemId(req);
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        int changed;
        // Both actions yield the number of rows changed, and 0 becomes NotFound after the switch.
        switch (req.Text("act"))
        {
            case "ans":
                var answer = Decoded(req, "answer", MaxAnswer);
                if (answer.Length == 0)
                    return ApiReply.Fail(ApiCode.BadField, Tips.EmptyFeedback);
                // Only the exact published value publishes. A missing or unknown state falls back
                // to private, so an answer does not become public by a slip.
                var state = req.Integer("state") == FeedbackStore.StatePublished ? FeedbackStore.StatePublished : FeedbackStore.StatePrivate;
                changed = await FeedbackStore.AnswerAsync(conn, id, state, answer, Decoded(req, "comment", MaxComment), req.Aborted).ConfigureAwait(false);
                break;
            case "del":
                changed = await FeedbackStore.DeleteItemAsync(conn, id, req.Aborted).ConfigureAwait(false);
                break;
            default:
                return ApiReply.Fail(ApiCode.BadField, Tips.BadField);
        }
        return changed == 0 ? ApiReply.Fail(ApiCode.NotFound, Tips.UnknownFeedback) : ApiReply.Ok();
    }

    /// <summary>
    /// Adds, changes or deletes a problem type. The id may be missing for "add", whose reply
    /// carries the id that the store returns.
    /// </summary>
    static async Task<ApiReply> ReasonAsync(ApiRequest req)
    {
        if (!IsAdmin(req))
            return ApiReply.Fail(ApiCode.Forbidden, Tips.NotAdmin);
        var act = req.Text("act");
        var id = req.Integer("id") ?? 0;
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        // Handled before the fields are read, because a deletion needs the id alone; "add" and
        // "mod" share the checks below.
        if (act == "del")
        {
            return await FeedbackStore.DeleteReasonAsync(conn, id, req.Aborted).ConfigureAwait(false) == 0
                ? ApiReply.Fail(ApiCode.NotFound, Tips.UnknownReason) : ApiReply.Ok();
        }
        var reason = new FeedbackReason
        {
            Id = id,
            App = Clip((req.Text("appid") ?? "").Trim(), 64),
            Caption = Decoded(req, "caption", MaxCaption),
            Comment = Decoded(req, "comment", MaxComment),
            Visible = req.Integer("visible") == 1 ? 1 : 0,
        };
        // The caption is trimmed only for this test and stored with its spaces, whereas App was
        // trimmed when it was read.
        if (reason.App.Length == 0 || reason.Caption.Trim().Length == 0)
            return ApiReply.Fail(ApiCode.BadField, Tips.BadField);
        switch (act)
        {
            case "add":
                var newId = await FeedbackStore.AddReasonAsync(conn, reason, req.Aborted).ConfigureAwait(false);
                return ApiReply.Ok(w => w.WriteNumber("id", newId));
            case "mod":
                return await FeedbackStore.ChangeReasonAsync(conn, reason, req.Aborted).ConfigureAwait(false) == 0
                    ? ApiReply.Fail(ApiCode.NotFound, Tips.UnknownReason) : ApiReply.Ok();
            default:
                return ApiReply.Fail(ApiCode.BadField, Tips.BadField);
        }
    }

    /// <summary>
    /// Takes digits only, as text or number: "17" gives 17, while "-1", "1.5" or a missing id
    /// throws as a bad field.
    /// </summary>
    static long ItemId(ApiRequest req)
    {
        var text = req.TextOrNumber("id") ?? "";
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : throw new ApiFieldException();
    }

    /// <summary>A Base64 field as UTF-8 text, at most <paramref name="max"/> characters; absent: empty.</summary>
    static string Decoded(ApiRequest req, string field, int max)
    {
        var text = req.Text(field);
        if (string.IsNullOrEmpty(text))
            return "";
        var bytes = new byte[text.Length];
        // Backslashes are dropped first, so a slash sent as "\/" still decodes. The buffer, sized
        // from the text before that, is then larger than needed, which does no harm because n
        // gives the real length.
        if (!Convert.TryFromBase64String(text.Replace("\\", "", StringComparison.Ordinal), bytes, out var n))
            throw new ApiFieldException();
        string decoded;
        try
        {
            // Strict decoding, as bytes that are not valid UTF-8 must end as a bad field and not
            // as replacement characters.
            decoded = new UTF8Encoding(false, true).GetString(bytes, 0, n);
        }
        catch (DecoderFallbackException)
        {
            throw new ApiFieldException();
        }
        // Measured after decoding, so the limit holds for the text itself and not for its longer
        // Base64 form.
        if (decoded.Length > max)
            throw new ApiFieldException(ApiCode.TooLarge, Tips.TooLarge);
        return decoded;
    }

    static string Clip(string text, int max) => text.Length <= max ? text : text[..max];

    static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Zero or less stands for no time and gives an empty text. 86,459 gives "1970-01-02 00:00":
    /// UTC, with the seconds left off.
    /// </summary>
    static string Time(long unix) => unix <= 0 ? "" : DateTimeOffset.FromUnixTimeSeconds(unix).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// WriteItem sets only Public apart; Own and Admin get the same fields. A new member would
    /// count as not public there and show the asker's details.
    /// </summary>
    enum ItemView { Public, Own, Admin }

    static void WriteReason(Utf8JsonWriter w, FeedbackReason r)
    {
        w.WriteStartObject();
        w.WriteNumber("id", r.Id);
        w.WriteString("app", r.App);
        w.WriteString("caption", B64(r.Caption));
        w.WriteString("comment", B64(r.Comment));
        w.WriteNumber("visible", r.Visible);
        w.WriteEndObject();
    }

    /// <summary>The public view never carries who asked (contact, device details, installation).</summary>
    static void WriteItem(Utf8JsonWriter w, FeedbackItem i, ItemView view)
    {
        w.WriteStartObject();
        w.WriteString("id", i.Id.ToString(CultureInfo.InvariantCulture));
        w.WriteNumber("reason", i.Reason);
        w.WriteNumber("state", i.State);
        w.WriteNumber("ver", i.Ver);
        w.WriteString("app", i.App);
        w.WriteString("content", B64(i.Content));
        // An answer kept private reaches the asker, not the public.
        w.WriteString("answer", B64(view == ItemView.Public && i.State != FeedbackStore.StatePublished ? "" : i.Answer));
        w.WriteString("comment", B64(i.Comment));
        w.WriteString("tm_ask", Time(i.TmAsk));
        w.WriteString("tm_ans", Time(i.TmAns));
        // These fields are left out of the public view altogether, not sent empty. The GUID is
        // written in no view, so a new field that tells who asked belongs inside this block.
        if (view != ItemView.Public)
        {
            w.WriteString("info", B64(i.Info));
            w.WriteString("contact", B64(i.Contact));
        }
        w.WriteEndObject();
    }
}

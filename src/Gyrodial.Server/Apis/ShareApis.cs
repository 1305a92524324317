/*
 * Answers the sharing calls of one api, picking the handler by the request's "act". Each handler
 * first asks WhoAsync for the acting uid and stops at its refusal, then opens a connection of its
 * own. The usual order is "key" for a storage key, an upload under that key, "ins" with the key as
 * "path", and "sel" with the id that "ins" returned. No state is kept between calls here: keys,
 * claims and rows live behind ObjectStore and ShareStore.
 */
using System.Globalization;
using System.Text;
using Gyrodial.Server.Accounts;
using Gyrodial.Server.Objects;
using Gyrodial.Server.Shares;
using Gyrodial.Server.Storage;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Apis;

/// <summary>
/// The sharing folder "/up/": "share" with "act" "key" (the server issues the storage key of a new
/// share file, for the token's user or, without a token, anonymously), "ins" (registers an uploaded,
/// unregistered share file) and "sel" (looks a share up; another signed-in user's first look-up
/// rewards the owner).
/// </summary>
public sealed class ShareApis : IApiFamily
{
    public const string Folder = "up";
    /// <summary>
    /// Counted in UTF-16 units of the decoded name, not in Base64 characters.
    /// </summary>
    public const int MaxName = 64;
    /// <summary>
    /// The accepted "comment" values, compared exactly and case-sensitively.
    /// </summary>
    static readonly string[] Kinds = ["T:rhythm", "T:program"];

    /// <summary>
    /// Constructing the family is what registers the share kind, so it must happen before the kind
    /// is looked up.
    /// </summary>
    public ShareApis() => ObjectKind.Register(ShareStore.Kind);

    public SchemaFamily? Schema => ShareStore.Schema;

    public void Map(ApiRegistry apis)
    {
        ArgumentNullException.ThrowIfNull(apis);
        apis.Add(Folder, "share", ShareAsync);
    }

    /// <summary>
    /// A missing "act" is null and ends in the BadField branch, like an unknown one.
    /// </summary>
    static async Task<ApiReply> ShareAsync(ApiRequest req) => req.Text("act") switch
    {
        "key" => await KeyAsync(req).ConfigureAwait(false),
        "ins" => await InsertAsync(req).ConfigureAwait(false),
        "sel" => await SelectAsync(req).ConfigureAwait(false),
        _ => ApiReply.Fail(ApiCode.BadField, Tips.BadAct),
    };

    /// <summary>Who acts: the token's user, or the shared anonymous owner when no token comes.</summary>
    static async Task<(long Uid, bool SignedIn, ApiReply? Refusal)> WhoAsync(ApiRequest req)
    {
        // Only an absent or empty token means anonymous; a token that fails the check is refused,
        // not downgraded.
        if (string.IsNullOrEmpty(req.Text(UserGate.TokenField)))
            return (AccountStore.DemoUid, false, null);
        var (user, refusal) = await UserGate.CheckAsync(req, DemoRule.Allowed).ConfigureAwait(false);
        // The demo user passes the check but counts as not signed in. The uid 0 beside a refusal
        // is a filler, so callers must test the refusal first.
        return refusal is not null ? (0, false, refusal) : (user!.Uid, user.Uid != AccountStore.DemoUid, null);
    }

    static async Task<ApiReply> KeyAsync(ApiRequest req)
    {
        var (uid, _, refusal) = await WhoAsync(req).ConfigureAwait(false);
        if (refusal is not null)
            return refusal;
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        // The key is issued to this uid, and InsertAsync claims under the uid it resolves itself,
        // so both calls need the same identity.
        var key = await ObjectStore.IssueKeyAsync(conn, ShareStore.Kind, uid, req.Aborted).ConfigureAwait(false);
        return ApiReply.Ok(w => w.WriteString("path", key));
    }

    static async Task<ApiReply> InsertAsync(ApiRequest req)
    {
        var (uid, _, refusal) = await WhoAsync(req).ConfigureAwait(false);
        if (refusal is not null)
            return refusal;
        var path = req.Text("path") ?? "";
        var comment = req.Text("comment") ?? "";
        var name = DecodeName(req.Text("name"));
        // Checked before any file or database access; a missing "path" or "comment" has become ""
        // by now.
        if (ObjectKey.KindOf(path) != ShareStore.Kind || !Kinds.Contains(comment) || name is null)
            return ApiReply.Fail(ApiCode.BadField, Tips.BadField);
        // The file must be in the share format; anything else is dropped with its registration refused.
        var file = req.Server.Objects.Find(path);
        if (file is null)
            return ApiReply.Fail(ApiCode.NotFound, Tips.PictureNotUploaded);
        var head = new byte[13 + 1];
        int read;
        // Only the head is read, whatever the upload's size. A shorter file gives a smaller count
        // instead of an exception, and the format check sees just the bytes really read.
        await using (var stream = File.OpenRead(file))
            read = await stream.ReadAtLeastAsync(head, head.Length, throwOnEndOfStream: false, req.Aborted).ConfigureAwait(false);
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        if (!ShareStore.IsShareFormat(head.AsSpan(0, read)))
            return ApiReply.Fail(ApiCode.UnsupportedMediaType, Tips.NotShareFormat);
        // Claim and share row commit together; leaving before the commit disposes the transaction
        // and undoes the claim.
        await using var tx = await conn.BeginTransactionAsync(req.Aborted).ConfigureAwait(false);
        if (!await ObjectStore.ClaimAsync(conn, tx, path, ShareStore.Kind, uid, req.Aborted).ConfigureAwait(false))
            return ApiReply.Fail(ApiCode.NotFound, Tips.PictureNotUploaded);
        var id = await ShareStore.AddAsync(conn, tx, new SharedItem
        {
            Uid = uid, Name = name, Path = path, Comment = comment, Created = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        }, req.Aborted).ConfigureAwait(false);
        await tx.CommitAsync(req.Aborted).ConfigureAwait(false);
        return ApiReply.Ok(w => w.WriteString("id", id.ToString(CultureInfo.InvariantCulture)));
    }

    static async Task<ApiReply> SelectAsync(ApiRequest req)
    {
        var (uid, signedIn, refusal) = await WhoAsync(req).ConfigureAwait(false);
        if (refusal is not null)
            return refusal;
        var text = req.TextOrNumber("id") ?? "";
        // Digits only: "+5", "-1", " 5" and a number too big for a long all get the same answer as
        // an unknown id.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return ApiReply.Fail(ApiCode.NotFound, Tips.NoRecord);
        await using var conn = await req.Server.Database.OpenConnectionAsync(req.Aborted).ConfigureAwait(false);
        var item = await ShareStore.ByIdAsync(conn, id, req.Aborted).ConfigureAwait(false);
        if (item is null)
            return ApiReply.Fail(ApiCode.NotFound, Tips.NoRecord);
        // Runs on each qualifying look-up, so paying only once per viewer is left to RewardAsync.
        if (signedIn && uid != item.Uid && item.Uid != AccountStore.DemoUid)
            await ShareStore.RewardAsync(conn, req.Server.Database.Kind, item, uid, req.Aborted).ConfigureAwait(false);
        return ApiReply.Ok(w =>
        {
            w.WriteString("root", ObjectRoutes.Prefix.TrimStart('/'));
            w.WriteStartArray("items");
            w.WriteStartObject();
            w.WriteString("id", item.Id.ToString(CultureInfo.InvariantCulture));
            // Encoded the way DecodeName reads it, so a name can go back into "ins" unchanged.
            w.WriteString("name", Convert.ToBase64String(Encoding.UTF8.GetBytes(item.Name)));
            w.WriteString("path", item.Path);
            w.WriteString("comment", item.Comment);
            w.WriteEndObject();
            w.WriteEndArray();
        });
    }

    /// <summary>A file name from Base64: printable, not only dots or spaces, at most <see cref="MaxName"/> characters.</summary>
    public static string? DecodeName(string? b64)
    {
        // 64 characters take at most 192 UTF-8 bytes, which is 256 Base64 characters; the limit of
        // 512 leaves room and bounds the buffer below.
        if (string.IsNullOrEmpty(b64) || b64.Length > 4 * MaxName * 2)
            return null;
        // Base64 never decodes to more bytes than it has characters, so a false result means
        // malformed text, not a short buffer.
        var bytes = new byte[b64.Length];
        if (!Convert.TryFromBase64String(b64, bytes, out var n))
            return null;
        string name;
        try
        {
            // The strict decoder throws on invalid UTF-8 instead of putting replacement characters
            // into the name.
            name = new UTF8Encoding(false, true).GetString(bytes, 0, n);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        // For example "Li4=" decodes to ".." and is refused, while "a.b" passes.
        return name.Length is 0 or > MaxName || name.Any(char.IsControl) || name.All(c => c is '.' or ' ') ? null : name;
    }
}

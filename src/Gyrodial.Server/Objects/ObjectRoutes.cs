/*
 * Serves stored objects over GET and takes uploads over PUT. GetAsync checks the key, finds the
 * file or a preview of it, and sends it with long-lived cache headers. PutAsync goes from cheap
 * checks to costly ones: key form, declared size, issued key, user, body, content, and only then
 * storing. Each refusal ends the request through a JSON reply, with FailAsync choosing the HTTP
 * status for uploads.
 */
using Gyrodial.Server.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Gyrodial.Server.Objects;

/// <summary>
/// "GET /oss/{key}" serves an object (with "?x-oss-process=style/NAME" a preview of a picture);
/// "PUT /oss/{key}" stores the body under a key the server issued, once, for the key's user only
/// (shown by "Authorization: Bearer TOKEN"; keys of the shared demo account need none). Replies
/// of the upload are JSON with "code" 200 only when the object is stored.
/// </summary>
public static class ObjectRoutes
{
    public const string Prefix = "/oss/";
    /// <summary>
    /// Sent with each object, so that a browser opening one directly loads nothing from it and
    /// shows it in no frame.
    /// </summary>
    const string Policy = "default-src 'none'; frame-ancestors 'none'";

    public static void Map(WebApplication app, ServerContext context)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(context);
        // The double star lets the value span slashes, which keys of the form kind/owner/name
        // need.
        app.MapGet(Prefix + "{**key}", http => GetAsync(http, context));
        app.MapPut(Prefix + "{**key}", http => PutAsync(http, context));
    }

    static async Task GetAsync(HttpContext http, ServerContext context)
    {
        var key = http.Request.RouteValues["key"] as string;
        // Starts as NotFound and becomes Ok only when a file is about to be sent.
        http.Items[ReplyWriter.CodeItem] = ApiCode.NotFound;
        if (!ObjectKey.IsValid(key))
        {
            await ReplyWriter.WriteAsync(http, ApiReply.Fail(ApiCode.NotFound, Tips.NoObject), StatusCodes.Status404NotFound).ConfigureAwait(false);
            return;
        }
        string? path;
        var process = http.Request.Query[PreviewStyle.QueryName];
        if (process.Count > 0)
        {
            var style = PreviewStyle.FromQuery(process[0]);
            // An unknown style and a repeated parameter are both refused, rather than falling back
            // to the full object.
            if (style is null || process.Count > 1)
            {
                await ReplyWriter.WriteAsync(http, ApiReply.Fail(ApiCode.BadRequest, Tips.UnknownStyle), StatusCodes.Status400BadRequest).ConfigureAwait(false);
                return;
            }
            path = await context.Objects.PreviewAsync(key!, style, http.RequestAborted).ConfigureAwait(false);
        }
        else
        {
            path = context.Objects.Find(key!);
        }
        if (path is null)
        {
            await ReplyWriter.WriteAsync(http, ApiReply.Fail(ApiCode.NotFound, Tips.NoObject), StatusCodes.Status404NotFound).ConfigureAwait(false);
            return;
        }
        http.Items[ReplyWriter.CodeItem] = ApiCode.Ok;
        // Taken from the file's bytes, not from the key: a picture key can end in .png while the
        // upload was a JPEG.
        http.Response.ContentType = ContentTypeOf(path);
        // Caching for 365 days (31536000 seconds) relies on a key's content never changing: keys
        // are random and take one upload.
        http.Response.Headers.CacheControl = "public, max-age=31536000, immutable";
        http.Response.Headers.XContentTypeOptions = "nosniff";
        http.Response.Headers.ContentSecurityPolicy = Policy;
        await http.Response.SendFileAsync(path, http.RequestAborted).ConfigureAwait(false);
    }

    static async Task PutAsync(HttpContext http, ServerContext context)
    {
        var key = http.Request.RouteValues["key"] as string;
        var kind = ObjectKey.KindOf(key);
        if (kind is null)
        {
            await FailAsync(http, ApiCode.BadRequest, Tips.BadObjectKey).ConfigureAwait(false);
            return;
        }
        // One byte above the kind's limit, so that ReadBodyAsync can see a body that is just too
        // long: for 8 MiB, 8388608 bytes are allowed and 8388609 may be read. The limit can no
        // longer be set once reading has begun, hence the IsReadOnly check.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = kind.MaxBytes + 1;
        // Refuses early by the declared length. A chunked body declares none and passes here;
        // ReadBodyAsync counts it instead.
        if (http.Request.ContentLength is > 0 and var length && length > kind.MaxBytes)
        {
            await FailAsync(http, ApiCode.TooLarge, Tips.ObjectTooLarge).ConfigureAwait(false);
            return;
        }

        long? owner;
        // The connection is closed before the body is read, so a slow upload does not hold one.
        await using (var conn = await context.Database.OpenConnectionAsync(http.RequestAborted).ConfigureAwait(false))
            owner = await ObjectStore.OpenKeyOwnerAsync(conn, key!, http.RequestAborted).ConfigureAwait(false);
        if (owner is null)
        {
            await FailAsync(http, ApiCode.NotFound, Tips.KeyNotIssued).ConfigureAwait(false);
            return;
        }
        var token = BearerToken(http);
        long? user = token is null ? null : await UserGate.TokenUserAsync(context, token, http.RequestAborted).ConfigureAwait(false);
        // The demo exception holds only when no token is sent. A request with a token is judged by
        // its user, so user 7 sending a valid token with a demo key is refused unless 7 is the
        // demo user.
        var demoKey = owner == SignedInUser.DemoUid && token is null;
        if (!demoKey && (user is null || user != owner))
        {
            await FailAsync(http, user is null ? ApiCode.Unauthorized : ApiCode.Forbidden, user is null ? Tips.SignInFirst : Tips.NotYourKey).ConfigureAwait(false);
            return;
        }

        var data = await ReadBodyAsync(http, kind.MaxBytes).ConfigureAwait(false);
        if (data is null)
        {
            await FailAsync(http, ApiCode.TooLarge, Tips.ObjectTooLarge).ConfigureAwait(false);
            return;
        }
        // Pictures go through PictureCheck and their Accepts is not consulted; another kind
        // without an Accepts takes any content up to its size limit.
        if (kind.Picture)
        {
            var verdict = PictureCheck.Check(data);
            if (verdict != PictureCheck.Verdict.Ok)
            {
                await FailAsync(http, verdict == PictureCheck.Verdict.TooLarge ? ApiCode.TooLarge : ApiCode.UnsupportedMediaType,
                    verdict == PictureCheck.Verdict.TooLarge ? Tips.PictureTooLarge : Tips.NotPicture).ConfigureAwait(false);
                return;
            }
        }
        else if (kind.Accepts is { } accepts && !accepts(data))
        {
            await FailAsync(http, ApiCode.UnsupportedMediaType, kind.NotAccepted).ConfigureAwait(false);
            return;
        }
        bool stored;
        await using (var conn = await context.Database.OpenConnectionAsync(http.RequestAborted).ConfigureAwait(false))
            stored = await context.Objects.StoreAsync(conn, key!, kind, owner.Value, data, http.RequestAborted).ConfigureAwait(false);
        // The key was looked up before the body was read and its state may have changed since, so
        // a failed store gets the same reply as a key that was not issued.
        if (!stored)
        {
            await FailAsync(http, ApiCode.NotFound, Tips.KeyNotIssued).ConfigureAwait(false);
            return;
        }
        await ReplyWriter.WriteAsync(http, ApiReply.Ok(w => w.WriteString("key", key))).ConfigureAwait(false);
    }

    static string? BearerToken(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // The scheme must be written exactly "Bearer " and be followed by something: "Bearer abc"
        // gives "abc", while "bearer abc" gives null and counts as no token.
        return header.StartsWith(scheme, StringComparison.Ordinal) && header.Length > scheme.Length ? header[scheme.Length..].Trim() : null;
    }

    /// <summary>The body, or null when it is longer than <paramref name="max"/> bytes.</summary>
    static async Task<byte[]?> ReadBodyAsync(HttpContext http, long max)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        try
        {
            while (true)
            {
                var n = await http.Request.Body.ReadAsync(chunk, http.RequestAborted).ConfigureAwait(false);
                if (n == 0)
                    break;
                // Checked before the chunk is written, so the buffer never grows past max; a body
                // of exactly max bytes is accepted.
                if (buffer.Length + n > max)
                    return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException)
        {
            // The server throws this when the body passes the request limit set in PutAsync, and
            // the caller then answers "too large" as for null above.
            return null;
        }
        return buffer.ToArray();
    }

    static Task FailAsync(HttpContext http, int code, string tips)
    {
        // A code without an arm of its own is sent as 400, so a new code with another status needs
        // an arm here.
        var status = code switch
        {
            ApiCode.BadRequest => StatusCodes.Status400BadRequest,
            ApiCode.Unauthorized => StatusCodes.Status401Unauthorized,
            ApiCode.Forbidden => StatusCodes.Status403Forbidden,
            ApiCode.NotFound => StatusCodes.Status404NotFound,
            ApiCode.TooLarge => StatusCodes.Status413PayloadTooLarge,
            ApiCode.UnsupportedMediaType => StatusCodes.Status415UnsupportedMediaType,
            _ => StatusCodes.Status400BadRequest,
        };
        return ReplyWriter.WriteAsync(http, ApiReply.Fail(code, tips), status);
    }

    static string ContentTypeOf(string path)
    {
        // A file shorter than 8 bytes does not throw. Only the first two bytes decide: 89 50 is
        // PNG, FF D8 is JPEG, and the rest goes out as plain bytes, which the nosniff header keeps
        // browsers from reinterpreting.
        Span<byte> head = stackalloc byte[8];
        using (var f = File.OpenRead(path))
            f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (head[0] == 0x89 && head[1] == (byte)'P')
            return "image/png";
        if (head[0] == 0xFF && head[1] == 0xD8)
            return "image/jpeg";
        return "application/octet-stream";
    }
}

/*
 * Turns a raw post into a JSON document, or into the reply that refuses it, so expected bad input
 * comes back as a value and not as an exception. ReadAsync runs the checks in a fixed order: size,
 * media type, form syntax, the three fields, the sign, and only then the receipt's Base64 and
 * JSON. The sign covers the receipt exactly as sent, so nothing inside it is decoded before the
 * sign matches. On success the caller owns the returned document and must dispose it; on refusal
 * the document is null.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace Gyrodial.Server.Web;

/// <summary>Reads and checks the three-field form of a post: "receipt" (standard Base64 of a UTF-8
/// JSON object), "rand" (0..9998) and "sign".</summary>
public static class Envelope
{
    /// <summary>Bodies over this are refused before they are read whole.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>
    /// Deeper nesting makes the parser throw JsonException, which ReadAsync answers as a bad
    /// envelope. The root object itself counts as level 1.
    /// </summary>
    public const int MaxJsonDepth = 16;

    /// <summary>An oversized body up to this is read and dropped, so the client still gets its "too
    /// large" reply instead of a connection cut while it sends; beyond it the connection is cut.</summary>
    public const int MaxDrainBytes = 1024 * 1024;

    /// <summary>
    /// Throws on malformed bytes instead of replacing them with U+FFFD; the
    /// DecoderFallbackException handlers below depend on that.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// These fields are optional: only one that is present with another kind is refused. JSON null
    /// counts as another kind, and so does "ver" sent as "3" in quotes.
    /// </summary>
    private static readonly (string Name, JsonValueKind Kind)[] CommonFields =
    [
        ("app", JsonValueKind.String),
        ("ver", JsonValueKind.Number),
        ("channel", JsonValueKind.String),
        ("lang", JsonValueKind.String),
        ("plat", JsonValueKind.String),
    ];

    /// <summary>The decoded JSON document of a good post, or the reply that refuses it.</summary>
    public static async Task<(JsonDocument? Document, ApiReply? Refusal)> ReadAsync(HttpContext http, Signer signer)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(signer);
        var request = http.Request;
        // A chunked post has no ContentLength, and comparing null gives false, so such a body
        // passes here and is counted by ReadBodyAsync instead.
        if (request.ContentLength > MaxBodyBytes)
        {
            // A declared 200 KB is read away before the reply; a declared 5 MB is answered with
            // its body unread.
            if (request.ContentLength <= MaxDrainBytes)
                await DrainAsync(request, http.RequestAborted).ConfigureAwait(false);
            return (null, ApiReply.Fail(ApiCode.TooLarge, Tips.TooLarge));
        }
        if (!IsForm(request.ContentType))
            return (null, ApiReply.Fail(ApiCode.UnsupportedMediaType, Tips.BadMediaType));

        var body = await ReadBodyAsync(request, http.RequestAborted).ConfigureAwait(false);
        if (body is null)
            return (null, ApiReply.Fail(ApiCode.TooLarge, Tips.TooLarge));

        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form;
        try
        {
            var text = StrictUtf8.GetString(body);
            // Going over any of these limits throws InvalidDataException, caught below as a bad
            // envelope.
            using var reader = new FormReader(text)
            {
                ValueCountLimit = 32,
                KeyLengthLimit = 64,
                ValueLengthLimit = MaxBodyBytes,
            };
            form = reader.ReadForm();
        }
        catch (Exception e) when (e is DecoderFallbackException or InvalidDataException or ArgumentException)
        {
            return (null, ApiReply.Fail(ApiCode.BadRequest, Tips.BadEnvelope));
        }

        string? Field(string name) =>
            form.TryGetValue(name, out var v) && v.Count == 1 && !string.IsNullOrEmpty(v[0]) ? v[0] : null;
        // Field gives null for a repeated name as well as for an absent one, so repeats are caught
        // first; otherwise they would be reported as missing.
        foreach (var name in new[] { "receipt", "sign", "rand" })
        {
            if (form.TryGetValue(name, out var v) && v.Count > 1)
                return (null, ApiReply.Fail(ApiCode.BadRequest, Tips.BadEnvelope));
        }
        var receipt = Field("receipt");
        var sign = Field("sign");
        var rand = Field("rand");
        if (receipt is null || sign is null || rand is null)
            return (null, ApiReply.Fail(ApiCode.BadRequest, Tips.MissingField));

        // "9998" passes and "9999" does not. Leading zeros are accepted, and the sign is computed
        // over the text as sent, so "0007" and "7" sign differently.
        if (rand.Length > 4 || !rand.All(char.IsAsciiDigit)
            || !int.TryParse(rand, NumberStyles.None, CultureInfo.InvariantCulture, out var r) || r > 9998)
            return (null, ApiReply.Fail(ApiCode.BadRequest, Tips.BadEnvelope));
        // Sixteen hex digits is the length ShortMd5Upper produces (8 bytes). Either letter case is
        // accepted because Verify upper-cases the given sign.
        if (sign.Length != 16 || !sign.All(char.IsAsciiHexDigit) || !signer.Verify(receipt, rand, sign))
            return (null, ApiReply.Fail(ApiCode.BadSign, Tips.BadSign));

        var json = DecodeReceipt(receipt);
        if (json is null)
            return (null, ApiReply.Fail(ApiCode.BadRequest, Tips.BadEnvelope));

        JsonDocument doc;
        try
        {
            // The document reads from this array for as long as it lives, so the array must not be
            // pooled or changed; DecodeReceipt returns a fresh one.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxJsonDepth });
        }
        catch (JsonException)
        {
            return (null, ApiReply.Fail(ApiCode.BadRequest, Tips.BadEnvelope));
        }
        // TryGetProperty throws on a root that is not an object, so this test has to come before
        // the field loop and before any ApiRequest is built on it.
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            return (null, ApiReply.Fail(ApiCode.BadRequest, Tips.BadEnvelope));
        }
        foreach (var (name, kind) in CommonFields)
        {
            if (doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind != kind)
            {
                doc.Dispose();
                return (null, ApiReply.Fail(ApiCode.BadField, Tips.BadField));
            }
        }
        return (doc, null);
    }

    /// <summary>Standard Base64 (no white space, no URL alphabet) of UTF-8 text; null when it is not.</summary>
    public static byte[]? DecodeReceipt(string receipt)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        if (receipt.Length % 4 != 0)
            return null;
        // Convert skips white space by itself, so it has to be refused here by hand.
        foreach (var c in receipt)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '='))
                return null;
        }
        // An upper bound, since padding shortens the result: "QQ==" reserves 3 bytes and yields n
        // = 1.
        var bytes = new byte[receipt.Length / 4 * 3];
        if (!Convert.TryFromBase64String(receipt, bytes, out var n))
            return null;
        var result = bytes.AsSpan(0, n).ToArray();
        try
        {
            // Counting the characters validates the bytes without building a string.
            _ = StrictUtf8.GetCharCount(result);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        return result;
    }

    private static bool IsForm(string? contentType)
    {
        if (string.IsNullOrEmpty(contentType))
            return false;
        // Parameters are ignored, so "application/x-www-form-urlencoded; charset=utf-8" is
        // accepted.
        var media = contentType.Split(';', 2)[0].Trim();
        return media.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Reads what is left of the body up to <see cref="MaxDrainBytes"/> in all, into nothing.</summary>
    private static async Task DrainAsync(HttpRequest request, CancellationToken ct)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            long total = 0;
            int n;
            // The limit is tested before each read, so the last read may pass it by up to one
            // buffer.
            while (total <= MaxDrainBytes && (n = await request.Body.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
                total += n;
        }
        catch (BadHttpRequestException)
        {
            // The client broke off or went past the server's own limit: nothing more to drain.
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The body, or null when it grows past the limit (never buffered beyond it).</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpRequest request, CancellationToken ct)
    {
        // The extra byte tells a body of exactly 65,536 bytes, which is accepted, from a longer
        // one. Rent may return a larger array, so reads are sliced to this size.
        var buffer = ArrayPool<byte>.Shared.Rent(MaxBodyBytes + 1);
        try
        {
            var total = 0;
            while (true)
            {
                var n = await request.Body.ReadAsync(buffer.AsMemory(total, MaxBodyBytes + 1 - total), ct).ConfigureAwait(false);
                if (n == 0)
                    break;
                total += n;
                if (total > MaxBodyBytes)
                {
                    await DrainAsync(request, ct).ConfigureAwait(false);
                    return null;
                }
            }
            // Copied out because the rented buffer goes back to the pool in the finally block.
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The server's own size limit gets the same answer as ours; other read failures
            // propagate to the caller.
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}

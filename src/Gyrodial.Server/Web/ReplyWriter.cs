using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Gyrodial.Server.Web;

/// <summary>Writes replies as JSON and notes the code for the request's log line.</summary>
public static class ReplyWriter
{
    internal const string CodeItem = "gyrodial.code";
    internal const string ApiItem = "gyrodial.api";

    // Replies are JSON, never HTML: Base64's '+' and '/' stay as they are.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static async Task WriteAsync(HttpContext http, ApiReply reply, int status = StatusCodes.Status200OK)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(reply);
        http.Items[CodeItem] = reply.Code;
        if (http.Response.HasStarted)
            return;
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        await using var w = new Utf8JsonWriter(http.Response.BodyWriter, Options);
        reply.WriteTo(w);
        await w.FlushAsync(http.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>Names the api in the log line (only names that passed the name check).</summary>
    public static void NoteApi(HttpContext http, string folder, string api)
    {
        ArgumentNullException.ThrowIfNull(http);
        http.Items[ApiItem] = folder + "/" + api;
    }
}

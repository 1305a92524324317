/*
 * Serves an HTML page rendered from page.json, its style sheet and its picture at three GET
 * routes. Map binds the routes. PageAsync reads and parses the JSON and hands the root element to
 * Render, while FileAsync passes a content file's bytes through unchanged. Both finish in
 * WriteAsync, which sets the status and headers before the body, so error replies carry the same
 * policy as good ones. The class keeps no content between requests: the files are located and read
 * again each time.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Gyrodial.Server.Logging;
using Gyrodial.Server.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server.Pages;

/// <summary>
/// "GET /gyrodial/": the application's page (what it is, how to install and run it, a
/// screenshot), built from "page.json" of the content folder. Every value is HTML-escaped and the
/// page allows nothing but its own style sheet and picture.
/// </summary>
public static class AppPage
{
    public const string PagePath = "/gyrodial/";
    /// <summary>
    /// Render writes this path and PicturePath into the HTML, so a changed constant moves the route
    /// and the link together.
    /// </summary>
    public const string StylePath = "/gyrodial/app.css";
    public const string PicturePath = "/gyrodial/screenshot.png";
    public const string PageFile = "page.json";
    public const string StyleFile = "page/app.css";
    /// <summary>
    /// The public name differs from the file's: a request for screenshot.png is answered with
    /// compass.png from the content folder.
    /// </summary>
    public const string PictureFile = "page/compass.png";

    /// <summary>Nothing runs, nothing loads from elsewhere, nothing frames the page or posts from it.</summary>
    public const string Policy =
        "default-src 'none'; style-src 'self'; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public static void Map(WebApplication app, ServerContext context)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(context);
        var log = context.Loggers.CreateLogger("Gyrodial.Server.Content");
        app.MapGet(PagePath, http => PageAsync(http, context, log));
        app.MapGet(StylePath, http => FileAsync(http, context, StyleFile, "text/css; charset=utf-8"));
        app.MapGet(PicturePath, http => FileAsync(http, context, PictureFile, "image/png"));
    }

    private static async Task PageAsync(HttpContext http, ServerContext context, ILogger log)
    {
        // Filled completely before anything is sent, so a failure while reading or rendering can
        // still become a 503 instead of a half-written page.
        string html;
        try
        {
            // A missing file is thrown as FileNotFoundException, which is an IOException, so it
            // takes the same 503 path as an unreadable one.
            var path = context.Content.FindFile(PageFile) ?? throw new FileNotFoundException(PageFile);
            using var doc = JsonDocument.Parse(await File.ReadAllBytesAsync(path, http.RequestAborted).ConfigureAwait(false));
            // Must run while the document is still open: its elements cannot be read after
            // disposal, but the returned string can.
            html = Render(doc.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // Logs the file name and the exception type only, not the message. A cancelled request
            // is not in the filter above and passes on to the caller.
            ServerLog.ContentUnreadable(log, PageFile, e.GetType().Name);
            await WriteAsync(http, StatusCodes.Status503ServiceUnavailable, "text/plain; charset=utf-8",
                Encoding.UTF8.GetBytes("The page is not available right now.")).ConfigureAwait(false);
            return;
        }
        await WriteAsync(http, StatusCodes.Status200OK, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(html)).ConfigureAwait(false);
    }

    /// <summary>The page from its content: "lang", "title", "tagline", "summary", "features", "install" (steps with
    /// "text" and an optional "code"), "run", "screenshot_alt", "footer", "version".</summary>
    public static string Render(JsonElement page)
    {
        // A root that is not an object does not fail here: Text and Items then yield nothing, and
        // the page comes out with empty headings and lists.
        var b = new StringBuilder(4096);
        var lang = Text(page, "lang");
        b.Append("<!DOCTYPE html>\n<html lang=\"").Append(E(lang.Length > 0 ? lang : "zh-CN")).Append("\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>").Append(E(Text(page, "title"))).Append("</title>\n")
            .Append("<link rel=\"stylesheet\" href=\"").Append(StylePath).Append("\">\n</head>\n<body>\n<main>\n");
        b.Append("<header>\n<h1>").Append(E(Text(page, "title"))).Append("</h1>\n<p class=\"tagline\">")
            .Append(E(Text(page, "tagline"))).Append("</p>\n</header>\n");
        b.Append("<figure><img src=\"").Append(PicturePath).Append("\" width=\"320\" height=\"480\" alt=\"")
            .Append(E(Text(page, "screenshot_alt"))).Append("\"></figure>\n");
        b.Append("<section>\n<h2>").Append(E(Text(page, "what_title"))).Append("</h2>\n<p>").Append(E(Text(page, "summary"))).Append("</p>\n<ul>\n");
        // An entry that is not a string still produces a list item, but an empty one.
        foreach (var item in Items(page, "features"))
            b.Append("<li>").Append(E(item.ValueKind == JsonValueKind.String ? item.GetString() ?? "" : "")).Append("</li>\n");
        b.Append("</ul>\n</section>\n");
        b.Append("<section>\n<h2>").Append(E(Text(page, "install_title"))).Append("</h2>\n<ol>\n");
        // Steps must be objects. A bare string in the array gives an empty list item, because Text
        // finds no property on it.
        foreach (var step in Items(page, "install"))
        {
            b.Append("<li>").Append(E(Text(step, "text")));
            var code = Text(step, "code");
            if (code.Length > 0)
                b.Append("<pre><code>").Append(E(code)).Append("</code></pre>");
            b.Append("</li>\n");
        }
        b.Append("</ol>\n<p>").Append(E(Text(page, "run"))).Append("</p>\n</section>\n");
        b.Append("<footer>").Append(E(Text(page, "footer")));
        // May be a JSON string or number. Without it the footer ends after its text, with no stray
        // separator.
        var version = Text(page, "version");
        if (version.Length > 0)
            b.Append(" · v").Append(E(version));
        b.Append("</footer>\n</main>\n</body>\n</html>\n");
        return b.ToString();
    }

    private static string E(string? value) => WebUtility.HtmlEncode(value ?? "");

    /// <summary>
    /// Reads a property without throwing on a wrong shape: a missing name, a null, a boolean, an
    /// array or an object gives "". A number keeps its raw JSON spelling, so 1.10 is returned as
    /// "1.10" and not 1.1.
    /// </summary>
    private static string Text(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v)
            ? v.ValueKind switch
            {
                JsonValueKind.String => v.GetString() ?? "",
                JsonValueKind.Number => v.GetRawText(),
                _ => "",
            }
            : "";

    /// <summary>
    /// A missing property, or one that is not an array, gives an empty array, so the loops in
    /// Render need no checks of their own.
    /// </summary>
    private static JsonElement[] Items(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().ToArray()
            : [];

    /// <summary>
    /// A missing, an unreadable and an empty file all end as a zero-length body, and that length
    /// alone decides on the 404.
    /// </summary>
    private static async Task FileAsync(HttpContext http, ServerContext context, string relative, string type)
    {
        var path = context.Content.FindFile(relative);
        byte[] body;
        try
        {
            body = path is null ? [] : await File.ReadAllBytesAsync(path, http.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            body = [];
        }
        if (body.Length == 0)
        {
            await WriteAsync(http, StatusCodes.Status404NotFound, "text/plain; charset=utf-8", "not found"u8.ToArray()).ConfigureAwait(false);
            return;
        }
        await WriteAsync(http, StatusCodes.Status200OK, type, body).ConfigureAwait(false);
    }

    /// <summary>
    /// The order matters: the first write to the body starts the response, after which status and
    /// headers can no longer be changed.
    /// </summary>
    private static async Task WriteAsync(HttpContext http, int status, string type, byte[] body)
    {
        http.Items[ReplyWriter.CodeItem] = status;
        http.Response.StatusCode = status;
        http.Response.ContentType = type;
        var h = http.Response.Headers;
        h.ContentSecurityPolicy = Policy;
        h.XContentTypeOptions = "nosniff";
        h.XFrameOptions = "DENY";
        h["Referrer-Policy"] = "no-referrer";
        // Lets a browser keep a copy but makes it ask the server again before using it.
        h.CacheControl = "no-cache";
        await http.Response.Body.WriteAsync(body, http.RequestAborted).ConfigureAwait(false);
    }
}

/*
 * Answers a share link with a small HTML page built in memory. PageAsync parses the id, looks the
 * item up through ShareStore only when the id is a plain number, and lets Render build either the
 * item's page or the not-found page. A bad id and an id without a row get the same 404 answer.
 * Style and Policy belong together: the policy holds the hash of the exact style text that Render
 * places inline.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Gyrodial.Server.Objects;
using Gyrodial.Server.Shares;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gyrodial.Server.Pages;

/// <summary>
/// "GET /gyrodial/share.php?id=N": the landing page of a share link: the item's kind and name, a
/// link that opens it in the application and its download. Every value is HTML-escaped, the id is
/// read as a number only, and the page allows nothing but its own inline style.
/// </summary>
public static class SharePage
{
    public const string PagePath = "/gyrodial/share.php";
    /// <summary>
    /// Render puts this between the style tags with nothing added. The hash in Policy covers
    /// exactly these characters, so even one extra space inside the tags would make browsers ignore
    /// the style.
    /// </summary>
    const string Style = "body{font-family:sans-serif;background:#f3e9d2;color:#1c1a17;margin:0;padding:32px}" +
        "main{max-width:560px;margin:auto;background:#fffaf0;border:2px solid #c9a14a;border-radius:16px;padding:24px}" +
        "h1{font-size:22px;margin:0 0 8px}p{line-height:1.5}a{display:inline-block;margin:8px 12px 0 0;padding:10px 18px;border-radius:10px;" +
        "background:#b8281e;color:#fff;text-decoration:none}a.plain{background:#e6d6ae;color:#1c1a17}.kind{color:#b8281e;font-weight:bold}";

    /// <summary>Only the style above; no script, no outside source, no framing, no form.</summary>
    public static readonly string Policy =
        "default-src 'none'; style-src 'sha256-" + Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(Style))) +
        "'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public static void Map(WebApplication app, ServerContext context)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(context);
        app.MapGet(PagePath, http => PageAsync(http, context));
    }

    static async Task PageAsync(HttpContext http, ServerContext context)
    {
        SharedItem? item = null;
        var raw = http.Request.Query["id"];
        // Exactly one id is accepted, so "id=1&id=2" finds nothing. NumberStyles.None allows
        // digits only: "42" parses, while "-1", "+42", " 42" and a number too large for a long do
        // not.
        if (raw.Count == 1 && long.TryParse(raw[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            // Opened only after the id has parsed, and disposed at the end of this block, so a
            // slow client does not hold a database connection while the page is sent.
            await using var conn = await context.Database.OpenConnectionAsync(http.RequestAborted).ConfigureAwait(false);
            item = await ShareStore.ByIdAsync(conn, id, http.RequestAborted).ConfigureAwait(false);
        }
        // The download link is the object route's prefix followed by the stored path of the item.
        var html = item is null ? Render(null, null) : Render(item, ObjectRoutes.Prefix + item.Path);
        http.Items[Web.ReplyWriter.CodeItem] = item is null ? 404 : 200;
        http.Response.StatusCode = item is null ? StatusCodes.Status404NotFound : StatusCodes.Status200OK;
        http.Response.ContentType = "text/html; charset=utf-8";
        http.Response.Headers.ContentSecurityPolicy = Policy;
        http.Response.Headers.XContentTypeOptions = "nosniff";
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers["Referrer-Policy"] = "no-referrer";
        await http.Response.WriteAsync(html, http.RequestAborted).ConfigureAwait(false);
    }

    static string E(string? value) => WebUtility.HtmlEncode(value ?? "");

    /// <summary>The page of <paramref name="item"/>, or the not-found page without one.</summary>
    public static string Render(SharedItem? item, string? download)
    {
        var sb = new StringBuilder("<!DOCTYPE html><html lang=\"zh-CN\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width,initial-scale=1\"><title>天池罗经 · 分享</title><style>")
            .Append(Style).Append("</style></head><body><main>");
        if (item is null)
        {
            sb.Append("<h1>分享不存在</h1><p>这个分享链接无效或已被删除。</p>");
        }
        else
        {
            // Only the exact comment "T:rhythm" selects the first label; any other comment,
            // including an empty one, gets the second.
            var kind = item.Comment == "T:rhythm" ? "节奏" : "过程";
            var id = item.Id.ToString(CultureInfo.InvariantCulture);
            sb.Append("<p class=\"kind\">").Append(E(kind)).Append("</p><h1>").Append(E(item.Name)).Append("</h1>")
                .Append("<p>用天池罗经打开这个").Append(E(kind)).Append("，或下载文件。</p>")
                .Append("<a href=\"gyrodial://share?share=").Append(E(id)).Append("\">在应用中打开</a>")
                .Append("<a class=\"plain\" href=\"").Append(E(download)).Append("\" download>下载</a>");
        }
        return sb.Append("</main></body></html>").ToString();
    }
}

using System.Text;
using Gyrodial.Server.Logging;
using Gyrodial.Server.Texts;
using Gyrodial.Server.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server.Pages;

/// <summary>
/// "GET /rawtext.php": the legal and help texts as plain UTF-8, by type and language, from the
/// content folder. Only the listed types are answered; the other query fields are not needed.
/// </summary>
public static class RawTextPage
{
    public const string Pattern = "/rawtext.php";

    /// <summary>The web-text types and the content text behind each.</summary>
    public static readonly IReadOnlyDictionary<string, string> Types = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["agreement"] = "agreement",
        ["privacy"] = "policy",
        ["policy"] = "policy",
        ["pil"] = "pil",
        ["tsl"] = "tsl",
        ["permission"] = "permission",
        ["rule"] = "rule",
        ["subscribe"] = "subscribe",
    };

    public static void Map(WebApplication app, ServerContext context)
    {
        ArgumentNullException.ThrowIfNull(app);
        var log = context.Loggers.CreateLogger("Gyrodial.Server.Content");
        app.MapGet(Pattern, http => AnswerAsync(http, context, log));
    }

    /// <summary>The suffix of a language's copy: none for Simplified Chinese (and anything unknown).</summary>
    public static string LanguageSuffix(string? lang)
    {
        if (string.IsNullOrEmpty(lang))
            return "";
        if (lang.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return lang.Contains("TW", StringComparison.OrdinalIgnoreCase) || lang.Contains("HK", StringComparison.OrdinalIgnoreCase)
                ? "_zh_tw" : "";
        return lang.StartsWith("en", StringComparison.OrdinalIgnoreCase) ? "_en" : "";
    }

    private static async Task AnswerAsync(HttpContext http, ServerContext context, ILogger log)
    {
        var type = http.Request.Query["type"].ToString();
        if (type.Length == 0)
        {
            await PlainAsync(http, StatusCodes.Status400BadRequest, "missing type").ConfigureAwait(false);
            return;
        }
        if (!Types.TryGetValue(type, out var name))
        {
            await PlainAsync(http, StatusCodes.Status404NotFound, "unknown type").ConfigureAwait(false);
            return;
        }
        var suffix = LanguageSuffix(http.Request.Query["lang"].ToString());
        ResourceText? text;
        try
        {
            text = (suffix.Length > 0 ? context.Content.Text(name + suffix) : null) ?? context.Content.Text(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DecoderFallbackException)
        {
            // An operator's file that is too large or not UTF-8: said plainly, and logged without its content.
            ServerLog.ContentUnreadable(log, name + suffix, e.GetType().Name);
            await PlainAsync(http, StatusCodes.Status503ServiceUnavailable, "text unreadable").ConfigureAwait(false);
            return;
        }
        if (text is null)
        {
            await PlainAsync(http, StatusCodes.Status404NotFound, "no such text").ConfigureAwait(false);
            return;
        }
        await PlainAsync(http, StatusCodes.Status200OK, text.Text).ConfigureAwait(false);
    }

    private static async Task PlainAsync(HttpContext http, int status, string body)
    {
        http.Items[ReplyWriter.CodeItem] = status;
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers.XContentTypeOptions = "nosniff";
        await http.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(body), http.RequestAborted).ConfigureAwait(false);
    }
}

/*
 * Serves a server-rendered moderation page and the form posts that act on it. A GET shows either
 * the login form or the waiting posts followed by the other sections; a successful login puts a
 * random id into the in-memory session table and the same id into a cookie. Moderation and section
 * posts, and logout, first pass through CheckedFormAsync, then do their work and redirect back to
 * the list. Sessions live only in this process, so a restart signs everyone out. Output goes
 * through WriteAsync, which adds the security headers but does not escape the body, so markup must
 * be escaped while it is built.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using Gyrodial.Server.Community;
using Gyrodial.Server.Objects;
using Gyrodial.Server.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gyrodial.Server.Pages;

/// <summary>
/// "/admin/": the moderation page. Signing in with the server's administrator key gives a
/// session cookie (random, HttpOnly, SameSite=Strict, path /admin); the key itself is never stored
/// in the browser. The page lists the posts waiting for review with their pictures; each form
/// carries the session's own anti-forgery value and a post from another origin is refused. Every
/// value is HTML-escaped; nothing runs on the page.
/// </summary>
public sealed class AdminPage
{
    public const string PagePath = "/admin/";
    public const string CookieName = "gyrodial_admin";
    public const string CsrfField = "csrf";
    /// <summary>
    /// Sets both the server-side expiry and the cookie's age. It counts from login; requests do not
    /// extend it.
    /// </summary>
    static readonly TimeSpan SessionLifetime = TimeSpan.FromHours(8);

    const string Style = "body{font-family:sans-serif;margin:1em;background:#f6f1e7;color:#222}" +
        "li{margin:0 0 1em;padding:.6em;background:#fff;border:1px solid #ccc;list-style:none}" +
        "img{max-width:256px;display:block}.msg{white-space:pre-wrap}form{display:inline-block;margin-right:1em}";

    /// <summary>
    /// The hash covers the exact characters of Style, which WriteAsync must put between the style
    /// tags with nothing added, not even a space, or browsers drop the stylesheet. With default-src
    /// 'none', scripts, style attributes and pictures from other hosts are blocked too, in the
    /// sections' markup as well.
    /// </summary>
    static readonly string Policy = "default-src 'none'; img-src 'self'; style-src 'sha256-" +
        Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Style))) +
        "'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    readonly ServerContext _context;
    readonly IReadOnlyList<IAdminSection> _sections;
    /// <summary>
    /// Keyed by the cookie's value. Concurrent because one page instance serves simultaneous
    /// requests.
    /// </summary>
    readonly ConcurrentDictionary<string, (string Csrf, DateTime Until)> _sessions = new(StringComparer.Ordinal);

    AdminPage(ServerContext context, IReadOnlyList<IAdminSection> sections)
    {
        _context = context;
        _sections = sections;
    }

    /// <summary>Maps the page; <paramref name="sections"/> are the other families' parts, listed after the posts.</summary>
    public static void Map(WebApplication app, ServerContext context, params IAdminSection[] sections)
    {
        ArgumentNullException.ThrowIfNull(app);
        var page = new AdminPage(context, sections);
        // A section's Action becomes a route beside the page's own, so it must not repeat login,
        // logout, approve, refuse or another section's name: two equal POST routes make the
        // request ambiguous.
        foreach (var section in sections)
            app.MapPost(PagePath + section.Action, http => page.SectionAsync(http, section));
        app.MapGet(PagePath, page.ShowAsync);
        app.MapPost(PagePath + "login", page.LoginAsync);
        app.MapPost(PagePath + "logout", page.LogoutAsync);
        app.MapPost(PagePath + "approve", page.ApproveAsync);
        app.MapPost(PagePath + "refuse", page.RefuseAsync);
    }

    /// <summary>The page's own actions that need a signed-in session (the sections add theirs).</summary>
    public static IReadOnlyList<string> Actions { get; } = ["logout", "approve", "refuse"];

    async Task ShowAsync(HttpContext http)
    {
        var session = Session(http);
        if (session is null)
        {
            await WriteAsync(http, StatusCodes.Status200OK, LoginForm("")).ConfigureAwait(false);
            return;
        }
        await using var conn = await _context.Database.OpenConnectionAsync(http.RequestAborted).ConfigureAwait(false);
        var waiting = (await CommunityStore.ListAsync(conn, CommunityStore.ListKind.Waiting, 0, null, 100, http.RequestAborted).ConfigureAwait(false)).ToList();
        var b = new StringBuilder();
        b.Append("<h1>待审核的发言</h1>");
        b.Append(CultureInfo.InvariantCulture, $"<p>{waiting.Count} 条</p>");
        Form(b, "logout", session.Value.Csrf, "", "退出");
        b.Append("<ul>");
        foreach (var p in waiting)
        {
            var id = p.Id.ToString(CultureInfo.InvariantCulture);
            b.Append(CultureInfo.InvariantCulture, $"<li id=\"post-{id}\"><p>{(p.IsTopic ? "提问" : "回复")} ID:{E(p.Tid.ToString(CultureInfo.InvariantCulture))}-{E(p.Rid.ToString(CultureInfo.InvariantCulture))} #{E(p.Uid.ToString(CultureInfo.InvariantCulture))} {E(PostTime.Text(p.CreatedUs))}</p>");
            b.Append("<p class=\"msg\">").Append(E(p.Message)).Append("</p>");
            // The picture shown is the reduced copy, requested with "?x-oss-process=style/small",
            // while the link opens the stored object. A value that is not a valid key gives no
            // picture, but the post is still listed.
            if (p.Image.Length > 0 && ObjectKey.IsValid(p.Image))
                b.Append(CultureInfo.InvariantCulture, $"<a href=\"{E(ObjectRoutes.Prefix + p.Image)}\"><img alt=\"图片\" src=\"{E(ObjectRoutes.Prefix + p.Image + "?" + PreviewStyle.QueryName + "=" + PreviewStyle.Prefix + PreviewStyle.Small.Name)}\"></a>");
            Form(b, "approve", session.Value.Csrf, id, "通过");
            // Written out rather than built by Form, because refusing needs a text input for the
            // reason. The maxlength only guides the browser; RefuseAsync cuts the text again.
            b.Append(CultureInfo.InvariantCulture, $"<form method=\"post\" action=\"{PagePath}refuse\"><input type=\"hidden\" name=\"{CsrfField}\" value=\"{E(session.Value.Csrf)}\"><input type=\"hidden\" name=\"id\" value=\"{id}\"><input name=\"reason\" maxlength=\"200\" placeholder=\"原因\" aria-label=\"原因\"><button type=\"submit\">拒绝</button></form>");
            b.Append("</li>");
        }
        b.Append("</ul>");
        // Sections write straight into the page and share its connection, so they run one after
        // another. Each must escape its own values and send the csrf value back in the field named
        // by CsrfField, or CheckedFormAsync rejects its posts.
        foreach (var section in _sections)
            await section.RenderAsync(b, conn, session.Value.Csrf, http.RequestAborted).ConfigureAwait(false);
        await WriteAsync(http, StatusCodes.Status200OK, b.ToString()).ConfigureAwait(false);
    }

    async Task SectionAsync(HttpContext http, IAdminSection section)
    {
        // Null means the 403 reply has already been written, so the handler must return without
        // touching the response.
        if (await CheckedFormAsync(http) is not { } form)
            return;
        await section.HandleAsync(form, _context, http.RequestAborted).ConfigureAwait(false);
        Back(http);
    }

    async Task LoginAsync(HttpContext http)
    {
        // No session exists yet, so there is no anti-forgery value to compare here. The content
        // type is tested first because ReadFormAsync throws on a body that is not a form.
        if (!SameOrigin(http) || !http.Request.HasFormContentType)
        {
            await WriteAsync(http, StatusCodes.Status403Forbidden, LoginForm("请求被拒绝")).ConfigureAwait(false);
            return;
        }
        var form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
        var typed = form["key"].ToString();
        var key = _context.Settings.AdminKey;
        // The empty test must come first: with no key configured, an empty input would otherwise
        // compare as equal and sign in.
        if (string.IsNullOrEmpty(key) || !Same(typed, key))
        {
            // A wrong key costs a moment, so guessing is slow.
            await Task.Delay(TimeSpan.FromMilliseconds(300), http.RequestAborted).ConfigureAwait(false);
            await WriteAsync(http, StatusCodes.Status403Forbidden, LoginForm(string.IsNullOrEmpty(key) ? "此服务器没有设置管理员密钥" : "管理员密钥错误")).ConfigureAwait(false);
            return;
        }
        // Session drops an expired entry only when its cookie comes back, so abandoned ones are
        // cleared here. Removing while enumerating is allowed on a ConcurrentDictionary.
        foreach (var (sid, s) in _sessions)
            if (s.Until < DateTime.UtcNow) _sessions.TryRemove(sid, out _);
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        // The anti-forgery value is drawn separately from the id because it appears in the page's
        // HTML, while the id stays in the HttpOnly cookie.
        _sessions[id] = (Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)), DateTime.UtcNow + SessionLifetime);
        http.Response.Cookies.Append(CookieName, id, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Path = PagePath,
            Secure = http.Request.IsHttps,
            MaxAge = SessionLifetime,
        });
        Back(http);
    }

    async Task LogoutAsync(HttpContext http)
    {
        if (await CheckedFormAsync(http) is null)
            return;
        // Dropping the server's entry is what ends the session; a kept copy of the cookie no
        // longer matches anything.
        _sessions.TryRemove(http.Request.Cookies[CookieName] ?? "", out _);
        // The path must equal the one used at login, or the browser keeps the cookie.
        http.Response.Cookies.Delete(CookieName, new CookieOptions { Path = PagePath });
        Back(http);
    }

    async Task ApproveAsync(HttpContext http)
    {
        if (await CheckedFormAsync(http) is not { } form)
            return;
        // NumberStyles.None accepts digits only, so "", "-5", " 7" or a number too large for long
        // changes nothing and simply leads back to the list.
        if (long.TryParse(form["id"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            await using var conn = await _context.Database.OpenConnectionAsync(http.RequestAborted).ConfigureAwait(false);
            await CommunityStore.ApproveAsync(conn, id, http.RequestAborted).ConfigureAwait(false);
            _context.PublicPages.Changed();
        }
        Back(http);
    }

    async Task RefuseAsync(HttpContext http)
    {
        if (await CheckedFormAsync(http) is not { } form)
            return;
        var reason = form["reason"].ToString().Trim();
        if (reason.Length > 200)
            reason = reason[..200];
        if (long.TryParse(form["id"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            await using var conn = await _context.Database.OpenConnectionAsync(http.RequestAborted).ConfigureAwait(false);
            var images = await CommunityStore.RefuseAsync(conn, id, reason, http.RequestAborted).ConfigureAwait(false);
            _context.PublicPages.Changed();
            // Files go only after RefuseAsync has returned, keeping ObjectStore's order of table
            // first, files second. DeleteFiles removes the previews too.
            if (images is not null)
                _context.Objects.DeleteFiles(images);
        }
        Back(http);
    }

    /// <summary>The form of a signed-in, same-origin post carrying its session's anti-forgery value; else answers 403 and gives null.</summary>
    async Task<IFormCollection?> CheckedFormAsync(HttpContext http)
    {
        var session = Session(http);
        // The cheap checks come before the body is read, so a request without a session never gets
        // its form parsed.
        if (session is not null && SameOrigin(http) && http.Request.HasFormContentType)
        {
            var form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
            if (Same(form[CsrfField].ToString(), session.Value.Csrf))
                return form;
        }
        await WriteAsync(http, StatusCodes.Status403Forbidden, LoginForm("请求被拒绝")).ConfigureAwait(false);
        return null;
    }

    (string Csrf, DateTime Until)? Session(HttpContext http)
    {
        var id = http.Request.Cookies[CookieName];
        if (id is null || !_sessions.TryGetValue(id, out var s))
            return null;
        if (s.Until < DateTime.UtcNow)
        {
            _sessions.TryRemove(id, out _);
            return null;
        }
        return s;
    }

    /// <summary>A browser names the page's origin on a post; another origin is a forged request.</summary>
    static bool SameOrigin(HttpContext http)
    {
        var origin = http.Request.Headers.Origin.ToString();
        // WriteAsync sends "Referrer-Policy: no-referrer", which makes browsers post this page's
        // own forms with "Origin: null"; Sec-Fetch-Site then tells them from foreign ones. A
        // request with no Origin header passes here and is left to the caller's key or
        // anti-forgery comparison.
        if (origin.Length == 0 || origin == "null" && http.Request.Headers["Sec-Fetch-Site"] == "same-origin")
            return true;
        // Scheme, host and port must all match what the browser used, so a proxy in front has to
        // pass the outer scheme and host on.
        return string.Equals(origin, http.Request.Scheme + "://" + http.Request.Host.Value, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Hashing first gives both sides 32 bytes, since FixedTimeEquals returns at once on unequal
    /// lengths. The timing then shows neither the key's length nor where the first difference lies.
    /// </summary>
    static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(a)), SHA256.HashData(Encoding.UTF8.GetBytes(b)));

    static void Back(HttpContext http)
    {
        // 303 makes the browser fetch the list with GET, so reloading does not repeat the post.
        http.Response.StatusCode = StatusCodes.Status303SeeOther;
        http.Response.Headers.Location = PagePath;
    }

    /// <summary>
    /// The action is inserted unescaped and must be a fixed route name; an empty id is used where
    /// no post is meant, as for logout.
    /// </summary>
    static void Form(StringBuilder b, string action, string csrf, string id, string label) =>
        b.Append(CultureInfo.InvariantCulture,
            $"<form method=\"post\" action=\"{PagePath}{action}\"><input type=\"hidden\" name=\"{CsrfField}\" value=\"{E(csrf)}\"><input type=\"hidden\" name=\"id\" value=\"{E(id)}\"><button type=\"submit\">{E(label)}</button></form>");

    static string LoginForm(string error) =>
        "<h1>天池罗经 · 审核</h1>" + (error.Length > 0 ? $"<p role=\"alert\">{E(error)}</p>" : "") +
        $"<form method=\"post\" action=\"{PagePath}login\"><label>管理员密钥 <input type=\"password\" name=\"key\" autocomplete=\"current-password\"></label> <button type=\"submit\">登录</button></form>";

    /// <summary>
    /// Fits text and quoted attribute values alike. The default encoder also turns Chinese into
    /// references, 通 into "&amp;#x901A;", which browsers display unchanged.
    /// </summary>
    static string E(string text) => HtmlEncoder.Default.Encode(text);

    static async Task WriteAsync(HttpContext http, int status, string body)
    {
        // Any status other than 200 is recorded as Forbidden. This and the headers must be set
        // before the body is written, because that starts the response.
        http.Items[ReplyWriter.CodeItem] = status == StatusCodes.Status200OK ? ApiCode.Ok : ApiCode.Forbidden;
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/html; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers.ContentSecurityPolicy = Policy;
        http.Response.Headers.XContentTypeOptions = "nosniff";
        http.Response.Headers["Referrer-Policy"] = "no-referrer";
        var html = "<!DOCTYPE html><html lang=\"zh-CN\"><head><meta charset=\"utf-8\"><title>天池罗经 · 审核</title><style>" + Style + "</style></head><body>" + body + "</body></html>";
        await http.Response.WriteAsync(html, http.RequestAborted).ConfigureAwait(false);
    }
}

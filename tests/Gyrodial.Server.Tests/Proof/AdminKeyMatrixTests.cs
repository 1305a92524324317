/*
 * Tries each administrator-only target with four kinds of caller on two stores and compares the
 * database before and after. Cases reads the targets from the server's own registry, so a newly
 * marked api or route is tested without being listed here, and fails until ApiRequests or
 * RouteForms knows how to call it. Each case starts its own server, fills it through Prepare,
 * takes a Snapshot, acts through Api or Route, and takes a second Snapshot. A leading slash tells
 * a page route from an api name.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Dapper;
using Gyrodial.Server.Apis;
using Gyrodial.Server.Storage;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Tests.Proof;

/// <summary>Everything the registry marks as needing the administrator key (the key-only apis, the
/// administrator's view of an api, the moderation page's actions), asked by each kind of caller:
/// only the right key on a server that has one is let through; every refusal says why and leaves
/// the store as it was.</summary>
public sealed partial class AdminKeyMatrixTests
{
    private const string Key = "matrix-admin-key-27182";

    /// <summary>
    /// NoKeyConfigured sends the same key as RightKey; only the server's setting differs, and the
    /// caller has to be refused like the other two.
    /// </summary>
    public enum Caller { NoKey, WrongKey, NoKeyConfigured, RightKey }

    /// <summary>A request that does the api's work; {item} is a feedback question, {post} a post waiting for review.</summary>
    private static readonly Dictionary<string, Func<Ids, JsonObject>> ApiRequests = new(StringComparer.Ordinal)
    {
        ["fb/fetch"] = _ => new JsonObject { ["guid"] = Guid, ["role"] = "admin" },
        ["fb/answer"] = ids => new JsonObject { ["act"] = "ans", ["id"] = ids.Item, ["answer"] = Accounts.B64("已修复"), ["state"] = 1 },
        ["fb/reason"] = _ => new JsonObject { ["act"] = "add", ["appid"] = "com.tarnwick.gyrodial", ["caption"] = Accounts.B64("新类型"), ["visible"] = 1 },
    };

    /// <summary>The form each action of the moderation page is posted with.</summary>
    private static readonly Dictionary<string, Func<Ids, Dictionary<string, string>>> RouteForms = new(StringComparer.Ordinal)
    {
        ["/admin/logout"] = _ => [],
        ["/admin/approve"] = ids => new() { ["id"] = ids.Post },
        ["/admin/refuse"] = ids => new() { ["id"] = ids.Post, ["reason"] = "不合适" },
        ["/admin/fb_answer"] = ids => new() { ["id"] = ids.Item, ["answer"] = "已修复", ["public"] = "1" },
    };

    /// <summary>
    /// The question is sent and fetched under this one value, so fb/fetch asks for the one Prepare
    /// made. Inside this class the name hides System.Guid.
    /// </summary>
    private const string Guid = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Both ids come from the server's replies in Prepare, so a form is built only once the rows
    /// exist.
    /// </summary>
    private sealed record Ids(string Item, string Post);

    public static TheoryData<string, string, Caller> Cases()
    {
        var registry = new ApiRegistry();
        foreach (var family in ApiFamilies.Create())
            family.Map(registry);
        var cases = new TheoryData<string, string, Caller>();
        // Every target gives 2 stores x 4 callers = 8 cases.
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
            foreach (var target in registry.AdminApis.Keys.Concat(registry.AdminRoutes))
                foreach (var caller in Enum.GetValues<Caller>())
                    cases.Add(store, target, caller);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_the_right_administrator_key_is_let_through(string store, string target, Caller caller)
    {
        await using var s = await TestServer.StartAsync(store, st =>
        {
            st.AdminKey = caller == Caller.NoKeyConfigured ? "" : Key;
            // Keeps the post from Prepare waiting for review, so that approving or refusing it has
            // something to change.
            st.ApprovePosts = false;
        });
        var ids = await Prepare(s);
        var before = await Snapshot(s);
        // The wrong key is the right one plus a letter, so a check that compares only the
        // beginning would be caught.
        var sent = caller switch { Caller.NoKey => null, Caller.WrongKey => Key + "x", _ => Key };

        if (target.StartsWith('/'))
            await Route(s, target, ids, caller, sent);
        else
            await Api(s, target, ids, caller, sent);

        var after = await Snapshot(s);
        // Fetching only reads and signing out only ends a session, so these two must leave the
        // rows alone even with the right key; any other allowed action must change something.
        if (caller == Caller.RightKey && target is not ("fb/fetch" or "/admin/logout"))
            Assert.NotEqual(before, after);
        else
            Assert.Equal(before, after);
    }

    private static async Task Api(TestServer s, string api, Ids ids, Caller caller, string? key)
    {
        Assert.True(ApiRequests.TryGetValue(api, out var make), $"no request is known for the administrator's api {api}: add one to the table");
        var fields = make(ids);
        if (key is not null)
            fields[FeedbackApis.AdminKeyField] = key;
        var (status, reply) = await s.Client.PostAsync("../" + api, fields);
        // A refusal is also HTTP 200; the verdict is in the envelope's code.
        Assert.Equal(200, status);
        if (caller == Caller.RightKey)
        {
            Assert.Equal(ApiCode.Ok, EnvelopeClient.Code(reply));
            if (api == "fb/fetch")
                Assert.All(reply["items"]!.AsArray(), i => Assert.NotNull(i!["contact"]));
        }
        else
        {
            Assert.Equal(ApiCode.Forbidden, EnvelopeClient.Code(reply));
            Assert.Equal(Tips.NotAdmin, EnvelopeClient.Tips(reply));
            // Nothing but code and tips may come back, so a refusal cannot carry data along.
            Assert.Equal(["code", "tips"], reply.Select(p => p.Key));
        }
    }

    private static async Task Route(TestServer s, string route, Ids ids, Caller caller, string? key)
    {
        Assert.True(RouteForms.TryGetValue(route, out var make), $"no form is known for the moderation page's {route}: add one to the table");
        var cookies = new CookieContainer();
        // Redirects stay visible because a 303 is the sign of success here, and the cookie
        // container carries the session from the login to the later requests.
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = s.Server.BaseAddress };
        if (key is not null)
        {
            using var login = await http.PostAsync("admin/login", new FormUrlEncodedContent(new Dictionary<string, string> { ["key"] = key }));
            Assert.Equal(caller == Caller.RightKey ? HttpStatusCode.SeeOther : HttpStatusCode.Forbidden, login.StatusCode);
        }
        // The page answers everyone, but must hold a csrf value only for a signed-in caller, so
        // the value doubles as a test of the session.
        var page = await http.GetStringAsync("admin/");
        var csrf = CsrfValue().Match(page).Groups[1].Value;
        Assert.Equal(caller == Caller.RightKey, csrf.Length > 0);
        var form = make(ids);
        // A caller without a session still sends the form as a forger would, with a value of its own.
        form["csrf"] = csrf.Length > 0 ? csrf : new string('0', 64);
        using var resp = await http.PostAsync(route.TrimStart('/'), new FormUrlEncodedContent(form));
        if (caller == Caller.RightKey)
        {
            Assert.Equal(HttpStatusCode.SeeOther, resp.StatusCode);
            // Asks again with the same cookies: without a csrf value the session is over.
            if (route == "/admin/logout")
                Assert.False(CsrfValue().IsMatch(await http.GetStringAsync("admin/")), "the session outlived its sign-out");
        }
        else
        {
            Assert.Equal(HttpStatusCode.Forbidden, resp.StatusCode);
            // The login form comes back with the reason in its alert.
            Assert.Contains("role=\"alert\"", await resp.Content.ReadAsStringAsync());
        }
    }

    /// <summary>A question with a contact, and a post with its picture waiting for review.</summary>
    private static async Task<Ids> Prepare(TestServer s)
    {
        var (status, sent) = await s.Client.PostAsync("../fb/send", new JsonObject
        {
            ["guid"] = Guid, ["reason"] = 1, ["content"] = Accounts.B64("指针不动"), ["contact"] = Accounts.B64("asker@example.org"),
        });
        Assert.Equal((200, ApiCode.Ok), (status, EnvelopeClient.Code(sent)));
        var (_, token) = await s.NewUser("poster@example.org");
        var post = await s.Topic(token);
        return new Ids(sent["id"]!.GetValue<string>(), post);
    }

    /// <summary>Every row the administrator could change: posts, messages, feedback and its types.</summary>
    private static async Task<string> Snapshot(TestServer s)
    {
        // Opens the server's database directly, so the comparison does not depend on what the apis
        // choose to show.
        await using var db = await Database.OpenAsync(DbTarget.Parse(s.Settings.Db, s.Settings.ResolveDataDir()), default);
        await using var conn = await db.OpenConnectionAsync();
        var parts = new List<string>();
        foreach (var table in new[] { "posts", "messages", "fb_items", "fb_reasons", "objects" })
        {
            // Rows need a fixed order, as SQL promises none without ORDER BY and a shuffle would
            // look like a change; objects is sorted by obj_key, the rest by id.
            var order = table == "objects" ? "obj_key" : "id";
            foreach (IDictionary<string, object?> row in await conn.QueryAsync($"SELECT * FROM {table} ORDER BY {order}"))
                parts.Add(table + ":" + string.Join(',', row.Select(c => c.Key + "=" + Convert.ToString(c.Value, CultureInfo.InvariantCulture))));
        }
        return string.Join('\n', parts);
    }

    [GeneratedRegex("name=\"csrf\" value=\"([0-9a-f]+)\"")]
    private static partial Regex CsrfValue();
}

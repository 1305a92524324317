using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Dapper;
using Gyrodial.Server.Apis;
using Gyrodial.Server.Storage;
using Gyrodial.Server.Web;
using Xunit.Abstractions;

namespace Gyrodial.Server.Tests.Proof;

/// <summary>Every registered api, working or pending, fed well-signed requests whose fields are
/// hostile: wrong types, sizes, damaged Base64, deep JSON, Unicode edge cases, SQL- and HTML-looking
/// text, repeated keys. Each answer is a clear JSON refusal or a success, never an internal error,
/// and a refused request leaves the store as it was. The budget per api is short here;
/// GYRODIAL_FUZZ_SECONDS (scripts/bench fuzz) makes it long.</summary>
public sealed class ApiFuzzTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(
        double.TryParse(Environment.GetEnvironmentVariable("GYRODIAL_FUZZ_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? Math.Clamp(s, 0.2, 3600) : 0.7);
    private static int MaxCases => (int)Math.Min(50_000_000, 5000 * Budget.TotalSeconds);

    /// <summary>Every name a request of this system carries, so each api meets its own fields.</summary>
    private static readonly string[] FieldNames =
    [
        "uid", "token", "pin", "mail", "password", "plat", "openid", "unionid", "access", "refresh", "guid", "name", "time",
        "act", "page", "cnt", "iid", "tid", "rid", "image", "message", "role", "type", "ask", "ans", "id", "path", "comment",
        "ver", "lang", "app", "channel", "ver_config", "ver_notice", "ver_union", "key", "admin",
    ];

    /// <summary>Raw JSON values, written out so that escapes such as lone surrogates reach the server as sent.</summary>
    private static readonly string[] Values =
    [
        "null", "true", "false", "0", "-1", "-0", "1.5", "1e308", "-1e-308", "123456789012345678901234567890", "9007199254740993",
        "\"\"", "\"0\"", "\"100000\"", "\"100001\"", "\"-1\"", "\"99999999999999999999\"", "\" 100001\"",
        "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"\\u0000\"", "\"a\\u0000b\"", "\"\\uffff\"", "\"\\u202e\\u200b\"", "\"\\ud834\\udf06\"", "\"e\\u0301\"", "\"\uFDFA\"",
        "\"' OR '1'='1\"", "\"'; DROP TABLE accounts; --\"", "\"1; DELETE FROM sessions\"", "\"\\\" OR \\\"\\\"=\\\"\"", "\"%' AND 1=0 UNION SELECT password_hash FROM accounts --\"",
        "\"<script>alert(1)</script>\"", "\"<img src=x onerror=alert(1)>\"", "\"&lt;&#0;&#x202e;\"",
        "\"AAAA\"", "\"====\"", "\"QUJD\"", "\"@@@@\"", "\"QUJD\\n\"", "\"/w==\"", "\"MjQ2ODEw\"", "\"Y29ycmVjdCBob3JzZQ==\"",
        "\"../../etc/passwd\"", "\"%00\"", "\"C:\\\\Windows\"", "\"agreement\"", "\"policy\"", "\"public\"", "\"self\"", "\"sel\"", "\"ins\"", "\"admin\"",
        "\"a@b.c\"", "\"A@EXAMPLE.ORG\"", "\"@\"", "\"fuzz@example.org\"",
        "[]", "{}", "[1,\"a\",null]", "{\"a\":{\"b\":[1]}}",
        Deep(20, '[', ']'), Deep(12, '{', '}'),
        "\"" + new string('a', 40_000) + "\"", "\"" + Convert.ToBase64String(new byte[20_000]) + "\"",
    ];

    public static TheoryData<string, string> Cases()
    {
        var registry = new ApiRegistry();
        foreach (var family in ApiFamilies.Create())
            family.Map(registry);
        var cases = new TheoryData<string, string>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
            foreach (var api in registry.Names.Order(StringComparer.Ordinal))
                cases.Add(store, api);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Hostile_fields_get_a_clear_answer_and_a_refusal_stores_nothing(string store, string api)
    {
        await using var s = await TestServer.StartAsync(store, st => st.SignInsPerMinute = 1_000_000);
        await using var db = await Database.OpenAsync(DbTarget.Parse(s.Settings.Db, s.Settings.ResolveDataDir()), default);
        await using var conn = await db.OpenConnectionAsync();
        var (uid, token) = await s.NewUser("fuzz-user@example.org");
        var users = 0;
        var path = api.StartsWith(ApiRegistry.AppFolder + "/", StringComparison.Ordinal) ? api[(ApiRegistry.AppFolder.Length + 1)..] : "../" + api;
        var seed = Environment.TickCount;
        var rnd = new Random(seed);
        var clock = Stopwatch.StartNew();
        var codes = new HashSet<int>();
        var cases = 0;
        for (var i = 0; i < MaxCases && clock.Elapsed < Budget; i++, cases++)
        {
            var json = RandomRequest(rnd, uid, token);
            var before = await Snapshot(conn);
            var receipt = EnvelopeClient.Receipt(json);
            var (status, reply) = await s.Client.PostReceiptAsync(path, receipt, rnd.Next(0, 9999).ToString(CultureInfo.InvariantCulture));
            var code = EnvelopeClient.Code(reply);
            codes.Add(code);
            var where = $"seed {seed}, {api} with {Shorten(json)}";
            Assert.True(code != ApiCode.InternalError, where + ": internal error");
            Assert.True(status == 200 || (status == 413 && code == ApiCode.TooLarge), $"{where}: HTTP {status}");
            if (code is not ApiCode.Ok and not ApiCode.Unchanged)
            {
                Assert.False(string.IsNullOrWhiteSpace(EnvelopeClient.Tips(reply)), where + ": a refusal without a reason");
                Assert.True(before == await Snapshot(conn), where + ": a refused request changed the store");
            }
            else if (code == ApiCode.Ok && api is "gyrodial/logout" or "gyrodial/cancel_account" or "gyrodial/refresh")
            {
                // The fuzz user may have signed itself out: carry on as a new one.
                (uid, token) = await s.NewUser($"fuzz-user{++users}@example.org");
            }
        }
        Assert.NotEmpty(codes);
        output.WriteLine($"fuzz {store} {api}: {cases} cases, codes {string.Join(' ', codes.Order())}");
        // The server is still itself afterwards.
        Assert.Equal(200, (await s.Client.PostAsync("config", new JsonObject { ["guid"] = "after-fuzz" })).Reply["code"]!.GetValue<int>());
    }

    private static string RandomRequest(Random rnd, string uid, string token)
    {
        var fields = new List<string>();
        // Half the requests carry the real user's identity, so the handlers behind the token check run too.
        if (rnd.Next(2) == 0)
        {
            fields.Add("\"uid\":\"" + uid + "\"");
            fields.Add("\"token\":\"" + token + "\"");
        }
        if (rnd.Next(2) == 0)
            fields.Add("\"app\":\"com.tarnwick.gyrodial\",\"ver\":1023,\"channel\":\"MI\",\"lang\":\"zh_CN\"");
        var n = rnd.Next(0, 8);
        for (var i = 0; i < n; i++)
            fields.Add("\"" + FieldNames[rnd.Next(FieldNames.Length)] + "\":" + Values[rnd.Next(Values.Length)]);
        return "{" + string.Join(',', fields.OrderBy(_ => rnd.Next())) + "}";
    }

    /// <summary>What no refusal may change: the accounts, the live sessions and every other row count.</summary>
    private static async Task<string> Snapshot(System.Data.Common.DbConnection conn)
    {
        var accounts = await conn.QueryAsync<string>(
            "SELECT CAST(uid AS TEXT) || ':' || COALESCE(mail, '') || ':' || COALESCE(password_hash, '') || ':' || COALESCE(pin_hash, '') || ':' || CAST(cancelled AS TEXT) FROM accounts ORDER BY uid");
        var sessions = await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM sessions");
        var installs = await conn.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM installs");
        return string.Join('|', accounts) + "#" + sessions.ToString(CultureInfo.InvariantCulture) + "#" + installs.ToString(CultureInfo.InvariantCulture);
    }

    private static string Deep(int depth, char open, char close) =>
        open == '{' ? string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth)
                    : new string(open, depth) + new string(close, depth);

    private static string Shorten(string json) => json.Length <= 300 ? json : json[..300] + "…";
}

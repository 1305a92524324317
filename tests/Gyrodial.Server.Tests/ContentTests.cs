/*
 * Drives the "config" and "resource" calls of a running server over HTTP and checks the content
 * that comes back. Tests that only read use _shipped, started with its default content. Tests of
 * an operator's folder create a temporary one, start a second server with ContentDir pointing at
 * it, and delete the folder in a finally block. Requests go through EnvelopeClient, which signs
 * them and returns the parsed JSON, so the assertions work on codes, section names and field
 * values.
 */
using System.Text;
using System.Text.Json.Nodes;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Tests;

/// <summary>"config" and "resource" from the shipped content and from an operator's folder.</summary>
public sealed class ContentTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this server starts and stops around each
    /// case and nothing carries over between them. The null! lasts only until InitializeAsync has
    /// run.
    /// </summary>
    private TestServer _shipped = null!;

    public async Task InitializeAsync() => _shipped = await TestServer.StartAsync(Store.Sqlite);

    public async Task DisposeAsync() => await _shipped.DisposeAsync();

    /// <summary>
    /// Keeps the order of the members in the reply, so comparing the joined names also checks the
    /// order in which the sections were written.
    /// </summary>
    private static string[] Sections(JsonObject reply) => reply.Select(p => p.Key).Where(k => k != "code").ToArray();

    /// <summary>
    /// A section is left out when the version sent equals the one the server holds, here 1 for
    /// config, notice and union. In the fourth row config 1 matches and drops out, while notice 0
    /// and union 2 differ and are sent, so a higher number does not count as held. Numbers work
    /// like text, an empty or absent version counts as not held, and price and update come back in
    /// all rows.
    /// </summary>
    public static TheoryData<string, string> VersionCases => new()
    {
        // the versions the client sends (as JSON members), the sections it gets back
        { "", "config union price notice update" },
        { "\"ver_config\":\"0\",\"ver_notice\":\"0\",\"ver_union\":\"0\"", "config union price notice update" },
        { "\"ver_config\":\"1\",\"ver_notice\":\"1\",\"ver_union\":\"1\"", "price update" },
        { "\"ver_config\":\"1\",\"ver_notice\":\"0\",\"ver_union\":\"2\"", "union price notice update" },
        { "\"ver_config\":1,\"ver_notice\":1", "union price update" },
        { "\"ver_config\":\"\",\"ver_union\":\"1\"", "config price notice update" },
    };

    [Theory]
    [MemberData(nameof(VersionCases))]
    public async Task Config_leaves_out_the_sections_the_client_holds(string versions, string expected)
    {
        // The case text is spliced in as raw JSON so that a row can choose between "1" and 1. The
        // comma is added only for a non-empty row, because a trailing comma would make Parse
        // throw.
        var fields = JsonNode.Parse("{\"guid\":\"g-1\",\"plat\":\"Android\"" + (versions.Length > 0 ? "," + versions : "") + "}")!.AsObject();
        var (_, reply) = await _shipped.Client.PostAsync("config", fields);

        Assert.Equal(200, EnvelopeClient.Code(reply));
        Assert.Equal(expected, string.Join(' ', Sections(reply)));
    }

    [Fact]
    public async Task Shipped_config_has_no_advertising_and_no_update()
    {
        var (_, reply) = await _shipped.Client.PostAsync("config", new JsonObject());
        // The members must be present and empty: a missing one would be null here and fail the
        // test.
        Assert.Equal("", reply["config"]!["ads"]!.GetValue<string>());
        Assert.Equal("", reply["config"]!["ad_android"]!.GetValue<string>());
        Assert.Equal("0", reply["update"]!["ver"]!.GetValue<string>());
    }

    [Fact]
    public async Task Operator_content_overrides_file_by_file_and_is_reread_when_changed()
    {
        var own = Directory.CreateTempSubdirectory("gyrodial-content-").FullName;
        try
        {
            // This file has no union, price or notice, and the replies below lack them too:
            // config.json replaces the shipped one as a whole, without merging sections. Its
            // numeric version 5 also matches the "5" sent as text, which leaves "update" alone.
            await File.WriteAllTextAsync(Path.Combine(own, "config.json"),
                """{"config":{"ver":5,"ads":""},"update":{"ver":"1024","url":"https://gyrodial.example/get"}}""");
            // Declared inside the try block, so the server is disposed before the finally block
            // deletes the folder it reads from.
            await using var server = await TestServer.StartAsync(Store.Sqlite, s => s.ContentDir = own);

            var (_, first) = await server.Client.PostAsync("config", new JsonObject { ["ver_config"] = "5" });
            Assert.Equal("update", string.Join(' ', Sections(first)));
            Assert.Equal("https://gyrodial.example/get", first["update"]!["url"]!.GetValue<string>());

            // A text the operator did not replace comes from the shipped content.
            var (_, policy) = await server.Client.PostAsync("resource", new JsonObject { ["name"] = "policy", ["time"] = "" });
            Assert.Equal(200, EnvelopeClient.Code(policy));

            await File.WriteAllTextAsync(Path.Combine(own, "config.json"), """{"update":{"ver":"1025","url":"https://gyrodial.example/new"}}""");
            // The edit need not show in the next reply, so this polls. The ?. operators make a
            // reply without the section count as not there yet.
            var changed = await EventuallyAsync(server, r => r["update"]?["ver"]?.GetValue<string>() == "1025");
            // The new file has no "config", so the section must vanish instead of surviving from
            // the earlier read. A poll that timed out fails here as well, since the old file would
            // give "config update".
            Assert.Equal("update", string.Join(' ', Sections(changed)));

            // A broken edit keeps the last good configuration.
            await File.WriteAllTextAsync(Path.Combine(own, "config.json"), "{\"update\": [oops");
            // A rejected edit changes nothing in the reply that could be polled for, hence a fixed
            // wait. It must outlast the time the server takes to look at the file again, or the
            // assertions would pass before the broken text was read.
            await Task.Delay(1200);
            var (_, kept) = await server.Client.PostAsync("config", new JsonObject());
            Assert.Equal(200, EnvelopeClient.Code(kept));
            Assert.Equal("1025", kept["update"]!["ver"]!.GetValue<string>());
        }
        finally
        {
            Directory.Delete(own, true);
        }
    }

    /// <summary>
    /// Returns the last reply even when the ten seconds run out, so the caller must assert on the
    /// result. The deadline is checked after the request, so at least one is made.
    /// </summary>
    private static async Task<JsonObject> EventuallyAsync(TestServer server, Func<JsonObject, bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var (_, reply) = await server.Client.PostAsync("config", new JsonObject());
            if (done(reply) || DateTime.UtcNow > until)
                return reply;
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// The rows break the file at different depths: a section of the wrong type, a root that is no
    /// object, a version of the wrong type, and text that does not parse. At start there is no last
    /// good configuration to keep, so the server refuses to run.
    /// </summary>
    [Theory]
    [InlineData("{\"config\": [1]}", "\"config\" must be a JSON object")]
    [InlineData("[]", "must hold a JSON object")]
    [InlineData("{\"config\": {\"ver\": true}}", "\"ver\" must be text or a number")]
    [InlineData("{not json", "is not JSON")]
    public async Task Broken_operator_config_stops_the_start_with_its_reason(string json, string reason)
    {
        var own = Directory.CreateTempSubdirectory("gyrodial-content-").FullName;
        try
        {
            await File.WriteAllTextAsync(Path.Combine(own, "config.json"), json);
            // ThrowsAsync accepts exactly InvalidDataException, not a derived type. No server is
            // returned, so there is nothing to dispose.
            var e = await Assert.ThrowsAsync<InvalidDataException>(() => TestServer.StartAsync(Store.Sqlite, s => s.ContentDir = own));
            Assert.Contains(reason, e.Message);
        }
        finally
        {
            Directory.Delete(own, true);
        }
    }

    /// <summary>
    /// Follows the time value through three requests: an empty time gets the text, the time just
    /// received gets Unchanged without "res", and an older time gets the text again with the same
    /// current time.
    /// </summary>
    [Theory]
    [InlineData("agreement")]
    [InlineData("policy")]
    public async Task Resource_answers_the_text_then_unchanged_for_its_time(string name)
    {
        var (_, fresh) = await _shipped.Client.PostAsync("resource", new JsonObject { ["name"] = name, ["time"] = "" });
        Assert.Equal(200, EnvelopeClient.Code(fresh));
        Assert.Equal(name, fresh["name"]!.GetValue<string>());
        var text = Encoding.UTF8.GetString(Convert.FromBase64String(fresh["res"]!.GetValue<string>()));
        // ReadAllTextAsync drops a leading byte order mark while GetString keeps one, so the
        // comparison fails if the bytes sent begin with one.
        var file = await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "ServerContent", "texts", name + ".txt"));
        Assert.Equal(file, text);
        var time = fresh["time"]!.GetValue<string>();
        Assert.Matches("^[0-9]{14}$", time);

        var (_, same) = await _shipped.Client.PostAsync("resource", new JsonObject { ["name"] = name, ["time"] = time });
        Assert.Equal(ApiCode.Unchanged, EnvelopeClient.Code(same));
        Assert.False(same.ContainsKey("res"));

        var (_, older) = await _shipped.Client.PostAsync("resource", new JsonObject { ["name"] = name, ["time"] = "20000101000000" });
        Assert.Equal(200, EnvelopeClient.Code(older));
        Assert.Equal(time, older["time"]!.GetValue<string>());
    }

    /// <summary>
    /// Names must match exactly and are not usable as paths: climbing out, naming the subfolder,
    /// adding the extension or changing the case all give NotFound. The "Policy" row matters on
    /// file systems that ignore case, where a plain file lookup would succeed.
    /// </summary>
    [Theory]
    [InlineData("nosuch")]
    [InlineData("../config")]
    [InlineData("texts/policy")]
    [InlineData("Policy")]
    [InlineData("policy.txt")]
    public async Task Resource_of_no_such_text_is_not_found(string name)
    {
        var (_, reply) = await _shipped.Client.PostAsync("resource", new JsonObject { ["name"] = name });
        Assert.Equal(ApiCode.NotFound, EnvelopeClient.Code(reply));
        Assert.False(reply.ContainsKey("res"));
    }

    [Fact]
    public async Task Resource_text_of_the_operator_wins_and_its_new_time_is_sent()
    {
        var own = Directory.CreateTempSubdirectory("gyrodial-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(own, "texts"));
            var path = Path.Combine(own, "texts", "agreement.txt");
            await File.WriteAllTextAsync(path, "我们的协议 v1");
            // Fixes the expected time: 2026-01-02 03:04:05 UTC must come back as 20260102030405,
            // so the server formats the file's write time in UTC, not local time.
            File.SetLastWriteTimeUtc(path, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
            await using var server = await TestServer.StartAsync(Store.Sqlite, s => s.ContentDir = own);

            var (_, v1) = await server.Client.PostAsync("resource", new JsonObject { ["name"] = "agreement", ["time"] = "" });
            Assert.Equal("20260102030405", v1["time"]!.GetValue<string>());
            Assert.Equal("我们的协议 v1", Encoding.UTF8.GetString(Convert.FromBase64String(v1["res"]!.GetValue<string>())));

            await File.WriteAllTextAsync(path, "我们的协议 v2");
            // Set after the write, because writing moves the time. There is no polling: the very
            // next request must already carry the new text and time.
            File.SetLastWriteTimeUtc(path, new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc));
            var (_, v2) = await server.Client.PostAsync("resource", new JsonObject { ["name"] = "agreement", ["time"] = "20260102030405" });
            Assert.Equal(200, EnvelopeClient.Code(v2));
            Assert.Equal("20260201000000", v2["time"]!.GetValue<string>());
            Assert.Equal("我们的协议 v2", Encoding.UTF8.GetString(Convert.FromBase64String(v2["res"]!.GetValue<string>())));
        }
        finally
        {
            Directory.Delete(own, true);
        }
    }

    [Fact]
    public async Task The_feedback_and_share_folders_sit_behind_the_envelope()
    {
        foreach (var api in new[] { "../fb/fetch", "../fb/send", "../fb/answer", "../fb/reason", "../up/share" })
        {
            // PostFormAsync sends the form as given, without computing a signature, so BadSign
            // shows that each of these paths checks it.
            var (_, unsigned) = await _shipped.Client.PostFormAsync(api, new Dictionary<string, string> { ["receipt"] = "e30=", ["sign"] = "0000000000000000", ["rand"] = "1" });
            Assert.Equal(ApiCode.BadSign, EnvelopeClient.Code(unsigned));
        }
    }
}

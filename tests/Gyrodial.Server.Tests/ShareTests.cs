/*
 * Drives the share service as a client does: ask for a key, upload a file under it, register it
 * with a name, then look it up by id or open its landing page. The small helpers Key, Insert and
 * Shared wrap those steps, and their order matters, because registering a key with nothing
 * uploaded under it answers 404. The cases check the answers and then read the database for what
 * was really recorded. The last case also loads the landing page in a headless browser, so that
 * escaping and the content policy are judged by what is rendered.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Tests;

/// <summary>The share service and its landing page through a real server: keys the server issues,
/// uploads that cannot overwrite, only the share format registered, the owner's reward, escaping.</summary>
public sealed class ShareTests
{
    /// <summary>A file in the share format: its 13-byte header, then a body.</summary>
    static byte[] ShareFile(int body = 32)
    {
        // The header claims a 4 MiB dictionary and a length of 100 whatever the body argument is;
        // the body stays all zeros. Different body sizes therefore give different files with the
        // same header.
        var data = new byte[13 + body];
        data[0] = 0x5D;
        BitConverter.TryWriteBytes(data.AsSpan(1, 4), 4u << 20);
        BitConverter.TryWriteBytes(data.AsSpan(5, 8), 100L);
        return data;
    }

    /// <summary>
    /// A null token sends the request as an anonymous user.
    /// </summary>
    static Task<(int Status, JsonObject Reply)> Share(TestServer s, string? token, JsonObject fields) => s.As("../up/share", token, fields);

    static async Task<string> Key(TestServer s, string? token)
    {
        var r = await Share(s, token, new JsonObject { ["act"] = "key" });
        // Checked here so that a refused key request fails at its cause and not later on a missing
        // path.
        Assert.Equal(200, r.Code());
        return r.Reply["path"]!.GetValue<string>();
    }

    /// <summary>
    /// The name travels as Base64, which lets the cases send Chinese text, control characters and
    /// markup unchanged.
    /// </summary>
    static Task<(int Status, JsonObject Reply)> Insert(TestServer s, string? token, string key, string name, string comment = "T:program") =>
        Share(s, token, new JsonObject { ["act"] = "ins", ["plat"] = "wx", ["name"] = Accounts.B64(name), ["path"] = key, ["comment"] = comment });

    /// <summary>
    /// Runs the whole sequence of key, upload and registration, asserts each step, and returns the
    /// id that lookups use.
    /// </summary>
    static async Task<string> Shared(TestServer s, string? token, string name, string comment = "T:program")
    {
        var key = await Key(s, token);
        Assert.Equal(200, (await s.Upload(key, token, ShareFile())).Code);
        var r = await Insert(s, token, key, name, comment);
        Assert.Equal(200, r.Code());
        return r.Reply["id"]!.GetValue<string>();
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task A_share_is_looked_up_and_its_first_opening_by_someone_else_rewards_the_owner_once(string store)
    {
        await using var s = await TestServer.StartAsync(store, o => o.SignInsPerMinute = 1000);
        var (ann, annToken) = await s.NewUser("ann@example.org");
        var (_, boToken) = await s.NewUser("bo@example.org");
        var id = await Shared(s, annToken, "东南向布局");

        // The owner opens it first, which must earn nothing. The second opening, by bo, earns the
        // reward; the third, by bo again, and the anonymous fourth must not add to it.
        foreach (var token in new[] { annToken, boToken, boToken, null })
        {
            var r = await Share(s, token, new JsonObject { ["act"] = "sel", ["id"] = id });
            Assert.Equal(200, r.Code());
            var item = Assert.Single(r.Reply["items"]!.AsArray())!;
            Assert.Equal(("东南向布局", "T:program"), (Encoding.UTF8.GetString(Convert.FromBase64String(item["name"]!.GetValue<string>())), item["comment"]!.GetValue<string>()));
            // The stored path carries the owner's uid, whoever is asking.
            Assert.StartsWith("share/" + ann + "/", item["path"]!.GetValue<string>(), StringComparison.Ordinal);
        }
        // Four openings leave one message, addressed to the owner, worth 1 and tied to this
        // share's id.
        Assert.Equal(1L, await s.QueryAsync<long>($"SELECT COUNT(*) FROM messages WHERE tid = {ann} AND extra = 'item_download' AND kind = 'score' AND amount = 1 AND trans = '{id}'"));
        // The balance is checked apart from the message, since a reward could be announced without
        // being credited or credited twice.
        Assert.Equal(1L, await s.QueryAsync<long>($"SELECT score FROM accounts WHERE uid = {ann}"));
    }

    [Fact]
    public async Task Keys_come_from_the_server_uploads_never_overwrite_and_only_the_share_format_is_registered()
    {
        await using var s = await TestServer.StartAsync(Store.Sqlite, o => o.SignInsPerMinute = 1000);
        var (_, ann) = await s.NewUser("ann@example.org");
        var (_, bo) = await s.NewUser("bo@example.org");

        // Two keys at once never collide.
        var keys = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Key(s, ann)));
        Assert.Equal(20, keys.Distinct().Count());

        // Each key has its part below: keys[0] is uploaded and registered, keys[1] gets a file
        // that is too large, keys[2] is never uploaded, and keys[3] gets the wrong format.
        var key = keys[0];
        // This key has the look of a share key but was made up here, not issued.
        Assert.NotEqual(200, (await s.Upload("share/100001/" + new string('a', 32) + ".z", ann, ShareFile())).Code);
        // Comes before the owner's upload, so the refusal is about who sends it and not about a
        // file already there.
        Assert.NotEqual(200, (await s.Upload(key, bo, ShareFile())).Code);
        Assert.Equal(200, (await s.Upload(key, ann, ShareFile())).Code);
        // The second body is 64 bytes where the first was 32, so this would be a real overwrite.
        Assert.NotEqual(200, (await s.Upload(key, ann, ShareFile(64))).Code);
        // One byte more than 2 MiB, 2,097,153 in all.
        Assert.NotEqual(200, (await s.Upload(keys[1], ann, new byte[(2 << 20) + 1])).Code);

        // Not uploaded, someone else's, a bad name, not the share format, registered twice.
        Assert.Equal(404, (await Insert(s, ann, keys[2], "x")).Code());
        // The file exists by now, yet another user gets the same 404 as for a missing one.
        Assert.Equal(404, (await Insert(s, bo, key, "x")).Code());
        // In turn: empty, dots, only spaces and a dot, a control character, and 65 characters.
        foreach (var bad in new[] { "", "..", "  . ", "a\u0001b", new string('名', 65) })
            Assert.Equal(422, (await Insert(s, ann, key, bad)).Code());
        Assert.Equal(422, (await Insert(s, ann, key, "x", "T:other")).Code());
        // A file not in the share format is refused at the upload, so nothing of it is stored or served.
        Assert.Equal((415, 415), await s.Upload(keys[3], ann, Encoding.UTF8.GetBytes("{\"not\":\"compressed\"}")));
        Assert.Equal(404, (await s.Download("oss/" + keys[3])).Status);
        Assert.Equal(404, (await Insert(s, ann, keys[3], "x")).Code());
        // The same key was refused above for bad names and a bad comment; those attempts must not
        // have used it up.
        Assert.Equal(200, (await Insert(s, ann, key, "x")).Code());
        // The key is spent after one registration, so a second one finds nothing to register.
        Assert.Equal(404, (await Insert(s, ann, key, "again")).Code());
        // One row shows that the refused registrations left nothing behind.
        Assert.Equal(1L, await s.QueryAsync<long>("SELECT COUNT(*) FROM shares"));
    }

    [Fact]
    public async Task Anonymous_shares_work_without_a_token_and_reward_no_one()
    {
        await using var s = await TestServer.StartAsync(Store.Sqlite, o => o.SignInsPerMinute = 1000);
        var id = await Shared(s, null, "慢转一周", "T:rhythm");
        var (_, bo) = await s.NewUser("bo@example.org");
        // Someone other than the uploader opens it, which would reward an owner if the share had
        // one.
        Assert.Equal(200, (await Share(s, bo, new JsonObject { ["act"] = "sel", ["id"] = id })).Code());
        Assert.Equal(0L, await s.QueryAsync<long>("SELECT COUNT(*) FROM messages"));
        Assert.Equal(404, (await Share(s, null, new JsonObject { ["act"] = "sel", ["id"] = "" })).Code());
        // An act the service does not know is a field error, not a missing share.
        Assert.Equal(ApiCode.BadField, (await Share(s, null, new JsonObject { ["act"] = "upd" })).Code());
    }

    [Theory]
    [InlineData("1 OR 1=1")]
    [InlineData("-1")]
    [InlineData("999")]
    [InlineData("")]
    public async Task The_landing_page_of_no_share_is_a_plain_not_found(string id)
    {
        await using var s = await TestServer.StartAsync(Store.Sqlite);
        using var http = new HttpClient { BaseAddress = s.Server.BaseAddress };
        // Escaping turns "1 OR 1=1" into "1%20OR%201%3D1", so the whole text reaches the page as
        // one id.
        using var resp = await http.GetAsync("/gyrodial/share.php?id=" + Uri.EscapeDataString(id));
        Assert.Equal(HttpStatusCode.NotFound, resp.StatusCode);
        Assert.Contains("分享不存在", await resp.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_landing_page_renders_in_a_browser_and_shows_a_script_name_as_text()
    {
        await using var s = await TestServer.StartAsync(Store.Sqlite, o => o.SignInsPerMinute = 1000);
        // Each part of the name leaves its own trace if it is taken as markup: the script would
        // change the title, and the b element would be found in the page.
        const string Name = "<script>document.title='owned'</script><b>x</b>";
        var id = await Shared(s, null, Name);

        using var http = new HttpClient { BaseAddress = s.Server.BaseAddress };
        using var resp = await http.GetAsync("/gyrodial/share.php?id=" + id);
        var html = await resp.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
        Assert.DoesNotContain("<script>", html, StringComparison.Ordinal);
        var csp = string.Join(";", resp.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("default-src 'none'", csp, StringComparison.Ordinal);
        // Without a script-src of its own the policy falls back to default-src 'none', so a script
        // would be blocked even if its markup got through.
        Assert.DoesNotContain("script-src", csp, StringComparison.Ordinal);
        Assert.Contains($"href=\"gyrodial://share?share={id}\"", html, StringComparison.Ordinal);

        await using var browser = await HeadlessBrowser.StartAsync();
        await browser.GoAsync(new Uri(s.Server.BaseAddress, "/gyrodial/share.php?id=" + id).ToString());
        var text = await browser.TextAsync();
        // The browser's visible text must hold the tags literally, which happens only when they
        // were escaped.
        Assert.Contains(Name, text, StringComparison.Ordinal);
        Assert.Contains("在应用中打开", text, StringComparison.Ordinal);
        // The script would have set the title to "owned".
        Assert.Equal("天池罗经 · 分享", (await browser.EvalAsync("document.title"))!.GetValue<string>());
        Assert.Equal(0, (await browser.EvalAsync("document.querySelectorAll('main b').length"))!.GetValue<int>());
        // The inline style is the one the policy allows.
        Assert.Equal("rgb(184, 40, 30)", (await browser.EvalAsync("getComputedStyle(document.querySelector('a')).backgroundColor"))!.GetValue<string>());
    }
}

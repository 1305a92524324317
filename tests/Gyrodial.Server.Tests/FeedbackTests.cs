/*
 * Exercises the feedback calls (send, fetch, answer and reason) and the moderation page against a
 * real server. Each test starts its own, with no questions stored and six problem types present.
 * The usual path is to send a question, take its id from the reply or the asker's history, answer
 * it with the administrator key, and fetch again under another guid to see what became public. The
 * first class works through JSON helpers, the second through a headless browser and a
 * cookie-holding HttpClient.
 */
using System.Text.Json.Nodes;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Tests;

/// <summary>The feedback folder through a real server: what the public sees, what the asker sees,
/// and what only the administrator key may do.</summary>
public sealed class FeedbackTests
{
    const string Key = "moderator-key-for-tests";
    /// <summary>
    /// Ann and Bo are two different askers of 32 hex digits each. Refusals appends a digit to Ann
    /// to get 33, which the server rejects.
    /// </summary>
    const string Ann = "0123456789abcdef0123456789abcdef";
    const string Bo = "fedcba9876543210fedcba9876543210";

    /// <summary>
    /// Configures the administrator key. The test of a server without one calls
    /// TestServer.StartAsync directly.
    /// </summary>
    static Task<TestServer> Start(string store) => TestServer.StartAsync(store, s => s.AdminKey = Key);

    static Task<(int Status, JsonObject Reply)> Post(TestServer s, string api, JsonObject fields) => s.Client.PostAsync("../fb/" + api, fields);

    /// <summary>
    /// Text fields are Base64 inside the JSON, which is then encoded again as the receipt. An empty
    /// contact is sent as "". Nothing is asserted here, so callers that depend on success check the
    /// code themselves.
    /// </summary>
    static Task<(int Status, JsonObject Reply)> Send(TestServer s, string guid, string content, string contact = "ann@example.org", int reason = 1) =>
        Post(s, "send", new JsonObject
        {
            ["guid"] = guid, ["reason"] = reason, ["content"] = Accounts.B64(content),
            ["contact"] = contact.Length == 0 ? "" : Accounts.B64(contact), ["info"] = Accounts.B64("sensor:3-auto:True-compass:Default-method:Direction"),
        });

    /// <summary>
    /// A null key and an empty key differ: null asks as a user and sends no admin_key, while ""
    /// asks as administrator with an empty key.
    /// </summary>
    static Task<(int Status, JsonObject Reply)> Fetch(TestServer s, string guid, string? key = null) =>
        Post(s, "fetch", key is null ? new JsonObject { ["guid"] = guid, ["role"] = "user" } : new JsonObject { ["guid"] = guid, ["role"] = "admin", ["admin_key"] = key });

    static string Text(JsonNode? node, string field) =>
        System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(node![field]!.GetValue<string>()));

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task A_question_is_private_until_answered_and_published_and_never_carries_its_sender(string store)
    {
        await using var s = await Start(store);
        var reasons = (await Fetch(s, Ann)).Reply["reasons"]!.AsArray();
        // These are the six types of a new store, in order. Later tests build on the number: six
        // rows remain after a refusal, and the next type added gets id 7.
        Assert.Equal(["方向与传感器", "样式与盘面", "相机与图片", "帐号", "社区", "其它"], reasons.Select(r => Text(r, "caption")));

        // Sent under the guid in upper case and read back below in lower case, so letter case must
        // not split one asker into two.
        Assert.Equal(200, (await Send(s, Ann.ToUpperInvariant(), "读数偏了十度")).Code());
        var first = await Fetch(s, Ann);
        // "items" is the public list and "history" the asker's own. An unanswered question appears
        // only in the history, and Bo's history stays empty.
        Assert.Empty(first.Reply["items"]!.AsArray());
        var own = Assert.Single(first.Reply["history"]!.AsArray());
        Assert.Equal("读数偏了十度", Text(own, "content"));
        Assert.Empty((await Fetch(s, Bo)).Reply["history"]!.AsArray());

        var id = own!["id"]!.GetValue<string>();
        // State 2 publishes the answer. With state 1, as in the next test, it reaches only the
        // asker's history.
        var answer = new JsonObject { ["id"] = id, ["act"] = "ans", ["state"] = 2, ["answer"] = Accounts.B64("请先校准"), ["comment"] = Accounts.B64("https://example.org/calibrate"), ["admin_key"] = Key };
        Assert.Equal(200, (await Post(s, "answer", answer)).Code());

        var published = Assert.Single((await Fetch(s, Bo)).Reply["items"]!.AsArray())!.AsObject();
        Assert.Equal(("请先校准", "https://example.org/calibrate", 2), (Text(published, "answer"), Text(published, "comment"), published["state"]!.GetValue<int>()));
        // The members must be absent, not merely empty. The search after the loop then looks for
        // the guid in the whole item, under whatever name and in either case.
        foreach (var hidden in new[] { "contact", "info", "guid" })
            Assert.False(published.ContainsKey(hidden), hidden);
        Assert.DoesNotContain(Ann, published.ToJsonString(), StringComparison.OrdinalIgnoreCase);

        // The administrator sees who asked; the asker still sees the answer in the history.
        var adminItem = Assert.Single((await Fetch(s, Bo, Key)).Reply["items"]!.AsArray());
        Assert.Equal("ann@example.org", Text(adminItem, "contact"));
        Assert.Equal("请先校准", Text(Assert.Single((await Fetch(s, Ann)).Reply["history"]!.AsArray()), "answer"));
    }

    [Fact]
    public async Task An_answer_kept_private_reaches_only_the_asker()
    {
        await using var s = await Start(Store.Sqlite);
        await Send(s, Ann, "样式太暗");
        var id = (await Fetch(s, Ann)).Reply["history"]![0]!["id"]!.GetValue<string>();
        // State 1 stores the answer without publishing it, so Bo's list stays empty while Ann's
        // history shows the text.
        Assert.Equal(200, (await Post(s, "answer", new JsonObject { ["id"] = id, ["act"] = "ans", ["state"] = 1, ["answer"] = Accounts.B64("下一版改"), ["admin_key"] = Key })).Code());
        Assert.Empty((await Fetch(s, Bo)).Reply["items"]!.AsArray());
        Assert.Equal("下一版改", Text((await Fetch(s, Ann)).Reply["history"]![0], "answer"));

        Assert.Equal(200, (await Post(s, "answer", new JsonObject { ["id"] = id, ["act"] = "del", ["admin_key"] = Key })).Code());
        Assert.Empty((await Fetch(s, Ann)).Reply["history"]!.AsArray());
        // Deleting the same id again gives 404, so the first delete really took the item away and
        // a repeat is not reported as success.
        Assert.Equal(404, (await Post(s, "answer", new JsonObject { ["id"] = id, ["act"] = "del", ["admin_key"] = Key })).Code());
    }

    /// <summary>
    /// The expression body builds new objects at each read, which matters because
    /// EnvelopeClient.WithCommon writes into the object it is given. The "answer" rows name an id
    /// that is not stored and still expect Forbidden, not the 404 that a valid key would get: the
    /// key is checked before the item is looked up. The last two rows carry the right key, so only
    /// the empty appid or the blank caption can be the cause.
    /// </summary>
    public static TheoryData<string, JsonObject, int> Refusals => new()
    {
        { "send", new JsonObject { ["guid"] = "not-a-guid", ["reason"] = 1, ["content"] = Accounts.B64("x") }, ApiCode.BadField },
        { "send", new JsonObject { ["guid"] = Ann + "0", ["reason"] = 1, ["content"] = Accounts.B64("x") }, ApiCode.BadField },
        { "send", new JsonObject { ["guid"] = Ann, ["reason"] = 1, ["content"] = "" }, ApiCode.BadField },
        { "send", new JsonObject { ["guid"] = Ann, ["reason"] = 1, ["content"] = "%%%" }, ApiCode.BadField },
        { "send", new JsonObject { ["guid"] = Ann, ["reason"] = 99, ["content"] = Accounts.B64("x") }, ApiCode.BadField },
        { "send", new JsonObject { ["guid"] = Ann, ["reason"] = 1, ["content"] = Accounts.B64(new string('长', 301)) }, ApiCode.TooLarge },
        { "fetch", new JsonObject { ["guid"] = Ann, ["role"] = "admin" }, ApiCode.Forbidden },
        { "fetch", new JsonObject { ["guid"] = Ann, ["role"] = "admin", ["admin_key"] = Key + "x" }, ApiCode.Forbidden },
        { "answer", new JsonObject { ["id"] = "1", ["act"] = "del" }, ApiCode.Forbidden },
        { "answer", new JsonObject { ["id"] = "1", ["act"] = "del", ["admin_key"] = "wrong" }, ApiCode.Forbidden },
        { "reason", new JsonObject { ["act"] = "add", ["appid"] = "a", ["caption"] = Accounts.B64("c"), ["visible"] = 1 }, ApiCode.Forbidden },
        { "reason", new JsonObject { ["act"] = "add", ["appid"] = "", ["caption"] = Accounts.B64("c"), ["admin_key"] = Key }, ApiCode.BadField },
        { "reason", new JsonObject { ["act"] = "add", ["appid"] = "a", ["caption"] = Accounts.B64(" "), ["admin_key"] = Key }, ApiCode.BadField },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refusals_store_nothing(string api, JsonObject fields, int code)
    {
        await using var s = await Start(Store.Sqlite);
        Assert.Equal(code, (await Post(s, api, fields)).Code());
        // Counts the rows in the tables themselves, so a call that stored something and then
        // answered with an error would fail here. Six is the number of types a new store starts
        // with.
        Assert.Equal(0L, await s.QueryAsync<long>("SELECT COUNT(*) FROM fb_items"));
        Assert.Equal(6L, await s.QueryAsync<long>("SELECT COUNT(*) FROM fb_reasons"));
    }

    [Fact]
    public async Task Without_a_configured_key_no_one_is_the_administrator()
    {
        await using var s = await TestServer.StartAsync(Store.Sqlite);
        // An empty key must not pass as equal to a key that was never set, neither for reading as
        // administrator nor for changing types.
        Assert.Equal(403, (await Fetch(s, Ann, "")).Code());
        Assert.Equal(403, (await Post(s, "reason", new JsonObject { ["act"] = "del", ["id"] = 1, ["admin_key"] = "" })).Code());
    }

    [Fact]
    public async Task Problem_types_are_added_changed_hidden_and_deleted_with_their_comment_in_Base64()
    {
        await using var s = await Start(Store.Sqlite);
        // The id of 0 is not used as the new row's id: the reply carries the assigned one, 7,
        // which follows the six types already there. The later steps use the id from the reply.
        var add = await Post(s, "reason", new JsonObject { ["act"] = "add", ["id"] = 0, ["appid"] = "com.tarnwick.gyrodial", ["caption"] = Accounts.B64("罗盘抖动"), ["comment"] = Accounts.B64("指针不稳"), ["visible"] = 1, ["admin_key"] = Key });
        Assert.Equal(200, add.Code());
        var id = add.Reply["id"]!.GetValue<long>();
        Assert.Equal(7, id);
        var seen = (await Fetch(s, Ann)).Reply["reasons"]!.AsArray().Single(r => r!["id"]!.GetValue<long>() == id);
        Assert.Equal(("罗盘抖动", "指针不稳"), (Text(seen, "caption"), Text(seen, "comment")));

        // With visible 0 the type disappears from the list a user fetches but stays in the
        // administrator's, where it can still be changed or deleted.
        Assert.Equal(200, (await Post(s, "reason", new JsonObject { ["act"] = "mod", ["id"] = id, ["appid"] = "com.tarnwick.gyrodial", ["caption"] = Accounts.B64("抖动"), ["comment"] = "", ["visible"] = 0, ["admin_key"] = Key })).Code());
        Assert.DoesNotContain((await Fetch(s, Ann)).Reply["reasons"]!.AsArray(), r => r!["id"]!.GetValue<long>() == id);
        Assert.Contains((await Fetch(s, Ann, Key)).Reply["reasons"]!.AsArray(), r => r!["id"]!.GetValue<long>() == id);
        // A hidden type takes no new questions.
        Assert.Equal(422, (await Send(s, Ann, "抖", reason: (int)id)).Code());

        Assert.Equal(200, (await Post(s, "reason", new JsonObject { ["act"] = "del", ["id"] = id, ["admin_key"] = Key })).Code());
        Assert.Equal(6L, await s.QueryAsync<long>("SELECT COUNT(*) FROM fb_reasons"));
    }
}

/// <summary>The moderation page's feedback part in a real browser.</summary>
public sealed class FeedbackAdminPageTests
{
    const string Key = "moderator-key-for-tests";
    const string Ann = "0123456789abcdef0123456789abcdef";

    [Fact]
    public async Task The_moderator_sees_unanswered_feedback_as_text_and_publishes_an_answer()
    {
        await using var s = await TestServer.StartAsync(Store.Sqlite, st => st.AdminKey = Key);
        // The page must show this markup literally. The test checks both sides: the visible text
        // contains the tags, and window.pwned is still undefined, so the script did not run.
        const string Question = "<script>window.pwned=1</script>指针抖动";
        var sent = await s.Client.PostAsync("../fb/send", new JsonObject
        {
            ["guid"] = Ann, ["reason"] = 1, ["content"] = Accounts.B64(Question), ["contact"] = Accounts.B64("ann@example.org"), ["info"] = "",
        });
        Assert.Equal(200, sent.Code());
        var id = sent.Reply["id"]!.GetValue<string>();

        await using var browser = await HeadlessBrowser.StartAsync();
        // The page lives under admin/ at the server's root, so the address is built from the
        // server's base and not from the client's, which ends in gyrodial/.
        await browser.GoAsync(new Uri(s.Server.BaseAddress, "admin/").ToString());
        // The key is pasted into a single-quoted script string, so it must contain no quote or
        // backslash.
        await browser.SubmitAsync($"document.querySelector('input[name=key]').value='{Key}'; document.querySelector('form').submit()");
        var text = await browser.TextAsync();
        Assert.Contains("待回复的反馈", text, StringComparison.Ordinal);
        Assert.Contains(Question, text, StringComparison.Ordinal);
        Assert.Contains("ann@example.org", text, StringComparison.Ordinal);
        Assert.Equal("undefined", (await browser.EvalAsync("typeof window.pwned"))!.GetValue<string>());

        // Finds the question's own form through its id in the element name and fills only the
        // answer and the comment. The state of 2 checked at the end therefore comes from the form
        // as the page delivers it.
        await browser.SubmitAsync($"var f = document.querySelector('#fb-{id} form'); f.answer.value = '远离铁器后校准'; f.comment.value = 'https://example.org/c'; f.submit()");
        // The page lists unanswered feedback, so the question must be gone once the answer is
        // stored.
        Assert.DoesNotContain(Question, await browser.TextAsync(), StringComparison.Ordinal);

        // Fetched under a guid that did not ask, so finding the item proves it was published and
        // not just returned as the asker's history.
        var fetched = await s.Client.PostAsync("../fb/fetch", new JsonObject { ["guid"] = "fedcba9876543210fedcba9876543210", ["role"] = "user" });
        var item = Assert.Single(fetched.Reply["items"]!.AsArray())!;
        Assert.Equal("远离铁器后校准", System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(item["answer"]!.GetValue<string>())));
        Assert.Equal(2, item["state"]!.GetValue<int>());
    }

    [Fact]
    public async Task An_answer_posted_without_the_session_form_value_changes_nothing()
    {
        await using var s = await TestServer.StartAsync(Store.Sqlite, st => st.AdminKey = Key);
        // Stores a real question, so the refusal below cannot come from an unknown id. Contact and
        // info are left out, and the question is still accepted.
        var sent = await s.Client.PostAsync("../fb/send", new JsonObject { ["guid"] = Ann, ["reason"] = 1, ["content"] = Accounts.B64("q") });
        var cookies = new System.Net.CookieContainer();
        // The cookie container carries what the login sets over to the next post. Redirects are
        // not followed, so the status checked below is the server's direct answer to that post.
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = s.Server.BaseAddress };
        using (await http.PostAsync("admin/login", new FormUrlEncodedContent(new Dictionary<string, string> { ["key"] = Key }))) { }
        // The form is complete except that "csrf" holds a made-up value instead of the one
        // belonging to the session.
        using var forged = await http.PostAsync("admin/fb_answer", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["id"] = sent.Reply["id"]!.GetValue<string>(), ["answer"] = "forged", ["public"] = "1", ["csrf"] = "0",
        }));
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, forged.StatusCode);
        // An unanswered question has state 0, while an answer sets 1 or 2, so a count of zero
        // shows that the post left the stored question unanswered.
        Assert.Equal(0L, await s.QueryAsync<long>("SELECT COUNT(*) FROM fb_items WHERE state <> 0"));
    }
}

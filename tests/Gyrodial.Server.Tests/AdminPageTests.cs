/*
 * Checks the moderation page in two ways. One test works the page in a headless browser: it signs
 * in, approves one held post, refuses another, and then reads the results back through the API.
 * The other sends the moderation forms with a plain HttpClient, where it can leave out a field or
 * add a header, and expects both forms to be refused. Both start a server with an admin key and
 * with ApprovePosts off, so that new posts wait for review.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Gyrodial.Server.Tests;

/// <summary>The moderation page in a real browser against a real server holding posts for review.</summary>
public sealed class AdminPageTests
{
    const string Key = "test-admin-key-31415";

    [Fact]
    public async Task The_moderator_signs_in_with_the_key_approves_refuses_with_a_reason_and_sees_scripts_as_text()
    {
        await using var s = await TestServer.StartAsync(Store.Sqlite, st => { st.AdminKey = Key; st.ApprovePosts = false; });
        var (uid, token) = await s.NewUser("poster@example.org");
        var kept = await s.Topic(token, "东南向的房子");
        // The title carries markup, so the page has to show it as text and not run or render it.
        var refused = await s.Topic(token, "<script>window.pwned=1</script><b>粗</b>");
        await using var browser = await HeadlessBrowser.StartAsync();
        var page = new Uri(s.Server.BaseAddress, "admin/").ToString();

        await browser.GoAsync(page);
        await browser.SubmitAsync("document.querySelector('input[name=key]').value='wrong'; document.querySelector('form').submit()");
        Assert.Contains("管理员密钥错误", await browser.TextAsync());
        // A wrong key must not show the waiting posts either.
        Assert.DoesNotContain("东南向的房子", await browser.TextAsync());

        await browser.SubmitAsync($"document.querySelector('input[name=key]').value='{Key}'; document.querySelector('form').submit()");
        var text = await browser.TextAsync();
        Assert.Contains("待审核的发言", text);
        Assert.Contains("东南向的房子", text);
        // Finding the tags in the visible text shows they were escaped on output.
        Assert.Contains("<script>window.pwned=1</script><b>粗</b>", text);
        Assert.Equal("undefined", (await browser.EvalAsync("typeof window.pwned"))!.GetValue<string>());
        // Counts over the whole document, so the page's own markup may not use script or b
        // elements without breaking this.
        Assert.Equal(0, (await browser.EvalAsync("document.querySelectorAll('script, b').length"))!.GetValue<int>());
        // The pictures come from the object store's previews.
        Assert.Equal(2, (await browser.EvalAsync(
            "Promise.all([...document.images].map(i => i.decode().then(() => i.naturalWidth > 0, () => false))).then(r => r.filter(x => x).length)"))!.GetValue<int>());

        await browser.SubmitAsync($"document.querySelector('#post-{kept} form[action$=approve]').submit()");
        Assert.DoesNotContain("东南向的房子", await browser.TextAsync());
        // Listed without a token, so the approved post is visible to anyone, and the refused
        // candidate is not there.
        Assert.Equal(kept, Assert.Single(await s.List(null, "public"))!["id"]!.GetValue<string>());

        await browser.SubmitAsync($"var f = document.querySelector('#post-{refused} form[action$=refuse]'); f.reason.value = '含有脚本'; f.submit()");
        Assert.Contains("0 条", await browser.TextAsync());
        // The author learns of the refusal through the message API. The entry names the post in
        // "trans" and carries the moderator's reason as Base64 of UTF-8.
        var messages = await s.As("message", token, new JsonObject { ["cnt"] = 20, ["uid"] = uid });
        var m = Assert.Single(messages.Reply["items"]!.AsArray())!;
        Assert.Equal(("admin_refuse", refused, "含有脚本"),
            (m["extra"]!.GetValue<string>(), m["trans"]!.GetValue<string>(), Encoding.UTF8.GetString(Convert.FromBase64String(m["reason"]!.GetValue<string>()))));
        Assert.Empty(await s.List(token, "review"));
    }

    [Theory]
    [InlineData("approve")]
    [InlineData("refuse")]
    public async Task A_post_without_the_sessions_form_value_or_from_another_origin_is_refused(string action)
    {
        await using var s = await TestServer.StartAsync(Store.Sqlite, st => { st.AdminKey = Key; st.ApprovePosts = false; });
        var (_, token) = await s.NewUser("poster@example.org");
        var id = await s.Topic(token);
        var cookies = new System.Net.CookieContainer();
        // The cookie container carries the admin session from the login to the later requests.
        // Redirects are not followed, so the 303 after the login can be seen.
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = s.Server.BaseAddress };
        using (var login = await http.PostAsync("admin/login", new FormUrlEncodedContent(new Dictionary<string, string> { ["key"] = Key })))
            Assert.Equal(303, (int)login.StatusCode);
        var html = await http.GetStringAsync("admin/");
        // A failed match gives an empty string, which the next assertion catches before the value
        // is used.
        var csrf = System.Text.RegularExpressions.Regex.Match(html, "name=\"csrf\" value=\"([0-9a-f]+)\"").Groups[1].Value;
        Assert.NotEmpty(csrf);

        // The session cookie is valid here and only the csrf field is missing.
        using (var forged = await http.PostAsync("admin/" + action, new FormUrlEncodedContent(new Dictionary<string, string> { ["id"] = id, ["reason"] = "x" })))
            Assert.Equal(403, (int)forged.StatusCode);
        // Now the csrf value is right and only the Origin header is foreign, so each check must
        // refuse by itself.
        using (var req = new HttpRequestMessage(HttpMethod.Post, "admin/" + action) { Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["id"] = id, ["csrf"] = csrf, ["reason"] = "x" }) })
        {
            req.Headers.Add("Origin", "http://evil.example");
            using var other = await http.SendAsync(req);
            Assert.Equal(403, (int)other.StatusCode);
        }
        // The post is still waiting, so neither request took effect before its 403.
        Assert.Single(await s.List(token, "review"));
        using var page = await http.GetAsync("admin/");
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single());
    }
}

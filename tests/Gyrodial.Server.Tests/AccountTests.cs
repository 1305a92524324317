/*
 * Drives a running TestServer through its API to check sign-in by password, PIN and provider, the
 * life of sessions, and account cancellation. Each test starts its own server, signs in through
 * the Accounts helpers, and then looks at both the replies and the rows in the database. Tests
 * that take a store run on the stores listed by Store.Both; the rest use Sqlite. Cases that depend
 * on time rewrite the stored timestamps instead of waiting. The expected user numbers rely on each
 * server starting with no registered users.
 */
using System.Text.Json.Nodes;
using Gyrodial.Server.Accounts;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Tests;

/// <summary>Sign-in, PIN, sessions and cancellation through a real server, over both stores.</summary>
public sealed class AccountTests
{
    /// <summary>
    /// Raises the sign-in limit so that the many sign-ins of a test are not refused with 429. The
    /// caller's settings run last and can override it.
    /// </summary>
    static Task<TestServer> Start(string store, Action<ServerSettings>? more = null) =>
        TestServer.StartAsync(store, s => { s.SignInsPerMinute = 1000; more?.Invoke(s); });

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Login_opens_accounts_from_100001_and_signs_the_same_address_in_again(string store)
    {
        await using var s = await Start(store);
        // There is no separate registration: a login with an unknown address opens the account,
        // which is all NewUser does.
        var (first, token) = await s.NewUser("Ann@Example.ORG");
        var (second, _) = await s.NewUser("bo@example.org");
        Assert.Equal(("100001", "100002"), (first, second));

        // The address is normalised, so its capitals name the same account.
        var again = await s.Login("ann@example.org", "correct horse");
        Assert.Equal(200, again.Code());
        Assert.Equal("100001", again.Reply["uid"]!.GetValue<string>());
        Assert.Equal("ann@example.org", again.Reply["user"]!["mail"]!.GetValue<string>());
        // Signing in again opens another session with its own token.
        Assert.NotEqual(token, again.Reply["token"]!.GetValue<string>());
        // Still two, so the third login found Ann's account instead of opening one.
        Assert.Equal(2L, await s.QueryAsync<long>("SELECT COUNT(*) FROM accounts WHERE uid > 100000"));
    }

    /// <summary>
    /// The first two addresses fail on form: one has a display name, the other a domain without a
    /// dot. An unknown address with a seven-character password is judged as a new account and gets
    /// the length message, while a known address with a wrong password gets 401. An empty password
    /// shares that text but is a 422.
    /// </summary>
    [Theory]
    [InlineData("Ann <ann@example.org>", "correct horse", 422, "请输入合法的邮箱地址")]
    [InlineData("ann@example", "correct horse", 422, "请输入合法的邮箱地址")]
    [InlineData("new@example.org", "1234567", 422, "新密码至少需要8个字符")]
    [InlineData("ann@example.org", "wrong horse", 401, "邮箱或密码错误")]
    [InlineData("ann@example.org", "", 422, "邮箱或密码错误")]
    public async Task Login_refusals(string mail, string password, int code, string tips)
    {
        await using var s = await Start(Store.Sqlite);
        await s.NewUser("ann@example.org");
        var r = await s.Login(mail, password);
        Assert.Equal(code, r.Code());
        Assert.Equal(tips, EnvelopeClient.Tips(r.Reply));
        Assert.Null(r.Reply["token"]);
        Assert.Equal(1L, await s.QueryAsync<long>("SELECT COUNT(*) FROM accounts WHERE uid > 100000"));
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Only_a_hash_of_the_token_and_salted_hashes_of_the_secrets_are_kept(string store)
    {
        await using var s = await Start(store);
        var (uid, token) = await s.NewUser("ann@example.org", "correct horse");
        Assert.Equal(200, (await s.As("pin", token, new JsonObject { ["uid"] = uid, ["pin"] = Accounts.B64("246810") })).Code());
        // Bo gets Ann's password on purpose, so that the two stored hashes can be compared below.
        await s.NewUser("bo@example.org", "correct horse");

        Assert.Matches("^[0-9a-f]{64}$", token); // 256 random bits
        // The token as the client holds it matches no row; only its Sessions.Hash does, and just
        // once because Ann has signed in once.
        Assert.Equal(0L, await s.QueryAsync<long>($"SELECT COUNT(*) FROM sessions WHERE token_hash = '{token}'"));
        Assert.Equal(1L, await s.QueryAsync<long>($"SELECT COUNT(*) FROM sessions WHERE token_hash = '{Sessions.Hash(token)}'"));
        var hashes = new[]
        {
            await s.QueryAsync<string>("SELECT password_hash FROM accounts WHERE uid = 100001"),
            await s.QueryAsync<string>("SELECT password_hash FROM accounts WHERE uid = 100002"),
            await s.QueryAsync<string>("SELECT pin_hash FROM accounts WHERE uid = 100001"),
        };
        // The stored text names its scheme and parameter in front, so changing either means
        // changing this prefix too.
        Assert.All(hashes, h => Assert.StartsWith("pbkdf2-sha256$210000$", h));
        Assert.All(hashes, h => Assert.DoesNotContain("correct horse", h));
        // The same password twice: different salts, different hashes.
        Assert.NotEqual(hashes[0], hashes[1]);
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Pin_sign_in_answers_the_same_for_an_unknown_number_and_a_wrong_pin_and_locks(string store)
    {
        await using var s = await Start(store);
        var (uid, token) = await s.NewUser("ann@example.org");
        Assert.Equal(200, (await s.As("pin", token, new JsonObject { ["pin"] = Accounts.B64("246810") })).Code());

        var ok = await s.LoginPin(uid, "246810");
        Assert.Equal(200, ok.Code());
        Assert.Equal(uid, ok.Reply["user"]!["uid"]!.GetValue<string>());
        Assert.NotNull(ok.Reply["token"]);

        // This is the first failure counted against Ann's number, and the next line is the first
        // against 999999. Both counts are completed to five further down.
        var wrong = await s.LoginPin(uid, "246811");
        var unknown = await s.LoginPin("999999", "246810");
        var demo = await s.LoginPin("100000", "000000");
        // The code, the text and the set of fields must all agree, since any difference would tell
        // a caller which numbers exist.
        Assert.All(new[] { wrong, unknown, demo }, r =>
        {
            Assert.Equal(401, r.Code());
            Assert.Equal("用户号或PIN码错误", EnvelopeClient.Tips(r.Reply));
            Assert.Equal(["code", "tips"], r.Reply.Select(p => p.Key));
        });

        // Four more failures make five in a row: now even the right PIN is refused.
        for (var i = 0; i < 4; i++)
            Assert.Equal(401, (await s.LoginPin(uid, "000000")).Code());
        // The right PIN gives 423 here, so the lock is applied whatever PIN is sent.
        var locked = await s.LoginPin(uid, "246810");
        Assert.Equal(423, locked.Code());
        var until = await s.QueryAsync<long>($"SELECT locked_until FROM pin_attempts WHERE uid = '{uid}'");
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The first lock lasts 15 minutes. The clock is read after the lock was set, so the
        // difference can only be 900 seconds or less; the lower bound of 840 leaves a minute for a
        // slow run.
        Assert.InRange(until - now, 14 * 60, 15 * 60);

        // An unknown number locks the same way, so a lock tells nothing about the number.
        for (var i = 0; i < 4; i++)
            await s.LoginPin("999999", "000000");
        Assert.Equal(423, (await s.LoginPin("999999", "246810")).Code());

        // The lock runs out; five more failures lock for twice as long.
        await s.ExecuteAsync($"UPDATE pin_attempts SET locked_until = 0 WHERE uid = '{uid}'");
        Assert.Equal(200, (await s.LoginPin(uid, "246810")).Code());
        // Sets up a number with one past lockout and no current failures, so the five wrong PINs
        // that follow cause its second lockout.
        await s.ExecuteAsync($"INSERT INTO pin_attempts (uid, failures, locked_until, lockouts) VALUES ('{uid}', 0, 0, 1)");
        for (var i = 0; i < 5; i++)
            await s.LoginPin(uid, "000000");
        until = await s.QueryAsync<long>($"SELECT locked_until FROM pin_attempts WHERE uid = '{uid}'");
        // Twice 15 minutes is 1800 seconds, again with a minute's allowance below.
        Assert.InRange(until - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), 29 * 60, 30 * 60);
    }

    /// <summary>
    /// An empty PIN is accepted and removes the one in place; anything else must be exactly six
    /// digits.
    /// </summary>
    [Theory]
    [InlineData("", 200)]
    [InlineData("135790", 200)]
    [InlineData("13579", 422)]
    [InlineData("1357900", 422)]
    [InlineData("13579a", 422)]
    public async Task A_pin_is_six_digits_or_none(string pin, int code)
    {
        await using var s = await Start(Store.Sqlite);
        var (uid, token) = await s.NewUser("ann@example.org");
        // Sets a PIN first, so the test can tell whether the change under test replaced it.
        await s.As("pin", token, new JsonObject { ["pin"] = Accounts.B64("246810") });

        Assert.Equal(code, (await s.As("pin", token, new JsonObject { ["uid"] = uid, ["pin"] = pin.Length == 0 ? "" : Accounts.B64(pin) })).Code());

        // A refused change must leave the old PIN working. For "13579" the change gives 422 and
        // 246810 still signs in; for "" the change gives 200 and 246810 then gets 401.
        var stillOld = code != 200;
        Assert.Equal(stillOld ? 200 : 401, (await s.LoginPin(uid, "246810")).Code());
        if (code == 200 && pin.Length > 0)
            Assert.Equal(200, (await s.LoginPin(uid, pin)).Code());
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Logout_ends_only_its_session_and_cancelling_ends_the_account(string store)
    {
        await using var s = await Start(store);
        var (uid, phone) = await s.NewUser("ann@example.org");
        await s.As("pin", phone, new JsonObject { ["pin"] = Accounts.B64("246810") });
        // A second session of the same account, opened by PIN beside the one from registration.
        var desk = (await s.LoginPin(uid, "246810")).Reply["token"]!.GetValue<string>();

        Assert.Equal(200, (await s.As("logout", desk, new JsonObject { ["uid"] = uid, ["mail"] = "ann@example.org" })).Code());
        Assert.Equal(401, (await s.As("userinfo", desk, new JsonObject { ["uid"] = uid })).Code());
        Assert.Equal(200, (await s.As("userinfo", phone, new JsonObject { ["uid"] = uid })).Code());

        // Opened so that cancelling from the phone session has another live session to end.
        var third = (await s.Login("ann@example.org", "correct horse")).Reply["token"]!.GetValue<string>();
        Assert.Equal(200, (await s.As("cancel_account", phone, new JsonObject { ["uid"] = uid, ["unionid"] = "" })).Code());

        // Every session ends at once, and no route signs the account in again.
        foreach (var t in new[] { phone, third })
            Assert.Equal(401, (await s.As("userinfo", t, new JsonObject { ["uid"] = uid })).Code());
        // The password route says the account is cancelled, with 403, while the PIN route below
        // gives the 401 it gives for unknown numbers.
        var login = await s.Login("ann@example.org", "correct horse");
        Assert.Equal(403, login.Code());
        Assert.Equal("该帐号已注销", EnvelopeClient.Tips(login.Reply));
        Assert.Equal(401, (await s.LoginPin(uid, "246810")).Code());
        // Counts rows that still hold a password hash, a PIN hash or a mail address, so 0 means
        // that none of the three outlived the cancellation.
        Assert.Equal(0L, await s.QueryAsync<long>($"SELECT COUNT(*) FROM accounts WHERE uid = {uid} AND (password_hash IS NOT NULL OR pin_hash IS NOT NULL OR mail LIKE '%@%')"));
        // The number is never handed out again.
        Assert.Equal("100002", (await s.NewUser("bo@example.org")).Uid);
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task A_session_unused_for_30_days_is_over(string store)
    {
        await using var s = await Start(store);
        var (uid, token) = await s.NewUser("ann@example.org");
        var day = 24 * 3600;
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // No WHERE is needed, as the only session is the one just opened. At 29 days it is still
        // inside the limit.
        await s.ExecuteAsync($"UPDATE sessions SET last_used = {now - 29 * day}");
        Assert.Equal(200, (await s.As("userinfo", token, new JsonObject { ["uid"] = uid })).Code());
        // Use moved the clock on: 29 more days are fine again.
        Assert.True(await s.QueryAsync<long>("SELECT last_used FROM sessions") >= now);

        // One day past the limit, counted from the same reading of the clock.
        await s.ExecuteAsync($"UPDATE sessions SET last_used = {now - 31 * day}");
        // A session checked moments ago is trusted from memory for a few seconds; a new start reads the store.
        await s.RestartAsync();
        var r = await s.As("userinfo", token, new JsonObject { ["uid"] = uid });
        Assert.Equal(401, r.Code());
        Assert.Equal("登录已过期，请重新登录", EnvelopeClient.Tips(r.Reply));
        // The expired session is removed from the table as well as refused.
        Assert.Equal(0L, await s.QueryAsync<long>("SELECT COUNT(*) FROM sessions"));
    }

    [Fact]
    public async Task Sign_ins_are_limited_per_client_address_and_other_apis_are_not()
    {
        // Skips Start, whose limit of 1000 would hide the one under test.
        await using var s = await TestServer.StartAsync(Store.Sqlite, st => st.SignInsPerMinute = 3);
        // This login uses the first of the three sign-ins and the two wrong PINs use the others.
        // Password and PIN sign-ins therefore share one count, and successes count like failures.
        var (uid, token) = await s.NewUser("ann@example.org");
        Assert.Equal(401, (await s.LoginPin(uid, "111111")).Code());
        Assert.Equal(401, (await s.LoginPin(uid, "111112")).Code());

        // The password is right, so only the limit can refuse this fourth attempt.
        var refused = await s.Login("ann@example.org", "correct horse");
        Assert.Equal(429, refused.Status);
        Assert.Equal(429, refused.Code());
        Assert.Equal("登录尝试过于频繁，请稍后再试", EnvelopeClient.Tips(refused.Reply));
        // The signed-in user's own requests are not sign-ins.
        for (var i = 0; i < 5; i++)
            Assert.Equal(200, (await s.As("userinfo", token, new JsonObject { ["uid"] = uid })).Code());
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Provider_sign_in_needs_a_verifier_and_then_works_end_to_end(string store)
    {
        // Without a verifier: refused, whatever the client claims.
        await using (var bare = await Start(store))
        {
            foreach (var plat in new[] { "wx", "qq", "hw", "sa" })
            {
                // Claim sends the "good" token by default, so the refusal comes from the missing
                // verifier and not from the token.
                var r = await bare.Client.PostAsync("auth", Claim(plat));
                Assert.Equal(403, r.Code());
                Assert.Contains("未配置", EnvelopeClient.Tips(r.Reply));
            }
            Assert.Equal(0L, await bare.QueryAsync<long>("SELECT COUNT(*) FROM accounts WHERE uid > 100000"));
        }

        // Only "sa" gets a verifier. "wx" still answers 403 for a provider that is not set up,
        // while a token the verifier rejects answers 401.
        await using var s = await Start(store, st => st.Verifiers["sa"] = new TestVerifier());
        Assert.Equal(403, (await s.Client.PostAsync("auth", Claim("wx"))).Code());
        Assert.Equal(401, (await s.Client.PostAsync("auth", Claim("sa", idToken: "forged"))).Code());

        var ok = await s.Client.PostAsync("auth", Claim("sa"));
        Assert.Equal(200, ok.Code());
        Assert.Equal("100001", ok.Reply["uid"]!.GetValue<string>());
        Assert.Equal("sub-77", ok.Reply["unionid"]!.GetValue<string>());
        var token = ok.Reply["token"]!.GetValue<string>();
        // The same unionid leads back to account 100001 and opens no second one.
        var again = await s.Client.PostAsync("auth", Claim("sa"));
        Assert.Equal("100001", again.Reply["uid"]!.GetValue<string>());

        Assert.Equal(200, (await s.As("refresh", token, Claim("sa"))).Code());
        var info = await s.As("userinfo", token, new JsonObject { ["uid"] = "100001", ["plat"] = "sa" });
        Assert.Equal("sa", info.Reply["user"]!["plat"]!.GetValue<string>());
    }

    /// <summary>
    /// Builds a new object on each call, which matters because As writes the session token into the
    /// object it is given.
    /// </summary>
    static JsonObject Claim(string plat, string idToken = "good") => new()
    {
        ["plat"] = plat, ["openid"] = "", ["unionid"] = "sub-77", ["access"] = "a", ["refresh"] = "r", ["id_token"] = idToken,
    };

    /// <summary>Confirms a request whose "id_token" is "good", as the identity it names.</summary>
    sealed class TestVerifier : ISignInVerifier
    {
        /// <summary>
        /// Null means the claim is not confirmed. Otherwise the unionid in the request becomes the
        /// identity, which is why the replies show sub-77.
        /// </summary>
        public Task<VerifiedIdentity?> VerifyAsync(ApiRequest request) =>
            Task.FromResult(request.Text("id_token") == "good"
                ? new VerifiedIdentity("", request.Text("unionid") ?? "", "Ann")
                : null);
    }
}

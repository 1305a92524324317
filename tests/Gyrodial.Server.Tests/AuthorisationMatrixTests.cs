/*
 * Runs one theory over both stores, every key in the registry's UserApis and every Caller value.
 * Each case starts its own server, creates a victim and a second user, prepares an expired and a
 * revoked token, and records the victim's rows as one string before the call. The reply must then
 * fit the caller, and the same string must come out afterwards. Registry supplies both the case
 * list and the expected demo outcome, so a newly mapped user api is covered without a change here.
 */
using System.Text.Json.Nodes;
using Gyrodial.Server.Apis;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Tests;

/// <summary>Every api registered as acting for a user, asked to act on someone else's account by
/// each kind of caller that is not that user: refused, and the account is as it was.</summary>
public sealed class AuthorisationMatrixTests
{
    public enum Caller { NoToken, OtherUsersToken, ExpiredToken, RevokedToken, Demo }

    public static TheoryData<string, string, Caller> Cases()
    {
        var registry = Registry();
        var cases = new TheoryData<string, string, Caller>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
            foreach (var api in registry.UserApis.Keys)
                foreach (var caller in Enum.GetValues<Caller>())
                    cases.Add(store, api, caller);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_the_tokens_own_user_is_acted_for(string store, string api, Caller caller)
    {
        await using var s = await TestServer.StartAsync(store, st => st.SignInsPerMinute = 1000);
        var (victim, victimToken) = await s.NewUser("victim@example.org");
        // The victim needs a pin because the two extra sessions below are opened with LoginPin.
        await s.As("pin", victimToken, new JsonObject { ["pin"] = Accounts.B64("246810") });
        var (_, otherToken) = await s.NewUser("other@example.org");
        var expired = (await s.LoginPin(victim, "246810")).Reply["token"]!.GetValue<string>();
        // Moves the session back 31 days, one day past the 30-day window that Snapshot counts as
        // live. The row is found by the token's hash.
        await s.ExecuteAsync($"UPDATE sessions SET last_used = {DateTimeOffset.UtcNow.AddDays(-31).ToUnixTimeSeconds()} WHERE token_hash = '{Sessions.Hash(expired)}'");
        var revoked = (await s.LoginPin(victim, "246810")).Reply["token"]!.GetValue<string>();
        await s.As("logout", revoked, new JsonObject { ["uid"] = victim });
        // Taken after the sign-ins, the backdating and the logout, so that their effect on the
        // sessions belongs to the baseline.
        var before = await Snapshot(s, victim);

        // NoToken and Demo both send no token; only the uid tells them apart, the victim's against
        // 100000.
        var (token, uid) = caller switch
        {
            Caller.NoToken => (null, victim),
            Caller.OtherUsersToken => (otherToken, victim),
            Caller.ExpiredToken => (expired, victim),
            Caller.RevokedToken => (revoked, victim),
            _ => ((string?)null, "100000"),
        };
        // One body serves every api. Its pin differs from 246810, so a pin change that got through
        // would alter pin_hash in the snapshot.
        var fields = new JsonObject
        {
            ["uid"] = uid, ["pin"] = Accounts.B64("135790"), ["mail"] = "victim@example.org", ["unionid"] = "",
            ["plat"] = "sa", ["openid"] = "", ["access"] = "a", ["refresh"] = "r",
        };
        var name = api.Split('/')[1];
        var r = await s.As(name, token, fields);

        if (caller == Caller.Demo && Registry().UserApis[api] == DemoRule.Allowed)
        {
            Assert.Equal(200, r.Code());
            if (r.Reply["user"] is JsonObject user)
                Assert.Equal("100000", user["uid"]!.GetValue<string>());
        }
        else if (caller == Caller.Demo)
        {
            Assert.Equal(403, r.Code());
            Assert.Equal("体验帐号不能执行此操作", EnvelopeClient.Tips(r.Reply));
        }
        else
        {
            // A refusal carries exactly code and tips, in that order, so no account data can ride
            // along.
            Assert.Equal(401, r.Code());
            Assert.Equal(["code", "tips"], r.Reply.Select(p => p.Key));
        }

        Assert.Equal(before, await Snapshot(s, victim));
        Assert.Equal(200, (await s.As("userinfo", victimToken, new JsonObject { ["uid"] = victim })).Code());
    }

    static ApiRegistry Registry()
    {
        var registry = new ApiRegistry();
        foreach (var family in ApiFamilies.Create())
            family.Map(registry);
        return registry;
    }

    /// <summary>What a refused request must not have changed: the account's row and its live sessions.</summary>
    static async Task<string> Snapshot(TestServer s, string uid) =>
        string.Join('|',
            await s.QueryAsync<string>($"SELECT COALESCE(mail, '') || ':' || COALESCE(password_hash, '') || ':' || COALESCE(pin_hash, '') || ':' || CAST(cancelled AS TEXT) FROM accounts WHERE uid = {uid}"),
            await s.QueryAsync<long>($"SELECT COUNT(*) FROM sessions WHERE uid = {uid} AND last_used > {DateTimeOffset.UtcNow.AddDays(-30).ToUnixTimeSeconds()}"),
            await s.QueryAsync<long>("SELECT COUNT(*) FROM accounts"));
}

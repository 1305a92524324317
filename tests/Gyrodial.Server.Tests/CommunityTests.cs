/*
 * Exercises the picture and post life cycle over a real server: a user asks for an upload key,
 * uploads a picture under it, pushes a post that names the key, and reads it back through lists
 * and downloads. Every test starts a server of its own, so counts over whole tables are exact.
 * Refusals are checked twice, by the reply and by what can be downloaded or counted afterwards.
 * Posts carry a priority, where -10 means waiting for approval, and the approve switch of Start
 * decides whether new posts by ordinary users begin there.
 */
using System.Text;
using System.Text.Json.Nodes;
using SixLabors.ImageSharp;

namespace Gyrodial.Server.Tests;

/// <summary>Posts, pictures, lists and messages through a real server over both stores.</summary>
public sealed class CommunityTests
{
    /// <summary>
    /// Raises the sign-in limit to 1000 a minute so that creating users in quick succession does
    /// not run into it.
    /// </summary>
    static Task<TestServer> Start(string store, bool approve = true) =>
        TestServer.StartAsync(store, st => { st.SignInsPerMinute = 1000; st.ApprovePosts = approve; });

    public enum KeyCase { NeverIssued, OtherUsersToken, NoToken, SecondUpload, Expired }

    public static TheoryData<string, KeyCase> KeyCases()
    {
        var d = new TheoryData<string, KeyCase>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
            foreach (var c in Enum.GetValues<KeyCase>())
                d.Add(store, c);
        return d;
    }

    [Theory]
    [MemberData(nameof(KeyCases))]
    public async Task An_upload_takes_only_a_key_issued_to_its_user_once_and_in_time(string store, KeyCase c)
    {
        await using var s = await Start(store);
        var (uid, token) = await s.NewUser("a@example.org");
        var (_, other) = await s.NewUser("b@example.org");
        var key = await s.Key(token);
        var png = Posting.Png(20, 10);
        string? sender = token;
        // Starts from a valid key and its owner's token, and each case spoils one of them.
        switch (c)
        {
            // Has the right form, with the user's own uid and 32 characters, but was not handed
            // out by the server.
            case KeyCase.NeverIssued: key = $"community/{uid}/{new string('a', 32)}.png"; break;
            case KeyCase.OtherUsersToken: sender = other; break;
            case KeyCase.NoToken: sender = null; break;
            case KeyCase.SecondUpload: Assert.Equal(200, (await s.Upload(key, token, png)).Code); break;
            // Puts the expiry at the Unix epoch rather than waiting for the key to run out.
            case KeyCase.Expired: await s.ExecuteAsync("UPDATE upload_keys SET expires = 0"); break;
        }
        // This picture is 30 wide and the first one 20, so the width read below tells which of
        // them is stored.
        var (status, code) = await s.Upload(key, sender, Posting.Png(30, 10));
        Assert.NotEqual(200, status);
        Assert.NotEqual(200, code);
        // Only SecondUpload has a stored picture, and it must still be the first one.
        if (c != KeyCase.SecondUpload)
            Assert.Equal(404, (await s.Download("oss/" + key)).Status);
        else
            Assert.Equal(20, Image.Identify((await s.Download("oss/" + key)).Body).Width);
    }

    /// <summary>
    /// Covers parent folders, escaped slashes, capitals in the name, an extension that is no
    /// picture and a foreign first folder. The sender holds a valid token and the picture is valid,
    /// so the key is the only thing to refuse.
    /// </summary>
    [Theory]
    [InlineData("community/100001/../../../etc/passwd")]
    [InlineData("..%2f..%2fgyrodial.db")]
    [InlineData("%2fetc%2fpasswd")]
    [InlineData("community/100001/AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA.png")]
    [InlineData("community/100001/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.exe")]
    [InlineData("other/100001/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.png")]
    public async Task Keys_outside_the_strict_pattern_are_refused(string key)
    {
        await using var s = await Start(Store.Sqlite);
        var (_, token) = await s.NewUser("a@example.org");
        var (status, _) = await s.Upload(key, token, Posting.Png(4, 4));
        // Either status will do, since a path with dots or escapes may be normalised before it
        // reaches the upload route.
        Assert.True(status is 400 or 404, $"status {status}");
        Assert.NotEqual(200, (await s.Download("oss/" + key)).Status);
    }

    public enum Content { Gif, Text, TooWide, TooManyPixels, OverEightMiB, Truncated, Jpeg, Png }

    [Theory]
    [InlineData(Content.Gif, 415)]
    [InlineData(Content.Text, 415)]
    [InlineData(Content.TooWide, 413)]
    [InlineData(Content.TooManyPixels, 413)]
    [InlineData(Content.OverEightMiB, 413)]
    [InlineData(Content.Truncated, 415)]
    [InlineData(Content.Jpeg, 200)]
    [InlineData(Content.Png, 200)]
    public async Task Uploads_must_be_png_or_jpeg_within_the_limits(Content content, int expected)
    {
        await using var s = await Start(Store.Sqlite);
        var (_, token) = await s.NewUser("a@example.org");
        var key = await s.Key(token);
        // Each refused sample breaks one limit. 8193 by 1 is too wide with very few pixels; 8000
        // by 5001 is 40,008,000 pixels with neither side as long as 8193. The oversized file is a
        // small valid PNG followed by 8 MiB of zeros, so its header reads well and only its length
        // is wrong. The truncated one keeps its PNG signature but loses picture data, and counts
        // as an unsupported type.
        byte[] data = content switch
        {
            Content.Gif => "GIF89a\x01\x00\x01\x00\x00\x00\x00;"u8.ToArray(),
            Content.Text => "<svg xmlns='http://www.w3.org/2000/svg'/>"u8.ToArray(),
            Content.TooWide => Posting.Png(8193, 1),
            Content.TooManyPixels => Posting.Png(8000, 5001),
            Content.OverEightMiB => [.. Posting.Png(8, 8), .. new byte[8 * 1024 * 1024]],
            Content.Truncated => Posting.Png(300, 300)[..200],
            Content.Jpeg => Posting.Jpeg(64, 48),
            _ => Posting.Png(64, 48),
        };
        var (status, code) = await s.Upload(key, token, data);
        Assert.Equal(expected, status);
        Assert.Equal(expected == 200 ? 200 : expected, code);
        // A refused upload must leave nothing under the key, and an accepted one must come back
        // byte for byte.
        var (got, body, _) = await s.Download("oss/" + key);
        Assert.Equal(expected == 200 ? 200 : 404, got);
        if (expected == 200)
            Assert.Equal(data, body);
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task A_preview_is_a_reduced_jpeg_made_once_and_kept(string store)
    {
        await using var s = await Start(store);
        var (_, token) = await s.NewUser("a@example.org");
        var key = await s.Key(token);
        await s.Upload(key, token, Posting.Png(1200, 300));

        var (status, body, type) = await s.Download("oss/" + key + "?x-oss-process=style/thumb");
        Assert.Equal((200, "image/jpeg"), (status, type));
        var info = Image.Identify(body);
        // 1200 by 300 shrinks to a width of 256, and the height follows in proportion: 300 * 256 /
        // 1200 = 64.
        Assert.Equal((256, 64), (info.Width, info.Height));
        var kept = Directory.GetFiles(Path.Combine(s.Settings.ResolveDataDir(), "objects", ".styles", "thumb"), "*.jpg", SearchOption.AllDirectories);
        Assert.Single(kept);
        // A preview made a second time would move the file's write time, so an unchanged stamp
        // shows that the kept file was served.
        var stamp = File.GetLastWriteTimeUtc(kept[0]);
        Assert.Equal(body, (await s.Download("oss/" + key + "?x-oss-process=style/thumb")).Body);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(kept[0]));
        // An unknown style and free resize parameters are both refused, so a caller cannot have
        // previews of arbitrary sizes made.
        Assert.Equal(400, (await s.Download("oss/" + key + "?x-oss-process=style/huge")).Status);
        Assert.Equal(400, (await s.Download("oss/" + key + "?x-oss-process=image/resize,w_9000")).Status);
    }

    public enum PushCase { NeverUploaded, OthersUpload, UsedTwice, TopicWithoutPicture, EmptyMessage, TooLong, NotAKey, ReplyWithoutPicture, LongestMessage }

    [Theory]
    [InlineData(PushCase.NeverUploaded, 422)]
    [InlineData(PushCase.OthersUpload, 422)]
    [InlineData(PushCase.UsedTwice, 422)]
    [InlineData(PushCase.TopicWithoutPicture, 422)]
    [InlineData(PushCase.EmptyMessage, 422)]
    [InlineData(PushCase.TooLong, 422)]
    [InlineData(PushCase.NotAKey, 422)]
    [InlineData(PushCase.ReplyWithoutPicture, 200)]
    [InlineData(PushCase.LongestMessage, 200)]
    public async Task Push_takes_only_the_users_own_uploaded_picture_and_a_bounded_text(PushCase c, int expected)
    {
        await using var s = await Start(Store.Sqlite);
        var (_, token) = await s.NewUser("a@example.org");
        var (_, other) = await s.NewUser("b@example.org");
        // Needed only by the reply case, but made for all of them; the count below is taken after
        // it.
        var topic = await s.Topic(token);
        var key = await s.Key(token);
        var act = "post";
        var message = "好";
        string? tid = null;
        // NeverUploaded has no branch: it keeps the defaults, a key that was issued but has no
        // picture behind it.
        switch (c)
        {
            case PushCase.OthersUpload:
                key = await s.Key(other);
                await s.Upload(key, other, Posting.Png(5, 5));
                break;
            // The first push succeeds and uses up the picture, so the push under test is the
            // second one with the same key.
            case PushCase.UsedTwice:
                await s.Upload(key, token, Posting.Png(5, 5));
                Assert.Equal(200, (await s.Push(token, "post", key, "first")).Code());
                break;
            case PushCase.TopicWithoutPicture: key = ""; break;
            // Two spaces count as no message.
            case PushCase.EmptyMessage: await s.Upload(key, token, Posting.Png(5, 5)); message = "  "; break;
            // 1001 characters, one more than LongestMessage is allowed.
            case PushCase.TooLong: await s.Upload(key, token, Posting.Png(5, 5)); message = string.Concat(Enumerable.Repeat("罗", 1001)); break;
            // This character lies outside the basic plane and takes two chars in UTF-16, so the
            // message has a Length of 2000. It is accepted, which fixes the limit at 1000 whole
            // characters, not 1000 chars.
            case PushCase.LongestMessage: await s.Upload(key, token, Posting.Png(5, 5)); message = string.Concat(Enumerable.Repeat("𠀀", 1000)); break;
            case PushCase.NotAKey: key = "../gyrodial.db"; break;
            // A reply may leave the picture out, but it needs the topic it belongs to.
            case PushCase.ReplyWithoutPicture: act = "reply"; key = ""; tid = topic; break;
        }
        // Read after the switch, so the topic and the first push of UsedTwice are already counted.
        var before = await s.QueryAsync<long>("SELECT COUNT(*) FROM posts");
        var r = await s.Push(token, act, key, message, tid);
        Assert.Equal(expected, r.Code());
        Assert.Equal(before + (expected == 200 ? 1 : 0), await s.QueryAsync<long>("SELECT COUNT(*) FROM posts"));
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Review_lists_only_the_token_users_waiting_posts_and_public_only_approved_ones(string store)
    {
        await using var s = await Start(store, approve: false);
        var (auid, a) = await s.NewUser("a@example.org");
        var (_, b) = await s.NewUser("b@example.org");
        // The message looks like display markup and claims a review state of its own; it must come
        // back unchanged, as plain data.
        var topic = await s.Topic(a, "<size=900>（审核中）");

        var mine = await s.List(a, "review");
        var row = Assert.Single(mine);
        Assert.Equal((-10, auid, topic), (row!["priority"]!.GetValue<int>(), row["uid"]!.GetValue<string>(), row["tid"]!.GetValue<string>()));
        Assert.Equal("<size=900>（审核中）", Encoding.UTF8.GetString(Convert.FromBase64String(row["message"]!.GetValue<string>())));
        // The topic is still waiting, so it shows neither to another user, nor without a token,
        // nor in the public list.
        Assert.Empty(await s.List(b, "review"));
        Assert.Empty(await s.List(null, "review"));
        Assert.Empty(await s.List(null, "public"));
        // Naming the owner's uid does not help: without the owner's token the request is refused
        // outright rather than answered with an empty list.
        Assert.Equal(401, (await s.As("topic", null, new JsonObject { ["act"] = "review", ["uid"] = auid })).Code());
        Assert.Equal(401, (await s.As("topic", b, new JsonObject { ["act"] = "review", ["uid"] = auid })).Code());
        // To another user a waiting topic looks as if it did not exist, so the answer is 404 and
        // not 403.
        Assert.Equal(404, (await s.As("prepush", b, new JsonObject { ["act"] = "reply", ["tid"] = topic })).Code());
    }

    /// <summary>
    /// The time of the last row read is the cursor for the next page. Two rows with equal times on
    /// either side of a page break would be skipped or repeated, so the server has to give each row
    /// a time of its own, even for simultaneous posts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Paging_by_time_visits_every_row_once_even_when_posted_in_the_same_instant(string store)
    {
        await using var s = await Start(store);
        var (_, token) = await s.NewUser("a@example.org");
        var topic = await s.Topic(token);
        // 23 replies posted at once: many fall in the same microsecond.
        await Task.WhenAll(Enumerable.Range(0, 23).Select(i => s.Push(token, "reply", "", "r" + i, topic)));
        var seen = new List<string>();
        string? cursor = null;
        // The bound stops a cursor that does not advance from looping for ever. All 23 rows must
        // arrive within five pages, so a page has to hold at least 5.
        for (var page = 0; page < 5; page++)
        {
            var rows = await s.List(null, "topic", cursor, topic);
            if (rows.Count == 0) break;
            seen.AddRange(rows.Select(r => r!["time"]!.GetValue<string>()));
            cursor = seen[^1];
        }
        Assert.Equal(23, seen.Count);
        // Times are compared as text, so their ordinal order must also be their order in the list,
        // across page breaks too.
        Assert.Equal(seen.Order(StringComparer.Ordinal), seen);
        Assert.Equal(23, seen.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(10, 10)]
    [InlineData(500, 50)]
    public async Task The_row_count_is_clamped(int asked, int returned)
    {
        await using var s = await Start(Store.Sqlite);
        var (_, token) = await s.NewUser("a@example.org");
        var topic = await s.Topic(token);
        // 60 replies are more than the largest page of 50, so the cap and not the supply limits
        // the result.
        for (var i = 0; i < 60; i++)
            await s.Push(token, "reply", "", "r" + i, topic);
        Assert.Equal(returned, (await s.List(null, "topic", tid: topic, cnt: asked)).Count);
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Remove_deletes_only_the_users_own_topic_with_its_replies_and_pictures(string store)
    {
        await using var s = await Start(store);
        var (_, a) = await s.NewUser("a@example.org");
        var (_, b) = await s.NewUser("b@example.org");
        var topic = await s.Topic(a);
        // The picture's key is read while the topic is still listed, because the download check at
        // the end needs it after the topic has gone.
        var picture = (await s.List(null, "public"))[0]!["image"]!.GetValue<string>();
        var rkey = await s.Key(b, "reply", topic);
        await s.Upload(rkey, b, Posting.Png(6, 6));
        Assert.Equal(200, (await s.Push(b, "reply", rkey, "回复", topic)).Code());
        var reply = (await s.List(null, "topic", tid: topic))[0]!["id"]!.GetValue<string>();

        // User b has replied to the topic but does not own it, so the removal is refused.
        Assert.Equal(403, (await s.As("remove", b, new JsonObject { ["iid"] = topic, ["tid"] = topic, ["rid"] = "0" })).Code());
        // Owning the topic gives no right over a single reply by someone else, although removing
        // the whole topic takes that reply with it.
        Assert.Equal(403, (await s.As("remove", a, new JsonObject { ["iid"] = reply, ["tid"] = topic, ["rid"] = reply })).Code());
        Assert.Single(await s.List(null, "public"));

        Assert.Equal(200, (await s.As("remove", a, new JsonObject { ["iid"] = topic, ["tid"] = topic, ["rid"] = "0" })).Code());
        Assert.Empty(await s.List(null, "public"));
        // Both the topic and the other user's reply are gone, and the two downloads below show
        // that their pictures went too.
        Assert.Equal(0, await s.QueryAsync<long>("SELECT COUNT(*) FROM posts"));
        Assert.Equal(404, (await s.Download("oss/" + picture)).Status);
        Assert.Equal(404, (await s.Download("oss/" + rkey)).Status);
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task Cancelling_an_account_deletes_its_posts_pictures_and_messages(string store)
    {
        await using var s = await Start(store, approve: false);
        var (_, a) = await s.NewUser("a@example.org");
        var (_, b) = await s.NewUser("b@example.org");
        var keep = await s.Topic(b);
        var mine = await s.Topic(a);
        // Lifts both topics from waiting to approved, so that each user can reply to the other's.
        await s.ExecuteAsync("UPDATE posts SET priority = 0");
        await s.Push(a, "reply", "", "mine", keep);
        await s.Push(b, "reply", "", "on a's topic", mine);
        // Read before the cancellation, since the account's own list is out of reach afterwards.
        var picture = (await s.List(a, "self"))[0]!["image"]!.GetValue<string>();
        // The row has uid 0 and carries the cancelled user's uid in tid, so the clean-up has to
        // find it through tid.
        await s.ExecuteAsync($"INSERT INTO messages (uid, tid, extra, trans, reason, kind, amount, created_us) VALUES (0, {(await s.List(a, "self"))[0]!["uid"]}, 'admin_refuse', '1', '', '', 0, 0)");

        Assert.Equal(200, (await s.As("cancel_account", a, [])).Code());
        // Of four posts only b's topic stays. Gone are a's topic, b's reply under it and a's reply
        // on b's topic.
        Assert.Equal(1, await s.QueryAsync<long>("SELECT COUNT(*) FROM posts"));
        Assert.Equal(0, await s.QueryAsync<long>("SELECT COUNT(*) FROM messages"));
        Assert.Equal(404, (await s.Download("oss/" + picture)).Status);
        Assert.Single(await s.List(null, "public"));
    }

    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task The_demo_account_posts_wait_even_where_posts_are_approved_at_once(string store)
    {
        await using var s = await Start(store);
        // The demo account works without a token; its uid, 100000, is enough to get a key and to
        // upload.
        var key = await s.Key(null, uid: "100000");
        Assert.Equal(200, (await s.Upload(key, null, Posting.Png(8, 8))).Code);
        var r = await s.As("push", null, new JsonObject { ["act"] = "post", ["image"] = key, ["message"] = Accounts.B64("demo"), ["uid"] = "100000" });
        // Start approves posts at once here, yet the demo post still gets -10 and stays out of the
        // public list.
        Assert.Equal((200, -10), (r.Code(), r.Reply["priority"]!.GetValue<int>()));
        Assert.Empty(await s.List(null, "public"));
        var (_, user) = await s.NewUser("a@example.org");
        // A signed-in user cannot use a key that was issued to the demo account.
        Assert.Equal(403, (await s.Upload(await s.Key(null, uid: "100000"), user, Posting.Png(8, 8))).Status);
    }
}

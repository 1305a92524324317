/*
 * Puts a live server, SQL seeding helpers and the opened community scene at the disposal of
 * derived test classes. InitializeAsync runs first and makes the server approve posts; a test then
 * seeds rows, calls Discuz to load the scene, and reads the loaded lists through List. Seeding
 * writes directly to the server's database, so no client request is involved until the scene asks
 * for its lists.
 */
using Dapper;
using Gyrodial.Tests.account;

namespace Gyrodial.Tests.community;

/// <summary>The community scene over a real server on loopback, with rows seeded in its store.</summary>
public abstract class CommunityTest : AccountTest
{
    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        Live.Server.Context.Settings.ApprovePosts = true;
        CommunityTemplates.Register();
    }

    protected static DiscuzScreen Discuz()
    {
        SceneManager.LoadSceneNow(DiscuzScreen.SCENE_NAME);
        Engine.Current.Step();
        var screen = Assert.IsType<DiscuzScreen>(Scene.GetScreen());
        // The account page comes first; the public topics are one tap away.
        Assert.True(screen.switchPage!.listObjects[0]!.ActiveSelf);
        screen.SelectTab(1);
        return screen;
    }

    /// <summary>Topics (or, with <paramref name="tid"/>, replies) straight into the store; their ids.</summary>
    protected async Task<List<long>> Seed(int count, long uid = 100001, int priority = 0, long tid = 0, string image = "")
    {
        await using var conn = await Live.Server.Context.Database.OpenConnectionAsync();
        var ids = new List<long>();
        // Ticks are 100 ns, so dividing by 10 gives microseconds. Taking off 1,000,000 starts
        // seeded rows one second in the past.
        long us = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10 - 1_000_000;
        for (int i = 0; i < count; i++)
        {
            // Each row is stamped one above the newest in the table, so seeded rows have distinct,
            // rising times even within one microsecond: an empty table gives us + 1, then us + 2.
            long id = await conn.ExecuteScalarAsync<long>(
                "INSERT INTO posts (tid, rid, uid, message, image, priority, created_us) VALUES (@tid, 0, @uid, @m, @image, @priority, " +
                "(SELECT COALESCE(MAX(created_us), @us) + 1 FROM posts)) RETURNING id",
                new { tid, uid, m = "topic " + i, image, priority, us });
            // The id exists only after the insert. A topic then points tid at itself and keeps rid
            // 0, while a reply keeps its topic's tid and takes its own id as rid, so a nonzero rid
            // marks a reply.
            await conn.ExecuteAsync(tid == 0 ? "UPDATE posts SET tid = id WHERE id = @id" : "UPDATE posts SET rid = id WHERE id = @id", new { id });
            ids.Add(id);
        }
        return ids;
    }

    protected async Task SeedMessages(int count, long uid, string extra = "admin_refuse")
    {
        await using var conn = await Live.Server.Context.Database.OpenConnectionAsync();
        for (int i = 0; i < count; i++)
            await conn.ExecuteAsync("INSERT INTO messages (uid, tid, extra, trans, reason, kind, amount, created_us) VALUES (@uid, @uid, @extra, '7', '', '', 0, 0)", new { uid, extra });
    }

    protected async Task<long> Count(string sql)
    {
        await using var conn = await Live.Server.Context.Database.OpenConnectionAsync();
        return await conn.ExecuteScalarAsync<long>(sql);
    }

    protected static CardScrollView List(CardPage page) => page.scrollViewTopic!;
}

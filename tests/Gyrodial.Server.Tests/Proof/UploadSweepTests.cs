using System.Globalization;
using Gyrodial.Server.Objects;

namespace Gyrodial.Server.Tests.Proof;

/// <summary>What a killed upload leaves (the file written, its record not; a ".part") is gone after
/// the next start; recorded objects and files that are not under a key stay.</summary>
public sealed class UploadSweepTests
{
    [Theory]
    [MemberData(nameof(Store.Both), MemberType = typeof(Store))]
    public async Task A_start_removes_unfinished_uploads_and_keeps_the_rest(string store)
    {
        await using var s = await TestServer.StartAsync(store);
        var (uid, token) = await s.NewUser("sweep@example.org");
        var topic = await s.Topic(token);
        var kept = await s.QueryAsync<string>($"SELECT image FROM posts WHERE id = {topic}");
        var root = Path.Combine(s.Settings.ResolveDataDir(), "objects");
        var stray = ObjectKey.Make(ObjectKind.Community, long.Parse(uid, CultureInfo.InvariantCulture));
        var strayPath = Path.Combine(root, stray);
        File.WriteAllBytes(strayPath, Posting.Png(2, 2));
        File.WriteAllBytes(strayPath + "x.part", [1, 2, 3]);
        var operatorFile = Path.Combine(root, "README.txt");
        File.WriteAllText(operatorFile, "kept");
        Assert.Equal(200, (await s.Download("oss/" + stray)).Status);

        await s.RestartAsync();

        Assert.False(File.Exists(strayPath));
        Assert.False(File.Exists(strayPath + "x.part"));
        Assert.True(File.Exists(operatorFile));
        Assert.Equal(404, (await s.Download("oss/" + stray)).Status);
        Assert.Equal(200, (await s.Download("oss/" + kept)).Status);
    }
}

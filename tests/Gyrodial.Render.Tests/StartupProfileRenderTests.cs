namespace Gyrodial.Render.Tests;

/// <summary>The start-up record lives in the data folder, and a damaged one costs a start nothing but its head start.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartupProfileRenderTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("gyrodial-startup-profile-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_start_leaves_its_record_in_the_data_folder_and_a_damaged_record_is_replaced()
    {
        File.WriteAllText(Path.Combine(root, "prefs.json"), "{\"VAR_HIDE_TIPS_PLAY\":\"True\",\"VAR_OPT_AUTO\":\"True\"}");
        var record = Path.Combine(root, "startup.jitprofile");

        var first = AppProcess.Screenshot(root, 20, "--scene", "Player2DScene", "--sensor", "none", "--lang", "zh_CN");
        Assert.True(File.Exists(record), "no start-up record in the data folder");
        Assert.True(new FileInfo(record).Length > 0);

        // A record cut short or overwritten (a full disk, another program) must not stop the next start.
        var junk = new byte[4096];
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(record, junk);
        var second = AppProcess.Screenshot(root, 20, "--scene", "Player2DScene", "--sensor", "none", "--lang", "zh_CN");
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        Assert.NotEqual(junk, File.ReadAllBytes(record));
    }
}

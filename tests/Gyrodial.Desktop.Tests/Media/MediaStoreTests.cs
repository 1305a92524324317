/*
 * Checks how pictures are stored in the public Pictures folder, on real files under a temporary
 * root. Request builds the JSON that SaveMedia takes, and the tests read the result code and then
 * the disk. Code 1 means saved, -1 that the source picture is missing, and -2 that the target was
 * refused or could not be written. One test sends the same requests through DesktopHost, and one
 * checks where the default folder comes from.
 */
using GyrodialApp;

namespace Gyrodial.Desktop.Tests.Media;

public sealed class MediaStoreTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "gyrodial-media-" + Guid.NewGuid().ToString("N"));
    readonly string pictures;
    readonly string shot;
    readonly MediaStore store;

    public MediaStoreTests()
    {
        // Only the path is set here; the folder is not created, so tests can tell whether the
        // store made it.
        pictures = Path.Combine(root, "Pictures");
        Directory.CreateDirectory(root);
        shot = Path.Combine(root, "shot.p");
        File.WriteAllBytes(shot, [1, 2, 3, 4]);
        store = new MediaStore(pictures);
    }

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, such as from a file still in use, must not fail
        // a test that passed.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The defaults form a valid request, so a test passes only the part it is about. Building it
    /// with JsonValue takes care of escaping, which Windows paths need for their backslashes.
    /// </summary>
    static string Request(string path, string fname = "截图24年05月01日13点05分09秒.png", string main = "Tarnwick", string sub = "天池罗经", string pub = "Pictures") =>
        JsonValue.NewObject().Set("path", path).Set("main", main).Set("sub", sub).Set("fname", fname).Set("pub", pub).Set("scan", true).ToString();

    /// <summary>
    /// With mkdir false and no folder the answer is 0, and the check must not create the folder as
    /// a side effect. An existing folder gives 1 whatever mkdir says.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1, true)]
    [InlineData(false, false, 0, false)]
    [InlineData(true, false, 1, true)]
    public void PublicFolderIsFoundOrMade(bool exists, bool mkdir, int result, bool existsAfter)
    {
        if (exists) Directory.CreateDirectory(pictures);
        var json = JsonValue.NewObject().Set("pub", "Pictures").Set("mkdir", mkdir).ToString();
        Assert.Equal(result, store.CheckPubDir(json));
        Assert.Equal(existsAfter, Directory.Exists(pictures));
    }

    /// <summary>
    /// Text that does not parse gives 0, not an exception, and so does a folder name the store does
    /// not know, even with mkdir set.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"pub":"Secret","mkdir":true}""")]
    public void UnknownPublicFolderIsNotThere(string json) => Assert.Equal(0, store.CheckPubDir(json));

    [Fact]
    public void SavedPictureLandsUnderCompanyAndApplication()
    {
        Assert.Equal(1, store.SaveMedia(Request(shot)));
        // The path is built from the request: Pictures, then main, then sub, then fname.
        var saved = Path.Combine(pictures, "Tarnwick", "天池罗经", "截图24年05月01日13点05分09秒.png");
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(saved));
    }

    [Fact]
    public void SameNameNeverOverwritesAnEarlierPicture()
    {
        var dir = Path.Combine(pictures, "Tarnwick", "天池罗经");
        Directory.CreateDirectory(dir);
        // With a.png and a (2).png taken, the first save has to go to a (3).png and the second to
        // a (4).png.
        File.WriteAllBytes(Path.Combine(dir, "a.png"), [9]);
        File.WriteAllBytes(Path.Combine(dir, "a (2).png"), [8]);

        Assert.Equal(1, store.SaveMedia(Request(shot, "a.png")));
        // New content for the second save, so the bytes show which save made which file.
        File.WriteAllBytes(shot, [5]);
        Assert.Equal(1, store.SaveMedia(Request(shot, "a.png")));

        Assert.Equal([9], File.ReadAllBytes(Path.Combine(dir, "a.png")));
        Assert.Equal([8], File.ReadAllBytes(Path.Combine(dir, "a (2).png")));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(Path.Combine(dir, "a (3).png")));
        Assert.Equal([5], File.ReadAllBytes(Path.Combine(dir, "a (4).png")));
    }

    [Fact]
    public void The_facts_of_a_plan_lie_beside_it_under_the_name_the_picture_took()
    {
        var dir = Path.Combine(pictures, "Tarnwick", "天池罗经");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "p.png"), [9]);
        // Only the facts name is taken, not p (2).png. The picture's name is chosen by the
        // pictures alone, so the first save still becomes p (2).png.
        File.WriteAllText(Path.Combine(dir, "p (2).json"), "older");
        string facts = Path.Combine(root, "plan.json");
        File.WriteAllText(facts, "{\"facing\":\"午\"}");
        // Adds the path of the facts file to an ordinary request; the store copies it under the
        // saved picture's name with .json.
        string Beside() => JsonValue.Parse(Request(shot, "p.png"))!.Set("beside", facts).ToString();

        Assert.Equal(1, store.SaveMedia(Beside()));   // p (2).png, whose facts name is taken: kept as it was
        Assert.Equal(1, store.SaveMedia(Beside()));   // p (3).png and p (3).json
        Assert.Equal("older", File.ReadAllText(Path.Combine(dir, "p (2).json")));
        Assert.Equal("{\"facing\":\"午\"}", File.ReadAllText(Path.Combine(dir, "p (3).json")));
        Assert.True(File.Exists(Path.Combine(dir, "p (3).png")));
        File.Delete(facts);
        Assert.Equal(1, store.SaveMedia(Beside()));   // a missing companion does not stop the picture
        Assert.True(File.Exists(Path.Combine(dir, "p (4).png")));
        Assert.False(File.Exists(Path.Combine(dir, "p (4).json")));
    }

    [Theory]
    [InlineData("missing.p", -1)]
    [InlineData("", -1)]
    public void MissingPictureFileIsMinusOne(string name, int code)
    {
        string path = name.Length == 0 ? "" : Path.Combine(root, name);
        Assert.Equal(code, store.SaveMedia(Request(path)));
        // The source is checked before anything is made, so a failed save leaves no empty folders
        // behind.
        Assert.False(Directory.Exists(pictures));
    }

    /// <summary>
    /// The rows try a parent step in the file name, a parent step as the company folder, a
    /// separator in the application folder, and an empty file name. The source picture exists, so
    /// -2 can only come from the names.
    /// </summary>
    [Theory]
    [InlineData("../escape.png", "Tarnwick", "App")]
    [InlineData("a.png", "..", "App")]
    [InlineData("a.png", "Tarnwick", "x/y")]
    [InlineData("", "Tarnwick", "App")]
    public void NamesLeavingTheFolderAreRefused(string fname, string main, string sub)
    {
        Assert.Equal(-2, store.SaveMedia(Request(shot, fname, main, sub)));
        Assert.False(File.Exists(Path.Combine(root, "escape.png")));
    }

    [Fact]
    public void UnwritableFolderIsMinusTwo()
    {
        // A file where the company folder should be: nothing can be made below it.
        Directory.CreateDirectory(pictures);
        // A plain file in the folder's place blocks the save for any user, whereas permission bits
        // would not stop root.
        File.WriteAllText(Path.Combine(pictures, "Tarnwick"), "in the way");
        Assert.Equal(-2, store.SaveMedia(Request(shot)));
        // Valid JSON that is not an object gets the same code.
        Assert.Equal(-2, store.SaveMedia("[1,2]"));
    }

    [Fact]
    public void HostDispatchesTheMediaCommands()
    {
        // Uses the store from the constructor, so the host's commands work on the temporary
        // folder. Its codes must come back unchanged, including the -1 for a missing picture;
        // get_api gives 0 here.
        var host = new DesktopHost(Path.Combine(root, "data"), "zh_CN", store);
        Assert.Equal(0, host.CommC2PInt("get_api", 0, ""));
        Assert.Equal(1, host.CommC2PInt("check_pub_dir", 0, """{"pub":"Pictures","mkdir":true}"""));
        Assert.Equal(1, host.CommC2PInt("save_media", 0, Request(shot)));
        Assert.Equal(-1, host.CommC2PInt("save_media", 0, Request(Path.Combine(root, "gone.p"))));
    }

    [Fact]
    public void EnvironmentNamesThePicturesFolder()
    {
        // The variable belongs to the whole process, so the old value is put back in finally. If
        // it was unset, old is null, and setting null removes it again.
        string? old = Environment.GetEnvironmentVariable(MediaStore.PicturesEnvironment);
        try
        {
            Environment.SetEnvironmentVariable(MediaStore.PicturesEnvironment, pictures);
            Assert.Equal(pictures, new MediaStore().PicturesDir);
        }
        finally
        {
            Environment.SetEnvironmentVariable(MediaStore.PicturesEnvironment, old);
        }
    }
}

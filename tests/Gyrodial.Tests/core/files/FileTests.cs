/*
 * Exercises FileUtils, FileManager and the asset bundle classes against real files. Most tests
 * build a path with GetWritablePath, which lies under the test's data directory, act through a
 * helper, then check the disk, the returned value or the Warnings list that collects logged
 * failures. Tests that use the cache or temp folder register FileManager first through
 * Global.AddMember. The bundle test works under the program's own base directory instead, so it
 * has to delete its file itself.
 */
using System.Text;
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.core;

public class FileTests : AppTest
{
    [Fact]
    public void WritableDirectoryAndManagerFolders()
    {
        Assert.Equal(DataDir + "/config/x", FileUtils.GetWritablePath("config/x"));
        Assert.Equal(DataDir + "/", FileUtils.GetWritablePath(""));
        Global.AddMember<FileManager>();
        Assert.True(Directory.Exists(Path.Combine(DataDir, "cache")));
        Assert.True(Directory.Exists(Path.Combine(DataDir, "temp")));
        Assert.Equal(DataDir + "/temp/shot.p", FileManager.GetTempPath("shot.p"));
        // The file name is the MD5 of the whole URL, so the slashes in the key do not turn into
        // folders.
        Assert.Equal(DataDir + "/cache/" + GCrypto.md5("http://x/y.png"), FileManager.GetCachePath("http://x/y.png"));
    }

    [Fact]
    public void TextFilesKeepOldContentOnEmptyWritesAndHonourTheByteOrderMark()
    {
        string path = FileUtils.GetWritablePath("t.txt");
        FileUtils.WriteStringToFile("旧内容", path, FileMode.Create);
        // FileMode.Create would truncate the file on opening, so an empty or null text has to be
        // dropped before that point or the old content would be lost.
        FileUtils.WriteStringToFile("", path, FileMode.Create);
        FileUtils.WriteStringToFile(null, path, FileMode.Create);
        Assert.Equal("旧内容", FileUtils.GetStringFromFile(path));
        FileUtils.WriteStringToFile("+追加", path, FileMode.Append);
        Assert.Equal("旧内容+追加", FileUtils.GetStringFromFile(path));
        // A non-empty text does replace everything: the longer earlier content must leave no bytes
        // behind.
        FileUtils.WriteStringToFile("短", path, FileMode.Create);
        Assert.Equal("短", FileUtils.GetStringFromFile(path));

        // The mark EF BB BF has to be consumed by the reader, otherwise the string would begin
        // with U+FEFF and differ from "bom".
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("bom")]);
        Assert.Equal("bom", FileUtils.GetStringFromFile(path));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void FailuresBecomeWarningsAndEmptyResults()
    {
        string missing = FileUtils.GetWritablePath("missing.txt");
        // The two readers report a missing file differently: text comes back as "", bytes as null.
        Assert.Equal("", FileUtils.GetStringFromFile(missing));
        Assert.Null(FileUtils.GetByteFromFile(missing));
        Assert.Empty(Warnings);   // a missing file is not worth a warning

        string noDir = FileUtils.GetWritablePath("no/such/dir/f");
        // The writers do not create missing parent folders. Each failed write is swallowed and
        // logged once, which gives the count of 2.
        FileUtils.WriteStringToFile("x", noDir, FileMode.Create);
        FileUtils.WriteByteToFile([1], noDir);
        Assert.Equal(2, Warnings.Count);

        // A directory where a file is expected cannot be read.
        Directory.CreateDirectory(FileUtils.GetWritablePath("adir"));
        Assert.Equal("", FileUtils.GetStringFromFile(FileUtils.GetWritablePath("adir")));
    }

    [Fact]
    public void CacheKeepsTheFirstBodyPerExactKey()
    {
        Global.AddMember<FileManager>();
        FileManager.SetCache([1, 2, 3], "http://a/b");
        // A key that already has a body keeps it, so the second body is dropped without an error.
        FileManager.SetCache([9, 9], "http://a/b");
        Assert.Equal(new byte[] { 1, 2, 3 }, FileManager.GetCache("http://a/b"));
        // Keys are compared exactly: "a" and "A" lead to different files.
        Assert.NotEqual(FileManager.GetCachePath("a"), FileManager.GetCachePath("A"));
        Assert.Null(FileManager.GetCache("http://a/other"));

        Assert.True(FileManager.ClearCache());
        Assert.Null(FileManager.GetCache("http://a/b"));
    }

    [Fact]
    public void ClearDirectoryDeletesFilesButKeepsSubdirectories()
    {
        Assert.False(FileUtils.ClearDirectory("nothing"));
        // Clearing an absent folder returns false and must not create it as a side effect.
        Assert.False(Directory.Exists(FileUtils.GetWritablePath("nothing")));

        // Creates d and d/sub in one call; File.WriteAllText below makes no folders and would
        // throw without them.
        FileUtils.HintDirectory("d/sub");
        File.WriteAllText(FileUtils.GetWritablePath("d/f1"), "1");
        File.WriteAllText(FileUtils.GetWritablePath("d/sub/f2"), "2");
        Assert.True(FileUtils.ClearDirectory("d"));
        Assert.False(File.Exists(FileUtils.GetWritablePath("d/f1")));
        // Only files directly inside the folder are deleted; the subfolder keeps its content too.
        Assert.True(File.Exists(FileUtils.GetWritablePath("d/sub/f2")));
    }

    /// <summary>
    /// Separators, wildcards, quotes and also the comma are refused, while a dot, a space and
    /// Chinese letters pass. Null gives false and must not throw.
    /// </summary>
    [Theory]
    [InlineData("a.b", true)]
    [InlineData("罗盘 1", true)]
    [InlineData("a,b", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:", false)]
    [InlineData("a*", false)]
    [InlineData("a?", false)]
    [InlineData("\"a\"", false)]
    [InlineData("<a>", false)]
    [InlineData("a|b", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void CheckFileName(string? name, bool ok) => Assert.Equal(ok, FileUtils.CheckFileName(name));

    [Fact]
    public void CopyDeleteAndObjectFiles()
    {
        string a = FileUtils.GetWritablePath("a"), b = FileUtils.GetWritablePath("b");
        // The source does not exist yet, so the copy has to return quietly and leave no target
        // behind.
        FileUtils.CopyFile(a, b);
        Assert.False(File.Exists(b));
        File.WriteAllText(a, "x");
        File.WriteAllText(b, "old");
        // An existing target is overwritten: "old" gives way to "x".
        FileUtils.CopyFile(a, b);
        Assert.Equal("x", File.ReadAllText(b));
        FileUtils.DeleteFile(b);
        Assert.False(File.Exists(b));

        string obj = FileUtils.GetWritablePath("obj.json");
        FileUtils.WriteClassToFile(new[] { 1, 2 }, obj, FileMode.Create);
        Assert.Equal(new[] { 1, 2 }, FileUtils.GetClassFromFile<int[]>(obj));
        File.WriteAllText(obj, "{broken");
        Assert.Null(FileUtils.GetClassFromFile<int[]>(obj));
        // The list covers the whole test, so just one of the steps above may log.
        Assert.Single(Warnings);
    }

    [Fact]
    public void BundleLookupKeepsTheFirstAndClearsOnSceneEnd()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, AssetUtils.GetPlatformFolder());
        Directory.CreateDirectory(folder);
        // The folder outlives a single run, so a fresh GUID keeps the name from meeting a file
        // left there earlier.
        string name = "test-" + Guid.NewGuid().ToString("N");
        File.WriteAllText(Path.Combine(folder, name), "bundle");
        try
        {
            Assert.Equal("AssetBundles/Android/", AssetUtils.GetPlatformFolder());
            var manager = new AssetManager();
            AssetBundle first = manager.Add(name)!;
            Assert.NotNull(first);
            // Adding a loaded name again returns null, not the bundle already held, so a caller
            // that wants that one has to use Get.
            Assert.Null(manager.Add(name));
            Assert.Same(first, manager.Get(name));
            Assert.Null(manager.Add("no-such-bundle"));
            Assert.Null(manager.Get("no-such-bundle"));

            // Clear unloads the bundles as well as forgetting them, so a reference kept from
            // before now reports IsLoaded as false.
            manager.Clear();
            Assert.False(first.IsLoaded);
            Assert.Null(manager.Get(name));

            AssetBundle? passed = null;
            // The callback receives the bundle, and the same object is returned already unloaded,
            // so its content has to be used inside the callback. For an unknown name the callback
            // is not run and the result is null.
            AssetBundle? unloaded = AssetUtils.LoadAssetThenUnload(name, b => passed = b);
            Assert.Same(passed, unloaded);
            Assert.False(unloaded!.IsLoaded);
            Assert.Null(AssetUtils.LoadAssetThenUnload("no-such-bundle", _ => Assert.Fail("called")));
        }
        finally
        {
            File.Delete(Path.Combine(folder, name));
        }
    }
}

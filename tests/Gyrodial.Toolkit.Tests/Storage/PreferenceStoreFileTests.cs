/*
 * Runs PreferenceStore against real paths in a temporary folder and checks what is left on disk
 * when the file is broken, unreadable, a FIFO, behind a symbolic link or shared with another
 * writer. A test prepares the path, opens a store on it and looks at the folder afterwards, often
 * through a second store that shows what a restart would load. WarningCapture collects the
 * messages; it swaps a static handler, so classes that use it share one xUnit collection, whose
 * tests run one after another.
 */
namespace Gyrodial.Toolkit.Tests.Storage;

/// <summary>What the store does with the file system around its file: links, unreadable files, other writers.</summary>
// Links, FIFOs, modes and capabilities as Linux has them.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
[Collection("Toolkit warnings")]
public class PreferenceStoreFileTests : IDisposable
{
    private const string Valid = "{\n\"k\":\"kept\"\n}\n";
    private readonly TempDirectory _dir = new();

    public void Dispose()
    {
        // A folder made unreadable by a case must be removable again.
        foreach (var d in Directory.EnumerateDirectories(_dir.Path, "*", SearchOption.AllDirectories).Prepend(_dir.Path))
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _dir.Dispose();
    }

    [Fact]
    public void EachBrokenFile_IsKeptUnderItsOwnNumber()
    {
        string path = _dir.File("prefs.json");
        using var warnings = new WarningCapture();
        string[] kept = [path + ".corrupt", path + ".corrupt.1", path + ".corrupt.2"];
        for (int i = 0; i < kept.Length; i++)
        {
            File.WriteAllText(path, "broken " + i);
            Assert.Empty(new PreferenceStore(path).Keys);
            // The trailing space makes the name exact: without it, a first warning that named
            // .corrupt.1 would pass for .corrupt.
            Assert.Single(warnings.About("set aside as " + kept[i] + " "));
        }
        Assert.Equal(["broken 0", "broken 1", "broken 2"], kept.Select(File.ReadAllText));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void UnreadableFile_IsNotCorrupt_NotSetAside_NotWrittenOver(string unreadable)
    {
        string dir = Path.Combine(_dir.Path, "data");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, Valid);
        // As a file left by one run under sudo: another owner's, not readable here.
        if (unreadable == "file") File.SetUnixFileMode(path, UnixFileMode.None);
        else File.SetUnixFileMode(dir, UnixFileMode.None);

        using var warnings = new WarningCapture();
        // The store is opened, read and flushed inside Run because only that thread has given up
        // the right to pass over file modes.
        var (store, keys, flushed) = NoFileAccessOverride.Run(() =>
        {
            var store = new PreferenceStore(path);
            var keys = store.Keys;
            store.SetString("k", "overwritten");
            return (store, keys, store.Flush());
        });

        Assert.Empty(keys);
        Assert.False(flushed);
        // Readable again while the process runs (the user mends the mode): what it never read is still kept.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // This flush runs with full access, so the refusal comes from the store remembering that
        // its load failed. Writing now would lose the entry it never saw.
        Assert.False(store.Flush());
        // One failed load and two refused flushes still give a single warning.
        var said = Assert.Single(warnings.About(path + " cannot be read"));
        Assert.Contains("permission denied", said, StringComparison.Ordinal);
        Assert.Empty(warnings.About("set aside"));

        Assert.Equal([path], Directory.GetFiles(dir));
        Assert.Equal(Valid, File.ReadAllText(path));
        Assert.Equal("kept", new PreferenceStore(path).GetString("k"));
    }

    [Fact]
    public void PipeInPlaceOfTheFile_DoesNotBlockAndIsLeftAlone()
    {
        string path = _dir.File("prefs.json");
        // Has to live as long as the store works: its timer ends a blocked open after 10 s, which
        // turns a hang into a failure.
        using var fifo = ExternalProcess.MakeFifo(path);
        using var warnings = new WarningCapture();
        var store = new PreferenceStore(path);
        Assert.Empty(store.Keys);
        Assert.Contains("named pipe", Assert.Single(warnings.About(path + " cannot be read")), StringComparison.Ordinal);
        store.SetString("k", "v");
        Assert.False(store.Flush());
        Assert.Null(new FileInfo(path).LinkTarget);
        // The pipe is still the only entry: nothing was set aside and no temporary file remains.
        Assert.Equal([path], Directory.GetFileSystemEntries(_dir.Path));
    }

    public static TheoryData<string, bool> Links => new()
    {
        // how the link names its target, whether the target exists yet
        { "relative", true },
        { "absolute", true },
        { "chain", true },
        { "relative", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void SymbolicLink_IsWrittenThrough_AndStaysALink(string kind, bool targetExists)
    {
        string dotfiles = Path.Combine(_dir.Path, "dotfiles");
        string data = Path.Combine(_dir.Path, "data");
        Directory.CreateDirectory(dotfiles);
        Directory.CreateDirectory(data);
        string target = Path.Combine(dotfiles, "prefs.json");
        if (targetExists) File.WriteAllText(target, Valid);
        string path = Path.Combine(data, "prefs.json");
        // A relative link is resolved from the folder that holds the link, here data, so the text
        // first climbs out of it with two dots.
        string linkText = kind == "absolute" ? target : Path.Combine("..", "dotfiles", "prefs.json");
        if (kind == "chain")
        {
            // In the chain case prefs.json leads to middle.json, which leads to
            // ../dotfiles/prefs.json, so the store has to follow two links.
            File.CreateSymbolicLink(Path.Combine(data, "middle.json"), linkText);
            linkText = "middle.json";
        }
        File.CreateSymbolicLink(path, linkText);

        var store = new PreferenceStore(path);
        Assert.Equal(targetExists ? "kept" : "", store.GetString("k"));
        store.SetString("k", "changed");
        Assert.True(store.Flush());

        // A rename onto the path itself would turn the link into a plain file, and LinkTarget
        // would then be null.
        Assert.Equal(linkText, new FileInfo(path).LinkTarget);
        Assert.Equal("changed", new PreferenceStore(path).GetString("k"));
        Assert.Contains("\"changed\"", File.ReadAllText(target), StringComparison.Ordinal);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
        Assert.Equal([target], Directory.GetFiles(dotfiles));
    }

    [Fact]
    public void BrokenFileBehindALink_IsSetAsideBesideItsTarget()
    {
        string target = _dir.File("real.json");
        File.WriteAllText(target, "not json");
        string path = _dir.File("prefs.json");
        File.CreateSymbolicLink(path, "real.json");

        var store = new PreferenceStore(path);
        Assert.Empty(store.Keys);
        // The set-aside name comes from the link's target, real.json.corrupt, and not from
        // prefs.json.
        Assert.Equal("not json", File.ReadAllText(target + ".corrupt"));
        store.SetString("k", "v");
        // The link dangles once its target is set aside; this flush creates the target anew
        // through it.
        Assert.True(store.Flush());
        Assert.Equal("real.json", new FileInfo(path).LinkTarget);
        Assert.Equal("v", new PreferenceStore(path).GetString("k"));
    }

    [Fact]
    public void TemporaryFiles_AreRemovedOnlyWhenTheirWriterIsGone()
    {
        string path = _dir.File("prefs.json");
        using var sleeper = ExternalProcess.Sleeper();
        // The name carries the writer's process id after the path, and whether that process still
        // runs decides if the file may be removed.
        string live = $"{path}.{sleeper.Id}.0123456789abcdef0123456789abcdef.tmp";
        string dead = $"{path}.{ExternalProcess.EndedProcessId()}.fedcba9876543210fedcba9876543210.tmp";
        File.WriteAllText(live, "another store's flush in progress");
        File.WriteAllText(dead, "left by a killed flush");
        try
        {
            var store = new PreferenceStore(path);
            Assert.True(File.Exists(live));
            Assert.False(File.Exists(dead));
            // This store's own flush leaves the other writer's file alone too.
            store.SetString("k", "v");
            Assert.True(store.Flush());
            // Sorted because GetFiles promises no order; path is a prefix of live and so comes
            // first.
            Assert.Equal([path, live], Directory.GetFiles(_dir.Path).Order());
        }
        finally
        {
            sleeper.Kill();
            sleeper.WaitForExit();
        }
        // With the sleeper gone, opening a store is enough to remove its file too.
        _ = new PreferenceStore(path);
        Assert.Equal([path], Directory.GetFiles(_dir.Path));
    }
}

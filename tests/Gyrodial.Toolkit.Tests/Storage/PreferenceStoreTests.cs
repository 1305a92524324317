/*
 * Checks PreferenceStore as a set of keys and strings that lives in memory and reaches its JSON
 * file through Flush. A restart is played by opening another store on the same path, which sees
 * just what was flushed before. Damaged content is written to the path before a store opens it;
 * the store must then start empty and keep the old bytes under another name. Each test has its own
 * temporary folder, and warnings are searched by a path inside it, so messages about other folders
 * do not count.
 */
using System.Text;

namespace Gyrodial.Toolkit.Tests.Storage;

[Collection("Toolkit warnings")]
public class PreferenceStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void SetGetDelete_InMemory()
    {
        var store = new PreferenceStore(_dir.File("prefs.json"));
        Assert.False(store.HasKey("a"));
        // A missing key reads as the empty string unless a fallback is given, so HasKey or
        // TryGetString is needed to tell it from a stored empty value.
        Assert.Equal("", store.GetString("a"));
        Assert.Equal("fallback", store.GetString("a", "fallback"));
        Assert.False(store.TryGetString("a", out _));

        store.SetString("a", "1");
        store.SetString("b", "");
        store.SetString("a", "2");
        Assert.Equal("2", store.GetString("a", "fallback"));
        Assert.True(store.HasKey("b"));
        // The fallback is for absent keys only; a stored empty string is returned as it is.
        Assert.Equal("", store.GetString("b", "fallback"));
        Assert.True(store.TryGetString("b", out var b) && b == "");
        Assert.Equal(new[] { "a", "b" }, store.Keys);

        store.DeleteString("a");
        store.DeleteString("missing");
        Assert.False(store.HasKey("a"));
        store.DeleteAll();
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void Restart_SeesFlushedValues_NotUnflushedOnes()
    {
        string path = _dir.File("prefs.json");
        var first = new PreferenceStore(path);
        first.SetString("kept", "yes");
        first.SetString("gone", "soon");
        Assert.True(first.Flush());
        // These changes stay in the memory of first: the file still holds the earlier flush when
        // second opens it.
        first.SetString("unflushed", "x");
        first.SetString("kept", "changed but not flushed");

        var second = new PreferenceStore(path);
        Assert.Equal("yes", second.GetString("kept"));
        Assert.Equal("soon", second.GetString("gone"));
        Assert.False(second.HasKey("unflushed"));

        second.DeleteString("gone");
        Assert.True(second.Flush());
        var third = new PreferenceStore(path);
        Assert.Equal(new[] { "kept" }, third.Keys);

        third.DeleteAll();
        Assert.True(third.Flush());
        Assert.Empty(new PreferenceStore(path).Keys);
    }

    /// <summary>
    /// Pairs of key and value that a line-based, key=value or carelessly escaped format would
    /// break: line ends, equals signs, quotes, control characters, an empty key and an empty value.
    /// </summary>
    public static TheoryData<string, string> OddTexts => new()
    {
        { "newline", "line1\nline2\r\nline3" },
        { "equals", "a=b=c" },
        { "key=with=equals", "v" },
        { "key\nwith newline", "v" },
        { "", "empty key" },
        { "empty", "" },
        { "unicode", "中文 ümlaut 😀 \u2028" },
        { "json", "{\"a\":[1,2],\"b\":\"\\\\\"}" },
        { "controls", "\0\u0001\t\u001f\u007f" },
        { "quote\"key", "\"" },
        { "base64", "5Lit5paH" },
    };

    [Theory]
    [MemberData(nameof(OddTexts))]
    public void AnyText_SurvivesRestart(string key, string value)
    {
        string path = _dir.File("prefs.json");
        var store = new PreferenceStore(path);
        // Neighbours on both sides show whether the odd entry spills into the ones around it.
        store.SetString("before", "1");
        store.SetString(key, value);
        store.SetString("after", "2");
        Assert.True(store.Flush());

        var again = new PreferenceStore(path);
        // The fallback tells a lost entry from one whose value is empty.
        Assert.Equal(value, again.GetString(key, "missing"));
        Assert.Equal("1", again.GetString("before"));
        Assert.Equal("2", again.GetString("after"));
        Assert.Equal(3, again.Keys.Count);
    }

    [Fact]
    public void MissingFile_IsEmpty_WithoutWarning_AndFlushCreatesDirectory()
    {
        string path = Path.Combine(_dir.Path, "sub", "dir", "prefs.json");
        using var warnings = new WarningCapture();
        var store = new PreferenceStore(path);
        Assert.Empty(store.Keys);
        // A missing file is a normal first start, unlike a file of zero bytes, which counts as
        // corrupt.
        Assert.Empty(warnings.About(_dir.Path));
        Assert.False(File.Exists(path));

        store.SetString("k", "v");
        Assert.True(store.Flush());
        Assert.Equal("v", new PreferenceStore(path).GetString("k"));
    }

    /// <summary>
    /// Valid JSON is not enough: the store takes an object whose values are strings, so an array, a
    /// number value or a nested object is refused as a whole. In the last case the JSON syntax is
    /// in order, but 0xC3 needs a continuation byte after it and 0x28 is not one, so only strict
    /// UTF-8 decoding finds the damage.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptContents => new()
    {
        { "garbage", "this is not json"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "truncated", "{\n\"a\":\"b\",\n\"c\":\"d"u8.ToArray() },
        { "array", "[\"a\",\"b\"]"u8.ToArray() },
        { "number value", "{\"a\":1}"u8.ToArray() },
        { "nested", "{\"a\":{\"b\":\"c\"}}"u8.ToArray() },
        { "invalid utf-8", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'"', (byte)'"', (byte)'}' } },
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void CorruptFile_IsSetAside_AndStoreStartsEmpty(string label, byte[] contents)
    {
        string path = _dir.File("prefs.json");
        File.WriteAllBytes(path, contents);
        File.WriteAllText(path + ".corrupt", "an older corrupt file");

        using var warnings = new WarningCapture();
        var store = new PreferenceStore(path);

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(path), label);
        // The earlier set-aside file is kept; this one takes the next number, named in the warning.
        Assert.Equal("an older corrupt file", File.ReadAllText(path + ".corrupt"));
        Assert.Equal(contents, File.ReadAllBytes(path + ".corrupt.1"));
        Assert.Single(warnings.About(path + ".corrupt.1"));

        store.SetString("fresh", "start");
        Assert.True(store.Flush());
        Assert.Equal("start", new PreferenceStore(path).GetString("fresh"));
        Assert.Equal(contents, File.ReadAllBytes(path + ".corrupt.1"));
    }

    [Fact]
    public void FileWithByteOrderMark_Loads()
    {
        string path = _dir.File("prefs.json");
        // This encoding puts the three bytes EF BB BF before the opening brace.
        File.WriteAllText(path, "{\"k\":\"v\"}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal("v", new PreferenceStore(path).GetString("k"));
    }

    [Fact]
    public void Flush_LeavesOnlyThePrivateFile()
    {
        string path = _dir.File("prefs.json");
        // This name has no process id, unlike the ones in PreferenceStoreFileTests, and is removed
        // all the same.
        File.WriteAllText(path + ".0123456789abcdef.tmp", "left by a killed flush");
        var store = new PreferenceStore(path);
        store.SetString("secret", "value");
        Assert.True(store.Flush());

        Assert.Equal(new[] { path }, Directory.GetFiles(_dir.Path));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Flush_ReplacesAWiderModeWithThePrivateOne()
    {
        if (OperatingSystem.IsWindows()) return;
        string path = _dir.File("prefs.json");
        File.WriteAllText(path, "{\"k\":\"v\"}");
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100); // 0644
        var store = new PreferenceStore(path);
        // Gives the flush something to write; the file it leaves must be 0600 although the one it
        // read was 0644.
        store.SetString("k", "w");
        Assert.True(store.Flush());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// Both obstacles must show as a false result and a warning, not as an exception.
    /// </summary>
    [Theory]
    [InlineData("parent is a file")]
    [InlineData("target is a directory")]
    public void Flush_FileSystemError_WarnsAndReturnsFalse_KeepingChangesPending(string situation)
    {
        string path;
        if (situation == "parent is a file")
        {
            File.WriteAllText(_dir.File("plain"), "x");
            // The path leads through a plain file, so its folder neither exists nor can be
            // created.
            path = Path.Combine(_dir.File("plain"), "prefs.json");
        }
        else
        {
            path = _dir.File("prefs.json");
            Directory.CreateDirectory(path);
        }

        using var warnings = new WarningCapture();
        var store = new PreferenceStore(path);
        store.SetString("k", "v");
        Assert.False(store.Flush());
        // At least one, since opening the store may warn as well as flushing it.
        Assert.NotEmpty(warnings.About(path));
        Assert.Equal("v", store.GetString("k"));

        // Once the obstacle is gone the same changes are written.
        if (situation == "parent is a file") File.Delete(_dir.File("plain"));
        else Directory.Delete(path);
        // No value is set again, so this writes the entry only if the failed flush left it
        // pending.
        Assert.True(store.Flush());
        Assert.Equal("v", new PreferenceStore(path).GetString("k"));
    }
}

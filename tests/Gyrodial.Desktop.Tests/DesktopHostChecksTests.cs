/*
 * Sends folder names and links to DesktopHost as commands with JSON arguments and checks the
 * outcome: a folder below storage or the caller's default, a changed clipboard or an untouched
 * one. xunit builds a new instance for each case, so the constructor gives each its own temporary
 * folder and headless world, and Dispose removes both.
 */
namespace Gyrodial.Desktop.Tests;

/// <summary>The host turns folder names and links from the application into paths and clipboard text: only safe ones.</summary>
public sealed class DesktopHostChecksTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("host-").FullName;
    readonly DesktopHost host;

    public DesktopHostChecksTests()
    {
        Engine.CreateHeadless(640, 960); // the clipboard lives in the world
        host = new DesktopHost(dir, "en_US");
    }

    public void Dispose()
    {
        Engine.EndCurrent();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Building the text through JsonValue escapes backslashes and control characters, so such
    /// names reach the host as written in the test data.
    /// </summary>
    static string Json(string main, string sub) =>
        JsonValue.NewObject().Set("main", main).Set("sub", sub).ToString();

    [Theory]
    [InlineData("Gyrodial", "shots")]
    [InlineData("天池罗经", "相片")]
    [InlineData("a b", "..x")] // dots inside a name are only a name
    public void A_plain_pair_of_names_becomes_a_folder_inside_storage(string main, string sub)
    {
        var path = host.CommC2PStr("get_external_storage_path", "DEF", Json(main, sub));
        // The answer ends with a separator: "a b" and "..x" give storage/a b/..x/ below the
        // temporary folder.
        Assert.Equal(Path.Combine(dir, "storage", main, sub) + Path.DirectorySeparatorChar, path);
        Assert.True(Directory.Exists(path));
    }

    [Theory]
    [InlineData("..", "x")]
    [InlineData("x", "..")]
    [InlineData(".", "x")]
    [InlineData("", "x")]
    [InlineData("x", "")]
    [InlineData("../../etc", "x")]
    [InlineData("x", "a/b")]
    [InlineData("x", "a\\b")]
    [InlineData("x", "/etc")]
    [InlineData("x\0y", "z")]
    public void A_name_that_is_not_one_plain_segment_gets_the_default(string main, string sub)
    {
        Assert.Equal("DEF", host.CommC2PStr("get_external_storage_path", "DEF", Json(main, sub)));
        // An empty storage folder is accepted, but nothing may lie inside it at any depth: for "x"
        // and "a/b", not even the acceptable half "x" may have been created.
        Assert.False(Directory.Exists(Path.Combine(dir, "storage")) && Directory.EnumerateFileSystemEntries(Path.Combine(dir, "storage"), "*", SearchOption.AllDirectories).Any());
    }

    /// <summary>
    /// The second case is valid JSON with a number and an array where names belong, so parsing
    /// alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"main\":1,\"sub\":[]}")]
    [InlineData("")]
    public void Garbage_asks_get_the_default(string json)
    {
        Assert.Equal("DEF", host.CommC2PStr("get_external_storage_path", "DEF", json));
    }

    [Theory]
    [InlineData("https://example.org/s/1?x=2", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("/relative/link", false)]
    [InlineData("", false)]
    public void Only_web_links_reach_the_clipboard(string url, bool copied)
    {
        // A known text shows that a refused link leaves the clipboard alone; without it, the empty
        // link could not be told from a cleared clipboard.
        Clipboard.Text = "before";
        foreach (var cmd in new[] { "wx_share_url", "qq_share_url" })
        {
            host.CommC2PInt(cmd, 7, JsonValue.NewObject().Set("url", url).ToString());
            Assert.Equal(copied ? url : "before", Clipboard.Text);
        }
    }
}

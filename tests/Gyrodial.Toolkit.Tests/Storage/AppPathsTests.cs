/*
 * Checks how AppPaths picks its folders. The XDG rule and the pictures lookup get their inputs as
 * arguments, while Configure sets static state that DataDirectory and PreferenceFile read
 * afterwards, so the test that reads those two configures first. Files that a case needs lie in a
 * temporary folder that Dispose removes, and cases that need Unix paths or a shell script return
 * early on Windows.
 */
namespace Gyrodial.Toolkit.Tests.Storage;

[Collection("Toolkit warnings")]
public class AppPathsTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("/xdg/data", "/home/u", "/xdg/data/Co/App")]
    [InlineData("", "/home/u", "/home/u/.local/share/Co/App")]
    [InlineData(null, "/home/u", "/home/u/.local/share/Co/App")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/Co/App")]
    public void XdgDataDirectory_FollowsXdgRules(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, AppPaths.XdgDataDirectory("Co", "App", xdg, home));
    }

    [Fact]
    public void Override_IsTheDataDirectory_CreatedPrivate()
    {
        string dir = Path.Combine(_dir.Path, "data", "here");
        AppPaths.Configure("Co", "App", dir);
        Assert.Equal(dir, AppPaths.DataDirectory);
        Assert.True(Directory.Exists(dir));
        Assert.Equal(Path.Combine(dir, "prefs.json"), AppPaths.PreferenceFile);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));

        // A later configuration takes effect.
        string other = Path.Combine(_dir.Path, "other");
        AppPaths.Configure("Co", "App", other);
        Assert.Equal(other, AppPaths.DataDirectory);
    }

    [Theory]
    [InlineData("", "App")]
    [InlineData("  ", "App")]
    [InlineData("..", "App")]
    [InlineData("Co", "a/b")]
    [InlineData("Co", "a\\b")]
    [InlineData("Co", "nul\0")]
    public void Configure_RefusesNamesThatAreNotOneDirectory(string company, string product)
    {
        // ThrowsAny also accepts subclasses of ArgumentException. The null means no override
        // folder, so the names alone cause the refusal.
        Assert.ThrowsAny<ArgumentException>(() => AppPaths.Configure(company, product, null));
    }

    /// <summary>
    /// The $1 case shows that the tool is called with PICTURES as its argument. Its output counts
    /// only if it is an absolute path other than home itself and the tool exits with 0; a null
    /// script means that no tool file exists.
    /// </summary>
    [Theory]
    [InlineData("echo /media/pics/$1", "/media/pics/PICTURES")]
    [InlineData("echo \"$HOME_FOR_TEST\"", "{home}/Pictures")]
    [InlineData("echo", "{home}/Pictures")]
    [InlineData("echo relative/pics", "{home}/Pictures")]
    [InlineData("echo /media/pics; exit 1", "{home}/Pictures")]
    [InlineData(null, "{home}/Pictures")]
    public void ResolvePictures_UsesTheToolOrFallsBack(string? script, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        string home = _dir.File("home");
        string tool = _dir.File("xdg-user-dir");
        if (script != null)
        {
            File.WriteAllText(tool, $"#!/bin/sh\nHOME_FOR_TEST='{home}'\n{script}\n");
            File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // Attribute arguments must be constants, so {home} holds the place of a folder known only
        // at run time.
        Assert.Equal(expected.Replace("{home}", home), AppPaths.ResolvePictures(tool, home));
    }

    [Fact]
    public void PicturesDirectory_IsAnAbsolutePath()
    {
        Assert.True(Path.IsPathRooted(AppPaths.PicturesDirectory));
    }
}

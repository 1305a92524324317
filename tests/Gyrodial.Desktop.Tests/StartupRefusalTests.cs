/*
 * Starts the real executable through AppStart.Run and checks the exit code and error text when it
 * must refuse: a data folder in use, an unusable font, an option value that cannot work, or no
 * display. The tests count on a machine without a display, so even a start with good arguments
 * ends with an error. Exit code 1 stands for a font or display failure, 2 for a bad option value
 * and Runner.FolderInUse for a held folder. One test uses DataDirectoryLock directly, within the
 * test process.
 */
using System.Diagnostics;

namespace Gyrodial.Desktop.Tests;

/// <summary>What the executable refuses before it opens a window, driven as a real second process.</summary>
public sealed class StartupRefusalTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("start-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Only names the folder. The lock tests create it first; the others pass the bare path to the
    /// new process.
    /// </summary>
    string Data => Path.Combine(dir, "data");

    [Fact]
    public void A_second_start_on_a_held_data_folder_says_so_and_exits()
    {
        Directory.CreateDirectory(Data);
        // The test process itself holds the lock, so the refused start is truly another process.
        // Leaving the block releases it for the second start.
        using (var held = DataDirectoryLock.TryAcquire(Data))
        {
            Assert.True(held?.Held);
            var (code, error) = AppStart.Run("--data-dir", Data, "--frames", "1");
            Assert.Equal(Runner.FolderInUse, code);
            Assert.Contains("another Gyrodial window is using the data folder " + Data, error);
        }
        // let go of: the next start gets past the lock (and stops later, at the missing display)
        var (after, text) = AppStart.Run("--data-dir", Data, "--frames", "1", "--font", Path.Combine(dir, "none.ttf"));
        // This start still fails, if only because its font does not exist, so the test checks just
        // that the lock was not the reason.
        Assert.NotEqual(Runner.FolderInUse, after);
        Assert.DoesNotContain("another Gyrodial window", text);
    }

    [Fact]
    public void The_lock_goes_with_its_holder()
    {
        Directory.CreateDirectory(Data);
        var first = DataDirectoryLock.TryAcquire(Data);
        Assert.NotNull(first);
        Assert.Null(DataDirectoryLock.TryAcquire(Data)); // a second holder, even in this process
        // This is the parent of the held folder: a lock covers the one folder it was taken on, not
        // those above it.
        Assert.NotNull(DataDirectoryLock.TryAcquire(Path.Combine(dir))); // another folder is free
        first!.Dispose();
        using var again = DataDirectoryLock.TryAcquire(Data);
        Assert.True(again?.Held);
    }

    public static TheoryData<string, string> BadFonts => new()
    {
        { "fifo", "it is a named pipe (FIFO), not a regular file" },
        { "/dev/zero", "it is a device, not a regular file" },
        { "folder", "it is a folder, not a regular file" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void A_font_that_is_not_a_regular_file_stops_the_start_with_words(string kind, string words)
    {
        // Turns the kind into a real path of that kind; any other value, such as "/dev/zero", is
        // the path itself.
        string path = kind switch
        {
            "fifo" => Fifo(Path.Combine(dir, "Kai.ttf")),
            "folder" => Directory.CreateDirectory(Path.Combine(dir, "Kai.ttf")).FullName,
            "missing" => Path.Combine(dir, "Kai.ttf"),
            _ => kind,
        };
        var (code, error) = AppStart.Run("--data-dir", Data, "--frames", "1", "--font", path);
        Assert.Equal(1, code);
        // The user must learn three things from the message: which path, what is wrong with it and
        // which option to change.
        Assert.Contains($"'{path}'", error);
        Assert.Contains(words, error);
        Assert.Contains("--font", error);
    }

    [Theory]
    [InlineData("--scene", "Nope", "no scene named 'Nope' (known: ")]
    [InlineData("--sensor", "replay:missing.jsonl", "--sensor: replay file 'missing.jsonl': ")]
    [InlineData("--background", "missing.png", "--background: file not found: 'missing.png'")]
    public void A_choice_that_cannot_work_fails_before_a_window_opens(string option, string value, string words)
    {
        // No display here: a refusal that came after the window would name the display instead.
        var (code, error) = AppStart.Run("--data-dir", Data, "--frames", "1", option, value);
        Assert.Equal(2, code);
        Assert.Contains(words, error);
        Assert.DoesNotContain("display", error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("--scene", "Nope")]
    [InlineData("--sensor", "replay:missing.jsonl")]
    [InlineData("--background", "missing.png")]
    [InlineData("--frames", "1")]
    public void A_missing_font_is_said_before_any_other_refusal(string option, string value)
    {
        // The fonts are looked for while the rest starts; their refusal still comes first, and
        // before the missing display's.
        string font = Path.Combine(dir, "Kai.ttf");
        // Most cases carry two faults at once, and exit code 1 instead of 2 shows that the font
        // was reported first. The "--frames" case adds no second fault, so there the font competes
        // only with the missing display.
        var (code, error) = AppStart.Run("--data-dir", Data, "--frames", "1", "--font", font, option, value);
        Assert.Equal(1, code);
        Assert.Contains($"The font file '{font}' does not exist.", error);
        Assert.DoesNotContain("display", error, StringComparison.OrdinalIgnoreCase);
        Assert.False(File.Exists(Path.Combine(Data, EmbeddedServer.KeyFile))); // nothing made for a refused start
    }

    [Fact]
    public void Without_a_display_the_start_says_so_instead_of_crashing()
    {
        var (code, error) = AppStart.Run("--data-dir", Data, "--frames", "1");
        Assert.Equal(1, code);
        Assert.Contains("is a display available?", error);
        // Even a start that fails only at the display must leave no key file behind.
        Assert.False(File.Exists(Path.Combine(Data, EmbeddedServer.KeyFile)));
    }

    static string Fifo(string path)
    {
        // The pipe is made by an external command, so this needs a Unix-like system. Waiting for
        // it ensures the path exists before use, and checking its exit code keeps a failed command
        // from looking like the "missing" case.
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }
}

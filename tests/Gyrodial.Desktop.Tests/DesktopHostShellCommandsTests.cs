/*
 * Drives DesktopHost through its commands for the advertising choice and the log, then looks at
 * the answers and at the files below the data folder. A new DesktopHost on the same folder plays
 * the part of a restart, so a setting must outlive the object that received it. Each case has its
 * own folder and headless world, both ended in Dispose.
 */
namespace Gyrodial.Desktop.Tests;

/// <summary>The log and advertising commands of the options and log panels, on a real data folder.</summary>
public sealed class DesktopHostShellCommandsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("host-shell-").FullName;

    public DesktopHostShellCommandsTests() => Engine.CreateHeadless(640, 960);

    public void Dispose()
    {
        Engine.EndCurrent();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Reads the file anew at each use and treats a missing one as empty, so clearing may either
    /// truncate the log or delete it.
    /// </summary>
    string LogText => File.Exists(Path.Combine(dir, "log", "app.log")) ? File.ReadAllText(Path.Combine(dir, "log", "app.log")) : "";

    [Theory]
    [InlineData(new string[0], "0")]
    [InlineData(new[] { "1" }, "1")]
    [InlineData(new[] { "1", "0" }, "0")]
    [InlineData(new[] { "yes" }, "0")]
    public void The_personalised_ads_choice_reads_back_after_a_restart(string[] choices, string expected)
    {
        // Each choice goes to a host of its own, so in the case "1" then "0" the later one must
        // replace what was stored. No choice at all, or a word such as "yes", reads back as "0".
        foreach (var c in choices) Assert.Equal(1, new DesktopHost(dir, "en_US").CommC2PInt("personal_ads", 0, c));
        Assert.Equal(expected, new DesktopHost(dir, "en_US").CommC2PStr("get_config", "", "pa"));
    }

    [Fact]
    public void Pausing_the_log_drops_the_applications_lines_until_recording_again_even_after_a_restart()
    {
        var host = new DesktopHost(dir, "en_US");
        host.CommC2PInt("write_log", 0, "before the pause");
        host.CommC2PInt("set_log_opt", 0, "1");
        host.CommC2PInt("write_log", 0, "while paused");
        // The pause is still on when this host is made, so the next line stays out only if the
        // pause was kept.
        host = new DesktopHost(dir, "en_US");
        host.CommC2PInt("write_log", 0, "paused after a restart");
        host.CommC2PInt("set_log_opt", 0, "0");
        host.CommC2PInt("write_log", 0, "recording again");

        string log = LogText;
        Assert.Contains("before the pause", log, StringComparison.Ordinal);
        Assert.Contains("recording again", log, StringComparison.Ordinal);
        Assert.DoesNotContain("while paused", log, StringComparison.Ordinal);
        Assert.DoesNotContain("paused after a restart", log, StringComparison.Ordinal);
        // The pause silences the application's lines, yet the log itself must say that it was
        // paused, which explains the gap to a reader.
        Assert.Contains("log paused by the user", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Clearing_empties_the_log_and_its_rotated_part()
    {
        var host = new DesktopHost(dir, "en_US");
        host.CommC2PInt("write_log", 0, "old line");
        // The rotated part is written by hand, so the test need not fill the log until it rotates.
        File.WriteAllText(Path.Combine(dir, "log", "app.log.1"), "older");
        Assert.Equal(0, host.CommC2PInt("clear_log", 0, ""));
        Assert.Equal("", LogText);
        Assert.False(File.Exists(Path.Combine(dir, "log", "app.log.1")));
    }
}

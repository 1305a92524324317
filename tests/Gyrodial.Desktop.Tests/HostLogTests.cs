/*
 * Checks what the host log leaves on disk and what it keeps out. The file tests write through
 * HostLog in a temporary folder, then read back the modes, bytes and lines, including after a
 * rotation. The last test uses LogCapture to see the warnings of GCrypto.Base64Decode, which must
 * not carry the text that failed to decode.
 */
using GyrodialApp;

namespace Gyrodial.Desktop.Tests;

/// <summary>
/// The tests call the Unix file mode functions, which throw on Windows. The attribute only informs
/// the platform analyzer; it does not skip the tests at run time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostLogTests : IDisposable
{
    const UnixFileMode Rwx = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode Rw = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    readonly string dir = Directory.CreateTempSubdirectory("log-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // left readable by everyone by an earlier run
    public void The_log_is_private_and_starts_with_text_not_a_byte_order_mark(bool earlierOpenLog)
    {
        var log = new HostLog(dir);
        if (earlierOpenLog)
        {
            // Folder and file are made before the first Write and opened up to 755 and 644, so the
            // log has to tighten what it finds, not only what it creates.
            Directory.CreateDirectory(Path.GetDirectoryName(log.FilePath)!);
            File.WriteAllText(log.FilePath, "");
            File.SetUnixFileMode(Path.GetDirectoryName(log.FilePath)!, Rwx | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            File.SetUnixFileMode(log.FilePath, Rw | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        // The non-ASCII character shows that the text survives the encoding; two writes show that
        // the second appends.
        log.Write("北 first");
        log.Write("second");

        Assert.Equal(Rwx, File.GetUnixFileMode(Path.GetDirectoryName(log.FilePath)!));
        Assert.Equal(Rw, File.GetUnixFileMode(log.FilePath));
        var bytes = File.ReadAllBytes(log.FilePath);
        Assert.InRange(bytes[0], (byte)'0', (byte)'9'); // the time stamp, no EF BB BF
        var lines = File.ReadAllLines(log.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" 北 first", lines[0]);
    }

    [Fact]
    public void A_rotated_log_stays_private()
    {
        var log = new HostLog(dir);
        // The text alone is MaxBytes long, so this write fills the log and the next one rotates it
        // to \".1\". Both files are then checked, as the moved one must keep its mode and the new
        // one must get it.
        log.Write(new string('x', (int)HostLog.MaxBytes));
        log.Write("after");
        Assert.Equal(Rw, File.GetUnixFileMode(log.FilePath + ".1"));
        Assert.Equal(Rw, File.GetUnixFileMode(log.FilePath));
        Assert.EndsWith(" after", File.ReadAllText(log.FilePath).TrimEnd());
    }

    [Theory]
    [InlineData("Zhang San <zs@example.org>")]
    [InlineData("张三")]
    [InlineData("abcde")] // Base64 letters, but a length no padding can mend
    public void Text_that_is_not_Base64_is_not_written_into_the_log(string name)
    {
        // Has to be in place before the decode, since it only collects warnings raised while it is
        // alive.
        using var capture = new LogCapture();
        Assert.Equal("", GCrypto.Base64Decode(name));
        Assert.NotEmpty(capture.Warnings);
        Assert.All(capture.Warnings, w => Assert.DoesNotContain(name, w));
        // The warning may give the length in place of the text: abcde is reported with \" 5
        // characters\".
        Assert.Contains(capture.Warnings, w => w.Contains($" {name.Length} characters", StringComparison.Ordinal));
    }
}

/*
 * Starts a child process that writes files, kills it after a random delay and reads back what is
 * on disk, again and again for each kind of file. RunAndKill handles one child; the test then
 * checks config and resource files for a whole version, or each copied picture against its source.
 * Files are removed between kills, so every round stands alone.
 */
using System.Diagnostics;
using Gyrodial.Proof.KillChild;

namespace Gyrodial.Desktop.Tests.Proof;

/// <summary>A child process writing the application's files the way the application does, killed
/// with SIGKILL at random moments: every file left is a whole old or new version, never torn.</summary>
public class AppFileKillTests
{
    private const int Kills = 15;

    [Theory]
    [InlineData("config")]
    [InlineData("resource")]
    [InlineData("media")]
    public async Task Files_written_when_the_application_is_killed_are_whole(string kind)
    {
        var root = Directory.CreateTempSubdirectory("gyrodial-appkill-").FullName;
        try
        {
            // Goes into the failure messages, so the same delays can be tried again.
            var seed = Environment.TickCount;
            var rnd = new Random(seed);
            var file = Path.Combine(root, kind == "config" ? "config/config" : "res/agreement");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var pictures = Path.Combine(root, "Pictures");
            var shotDir = Path.Combine(pictures, "Tarnwick", "shots");
            var source = Path.Combine(root, "shot-source.png");
            // Pictures are copies of this one file, so a whole copy must read as version 7 and
            // nothing else.
            await File.WriteAllBytesAsync(source, Versioned.Bytes(7));
            var wholeSeen = 0;
            for (var kill = 0; kill < Kills; kill++)
            {
                var where = $"seed {seed}, {kind}, kill {kill}";
                string[] args = kind == "media" ? [kind, pictures, source] : [kind, file];
                // The delay is 5 to 149 ms, counted from the child's "ready".
                await RunAndKill(args, rnd.Next(5, 150));
                if (kind == "media")
                {
                    foreach (var shot in Directory.Exists(shotDir) ? Directory.GetFiles(shotDir) : [])
                    {
                        if (Path.GetFileName(shot).StartsWith('.'))
                            continue;   // a hidden part of a copy under way, never a picture's name
                        Assert.True(Versioned.VersionOf(await File.ReadAllBytesAsync(shot)) == 7, $"{where}: {Path.GetFileName(shot)} is torn");
                        wholeSeen++;
                    }
                    if (Directory.Exists(shotDir))
                        Directory.Delete(shotDir, recursive: true);
                    continue;
                }
                // The kill came before the first write was complete, so there is nothing to check.
                if (!File.Exists(file))
                    continue;
                var version = Versioned.VersionOf(await File.ReadAllBytesAsync(file));
                Assert.True(version is not null, $"{where}: the file is torn");
                wholeSeen++;
                if (kind == "resource" && File.Exists(file + ".info"))
                {
                    // The description is whole too and never claims a newer text than the one there.
                    var info = System.Text.Json.JsonDocument.Parse(await File.ReadAllTextAsync(file + ".info"));
                    var time = int.Parse(info.RootElement.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
                    // With text 4, a description naming 3 passes, as the kill may fall between the
                    // two writes; one naming 5 fails.
                    Assert.True(time <= version!.Value, $"{where}: the description names {time}, the text is {version}");
                }
                Assert.True(version >= 1, where);
                // Each run counts from 1 again: its description goes too, or a stale one would name an older run's text.
                File.Delete(file);
                File.Delete(file + ".info");
            }
            // Without this, a run in which each kill came too early would pass without having
            // checked anything.
            Assert.True(wholeSeen > 0, $"seed {seed}: nothing was written before any kill");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Returns only once the child is dead, so nothing is being written while the caller reads the
    /// files.
    /// </summary>
    private static async Task RunAndKill(string[] args, int afterMs)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gyrodial.Proof.KillChild.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        try
        {
            // Keeps standard error drained, so a full pipe cannot block the child.
            _ = p.StandardError.ReadToEndAsync();
            // Waiting for "ready" keeps the runtime's start-up time out of the delay.
            Assert.Equal("ready", await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)));
            await Task.Delay(afterMs);
            // A child that had already finished would make the kill prove nothing.
            Assert.False(p.HasExited, "the child stopped by itself");
        }
        finally
        {
            // Runs after a failed assertion too, so no child is left writing into the folder.
            p.Kill();
            await p.WaitForExitAsync();
        }
    }
}

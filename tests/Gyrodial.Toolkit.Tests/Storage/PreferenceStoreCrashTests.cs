/*
 * Kills a child process again and again while it flushes a preference file, and checks that the
 * file left behind is one whole version. Each round starts a new child on the same path, waits for
 * its ready line, lets it run for 2 to 99 ms, kills it and hands the file to CheckComplete. The
 * version found is carried to the next round and may not fall.
 */
using System.Diagnostics;
using System.Globalization;
using Gyrodial.Toolkit.FlushChild;

namespace Gyrodial.Toolkit.Tests.Storage;

public class PreferenceStoreCrashTests : IDisposable
{
    private const int Kills = 40;

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task KilledDuringFlushes_FileIsAlwaysOneCompleteVersion()
    {
        string path = _dir.File("prefs.json");
        string child = Path.Combine(AppContext.BaseDirectory, "Gyrodial.Toolkit.FlushChild.dll");
        Assert.True(File.Exists(child), "child program missing: " + child);
        var random = new Random(20240611);
        int lastVersion = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(child);
            info.ArgumentList.Add(path);
            using var process = Process.Start(info)!;
            try
            {
                // Drained so that a full error pipe cannot block the child.
                _ = process.StandardError.ReadToEndAsync();
                string? ready = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(15));
                Assert.Equal("ready", ready);
                await Task.Delay(random.Next(2, 100));
                // The message is built even when the check passes, and ExitCode throws for a
                // running process, hence the inner test.
                Assert.False(process.HasExited, "the child stopped by itself, exit code " + (process.HasExited ? process.ExitCode : 0));
            }
            finally
            {
                // Waiting for the end makes sure that the old writer is gone before the file is
                // read and the next child starts.
                process.Kill();
                await process.WaitForExitAsync();
            }

            int version = CheckComplete(path, kill);
            Assert.True(version >= lastVersion, $"kill {kill}: version went back from {lastVersion} to {version}");
            lastVersion = version;
        }
        Assert.False(File.Exists(path + ".corrupt"));
        // Without this the test would pass if no file was ever written, as each round would then
        // give 0.
        Assert.True(lastVersion > 0, "no flush completed in any run");
    }

    // The file parses and equals exactly what the child wrote for the version it names.
    private static int CheckComplete(string path, int kill)
    {
        // Zero is accepted only until a flush has completed: a file that vanished after version 5
        // gives 0 and fails the caller's comparison.
        if (!File.Exists(path)) return 0;
        var root = JsonValue.Parse(File.ReadAllText(path));
        Assert.True(root != null && root.IsObject, $"kill {kill}: the file is not a JSON object");
        Assert.True(int.TryParse(root[FlushContent.VersionKey]?.AsString, NumberStyles.Integer, CultureInfo.InvariantCulture, out int version),
            $"kill {kill}: no version in the file");
        var expected = FlushContent.ForVersion(version);
        Assert.Equal(expected.Count, root.Count);
        foreach (var (key, value) in expected)
        {
            var field = root[key];
            Assert.True(field != null && field.IsString && field.AsString == value, $"kill {kill}: version {version}, field {key} differs");
        }
        return version;
    }

    /// <summary>
    /// Prefers the host named by the environment, then this process if it is dotnet itself, then
    /// the dotnet found through PATH.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}

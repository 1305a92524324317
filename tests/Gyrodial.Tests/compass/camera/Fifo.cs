using System.Diagnostics;

namespace Gyrodial.Tests.compass.camera;

/// <summary>A FIFO in a test folder, made with the system's own mkfifo.</summary>
internal static class Fifo
{
    /// <summary>
    /// Makes it. Until disposed, a reader that blocks on it for 10 s is let go (opening a FIFO
    /// for reading and writing never blocks on Linux), so code that wrongly opens it fails its
    /// test instead of hanging it.
    /// </summary>
    public static IDisposable Make(string path)
    {
        using (var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!)
        {
            p.WaitForExit(10_000);
            Assert.Equal(0, p.ExitCode);
        }
        return new Timer(_ => { try { new FileStream(path, FileMode.Open, FileAccess.ReadWrite).Dispose(); } catch (IOException) { } },
            null, TimeSpan.FromSeconds(10), Timeout.InfiniteTimeSpan);
    }
}

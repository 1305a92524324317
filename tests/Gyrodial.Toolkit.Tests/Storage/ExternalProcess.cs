using System.Diagnostics;

namespace Gyrodial.Toolkit.Tests.Storage;

/// <summary>Small real processes the file tests need: a FIFO maker, a process that lives a while.</summary>
internal static class ExternalProcess
{
    /// <summary>
    /// Makes a FIFO. Until disposed, a reader that blocks on it for 10 s is let go (the FIFO is
    /// opened and closed once as a writer, so its reader sees an empty file): a code path that
    /// wrongly opens it fails its test instead of hanging it.
    /// </summary>
    public static IDisposable MakeFifo(string path)
    {
        RunToEnd("mkfifo", path);
        // Opening a FIFO for reading and writing never blocks on Linux.
        return new Timer(_ => { try { new FileStream(path, FileMode.Open, FileAccess.ReadWrite).Dispose(); } catch (IOException) { } },
            null, TimeSpan.FromSeconds(10), Timeout.InfiniteTimeSpan);
    }

    /// <summary>The id of a process that has already ended.</summary>
    public static int EndedProcessId() => RunToEnd("true");

    /// <summary>A process that sleeps until killed (at most a minute).</summary>
    public static Process Sleeper() => Process.Start(new ProcessStartInfo("sleep", "60") { UseShellExecute = false })!;

    private static int RunToEnd(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        if (!p.WaitForExit(10_000)) p.Kill();
        Assert.Equal(0, p.ExitCode);
        return p.Id;
    }
}

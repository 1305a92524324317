/*
 * Runs a dbus-daemon of its own for tests that need a message bus, apart from the user's session
 * bus. The constructor writes a configuration into a fresh folder, starts the daemon and blocks
 * until it prints its address; Dispose kills it and removes the folder.
 */
using System.Diagnostics;

namespace Gyrodial.Desktop.Tests;

/// <summary>A throw-away message bus (dbus-daemon) on a socket in a temporary folder.</summary>
sealed class PrivateBus : IDisposable
{
    readonly Process process;
    readonly string dir;

    public PrivateBus()
    {
        dir = Path.Combine(Path.GetTempPath(), $"gyrodial-bus-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        string config = Path.Combine(dir, "bus.conf");
        // The default policy lets any client own any name and exchange messages with any other.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
              "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={dir}/bus</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*"/>
                <allow receive_sender="*"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // Without --nofork the daemon would detach and Kill would miss it. --print-address=1
        // writes the address to standard output, which is read below.
        var start = new ProcessStartInfo("dbus-daemon", $"--config-file={config} --nofork --print-address=1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("these tests need dbus-daemon (Debian package dbus-daemon): " + e.Message, e);
        }
        // Its complaints (an fd limit it may not raise here) must not fill the pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // The printed line also signals that the bus is ready. A daemon that exits early ends the
        // stream and gives null, which is treated like silence for 10 s.
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(line.Result))
            throw new InvalidOperationException("dbus-daemon gave no address");
        Address = line.Result.Trim();
    }

    public string Address { get; }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
        // A folder that cannot be removed must not fail the test that used the bus.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

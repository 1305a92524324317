/*
 * Starts the server program as a child process, learns its address from its console and ends it
 * again. StartAsync is the only way to get an instance: it reads standard output until the
 * listening line appears, then leaves two background readers running, one for each stream. Both
 * append to one shared StringBuilder, which is locked on every access and which Console reads.
 * StopAsync asks for an orderly end and KillAsync forces one; DisposeAsync must come last, as it
 * releases the process handle.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Gyrodial.Load;

/// <summary>The standalone server as an operator runs it, as a child process on loopback over a
/// data folder (and a store) of the caller's choosing; it can be stopped or killed outright.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    /// <summary>
    /// 1,048,576 characters. The length is tested before a line is added, so the last line kept may
    /// run past it.
    /// </summary>
    private const int ConsoleCap = 1 << 20;
    private readonly Process _process;
    /// <summary>
    /// Ends when the server's error stream closes; DisposeAsync awaits it so that the process is
    /// not disposed under a running read.
    /// </summary>
    private readonly Task _drainErrors;
    private readonly System.Text.StringBuilder _console;

    private ServerProcess(Process process, Uri address, Task drainErrors, System.Text.StringBuilder console)
    {
        _process = process;
        Address = address;
        _drainErrors = drainErrors;
        _console = console;
    }

    /// <summary>What the server wrote to its console, both streams, the first megabyte.</summary>
    public string Console
    {
        get
        {
            lock (_console)
                return _console.ToString();
        }
    }

    public Uri Address { get; }
    public int Id => _process.Id;

    /// <summary>The server program built beside this one.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Gyrodial.Server.dll");

    /// <summary>Starts the server and waits until it says where it listens.</summary>
    public static async Task<ServerProcess> StartAsync(string dataDir, string db, IReadOnlyDictionary<string, string>? env = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(db);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system choose a free port, so several servers can run side by side; the
        // real port is known only from the console.
        foreach (var a in new[] { ProgramPath, "--urls", "http://127.0.0.1:0", "--data", dataDir, "--db", db })
            psi.ArgumentList.Add(a);
        // Settings inherited from the caller's shell are dropped, so only those in env reach the
        // server. ToList is needed because the loop removes from the collection it reads.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("GYRODIAL_", StringComparison.Ordinal)).ToList())
            psi.Environment.Remove(key);
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
            psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the server did not start");
        var errors = new System.Text.StringBuilder();
        var console = new System.Text.StringBuilder();
        // Started before standard output is read, so a server that writes many errors cannot stall
        // on a full pipe during start-up.
        var drain = Task.Run(async () =>
        {
            while (await p.StandardError.ReadLineAsync().ConfigureAwait(false) is { } line)
            {
                lock (errors)
                {
                    // Kept apart from the console text, and shorter, for use in the exception
                    // message below.
                    if (errors.Length < 16_000)
                        errors.AppendLine(line);
                }
                Keep(console, line);
            }
        });
        // One limit for the whole wait, not for each line.
        using var cts = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(60));
        try
        {
            while (await p.StandardOutput.ReadLineAsync(cts.Token).ConfigureAwait(false) is { } line)
            {
                Keep(console, line);
                var m = ListeningLine().Match(line);
                if (m.Success)
                {
                    // Keep reading the console so the server never blocks on a full pipe.
                    _ = Task.Run(async () =>
                    {
                        while (await p.StandardOutput.ReadLineAsync().ConfigureAwait(false) is { } more)
                            Keep(console, more);
                    });
                    return new ServerProcess(p, new Uri(m.Groups[1].Value), drain, console);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        if (!p.HasExited)
            p.Kill(entireProcessTree: true);
        await p.WaitForExitAsync().ConfigureAwait(false);
        // Once the drain has ended nobody writes to errors, so the text is complete and can be
        // read without the lock.
        await drain.ConfigureAwait(false);
        var why = errors.ToString();
        p.Dispose();
        throw new InvalidOperationException("the server did not say where it listens: " + why);
    }

    private static void Keep(System.Text.StringBuilder console, string line)
    {
        lock (console)
        {
            if (console.Length < ConsoleCap)
                console.AppendLine(line);
        }
    }

    /// <summary>Ends the server as an operator does (SIGTERM), so it shuts down in order.</summary>
    public async Task StopAsync()
    {
        if (!_process.HasExited)
        {
            // Process.Kill would end the server at once, so the system's kill command sends the
            // signal instead.
            using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync().ConfigureAwait(false);
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                await _process.WaitForExitAsync(patience.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // After 20 seconds without an exit the server is killed, so the wait below cannot
                // hang on a server that ignores the signal.
                _process.Kill();
            }
        }
        await _process.WaitForExitAsync().ConfigureAwait(false);
    }

    /// <summary>SIGKILL: no shutdown code runs, as when the power goes.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited)
            _process.Kill();
        await _process.WaitForExitAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Kills a server that is still running; call StopAsync first where an orderly shutdown
    /// matters. After an earlier stop or kill it only waits and releases.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await KillAsync().ConfigureAwait(false);
        await _drainErrors.ConfigureAwait(false);
        _process.Dispose();
    }

    [GeneratedRegex("^Gyrodial.Server listening on (http://\\S+/) ")]
    private static partial Regex ListeningLine();
}

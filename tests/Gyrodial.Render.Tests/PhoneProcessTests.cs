/*
 * Runs the application as a child process on a free loopback port, polls until the port accepts a
 * connection, fetches the page over HTTPS, then waits for the process to exit and probes the port
 * again. Both processes use one temporary data folder, from which the test reads the certificate
 * only after the port has answered.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Gyrodial.Server.Companion;

namespace Gyrodial.Render.Tests;

/// <summary>The executable with --sensor phone: the page is served while the window is open, and nothing listens once it closed.</summary>
public sealed class PhoneProcessTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gyrodial-phone-process-" + Guid.NewGuid().ToString("N"));

    public PhoneProcessTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Port 0 lets the system choose; disposing the listener on return releases the number for the
    /// application to bind.
    /// </summary>
    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    static bool Listening(int port)
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            s.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [Fact]
    public async Task The_page_lives_exactly_as_long_as_the_window()
    {
        int port = FreePort();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { AppProcess.AppDll, "--data-dir", dir, "--sensor", "phone", "--companion-bind", "127.0.0.1:" + port, "--frames", "240" })
            psi.ArgumentList.Add(a);
        using var app = Process.Start(psi)!;
        // Both pipes are drained from the start, since a full one would block the child and it
        // would never exit.
        var err = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();

        bool seen = false;
        // At least 30 seconds of waiting (1500 × 20 ms), cut short when the process exits.
        for (int i = 0; i < 1500 && !app.HasExited && !seen; i++)
        {
            seen = Listening(port);
            if (!seen) await Task.Delay(20);
        }
        // The error text completes only when the stream closes, so it is awaited only after an
        // exit.
        Assert.True(seen, "the phone's page never listened: " + (app.HasExited ? await err : ""));

        // The certificate kept in the data folder is the one served.
        using var kept = X509CertificateLoader.LoadPkcs12FromFile(Path.Combine(dir, "server", "companion", CompanionCertificate.FileName), null);
        // A missing certificate gives null, which matches no thumbprint, so the request fails.
        using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, c, _, _) => c?.Thumbprint == kept.Thumbprint };
        using var http = new HttpClient(handler);
        var page = await http.GetStringAsync(new Uri($"https://127.0.0.1:{port}/companion/"));
        Assert.Contains("companion.js", page, StringComparison.Ordinal);

        Assert.True(app.WaitForExit(60_000), "the application did not finish in time");
        Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}: {await err}");
        Assert.False(Listening(port));
    }
}

/*
 * Starts the built server as a child process and judges it from outside, by its output, exit code,
 * files and answers over HTTP. Start launches it with a cleaned environment, and ReadAddressAsync
 * waits for the line that tells where it listens, which has to come before any request. Each case
 * gives it a temporary directory of its own and deletes that at the end. The taken-port case also
 * starts the server inside the test process, to compare the two ways of failing.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Tests;

/// <summary>The standalone program as an operator runs it: options, GYRODIAL_ variables, signals.</summary>
public sealed partial class StandaloneTests
{
    /// <summary>
    /// The server's assembly is expected beside the test assembly.
    /// </summary>
    private static string ServerDll => Path.Combine(AppContext.BaseDirectory, "Gyrodial.Server.dll");

    private static Process Start(string args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet", "\"" + ServerDll + "\" " + args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Variables inherited from the test run would change the child's settings. The keys are
        // copied to a list first because the dictionary is changed inside the loop.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("GYRODIAL_", StringComparison.Ordinal)).ToList())
            psi.Environment.Remove(key);
        // Must follow the removal, or these values would be taken out as well.
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
            psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task Runs_with_options_and_environment_and_stops_on_sigterm()
    {
        var root = Directory.CreateTempSubdirectory("gyrodial-standalone-").FullName;
        var content = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
        await File.WriteAllTextAsync(Path.Combine(content, "config.json"), """{"update":{"ver":"2000","url":"https://gyrodial.example/"}}""");
        const string template = "household-key|{0}|{1}";
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // output.
        using var p = Start($"--urls http://127.0.0.1:0 --data \"{root}/data\" --content \"{content}\" --db sqlite:own.db",
            new Dictionary<string, string> { ["GYRODIAL_Signing__Template"] = template });
        try
        {
            var address = await ReadAddressAsync(p);
            using var client = new EnvelopeClient(address, template);
            var (_, reply) = await client.PostAsync("config", new JsonObject { ["guid"] = "standalone" });
            Assert.Equal(200, EnvelopeClient.Code(reply));
            // The version 2000 comes from the config.json written above, which shows that
            // --content was used.
            Assert.Equal("2000", reply["update"]!["ver"]!.GetValue<string>());

            // Signs with the default template, so a refusal proves that the template from the
            // environment variable replaced it.
            using var stranger = new EnvelopeClient(address, ServerSettings.DefaultSignTemplate);
            var (_, refused) = await stranger.PostAsync("config", new JsonObject());
            Assert.Equal(ApiCode.BadSign, EnvelopeClient.Code(refused));
            // The relative path own.db lands in the data directory, which this test did not
            // create.
            Assert.True(File.Exists(Path.Combine(root, "data", "own.db")));

            // Process.Kill would end the program by force; the kill command sends SIGTERM, which
            // it can handle and then exit with 0.
            using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString()]))
                await kill.WaitForExitAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await p.WaitForExitAsync(cts.Token);
            Assert.Equal(0, p.ExitCode);
        }
        finally
        {
            // Reached with a live process when an assertion failed earlier; it must be gone before
            // its directory is deleted.
            if (!p.HasExited) p.Kill();
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Wrong options end with 2, while a valid option whose directory is missing ends with 1.
    /// </summary>
    [Theory]
    [InlineData("--bogus", 2, "unknown option '--bogus'")]
    [InlineData("--db mysql:x", 2, "--db must be sqlite:PATH or postgres:CONNECTION")]
    [InlineData("--content /nonexistent/gyrodial-content", 1, "does not exist")]
    public async Task Bad_settings_end_with_a_clear_message(string args, int exitCode, string message)
    {
        var root = Directory.CreateTempSubdirectory("gyrodial-standalone-").FullName;
        using var p = Start(args + $" --data \"{root}\"");
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // Reading starts before the wait, because a child that fills the error pipe would
            // block and never exit.
            var stderr = p.StandardError.ReadToEndAsync(cts.Token);
            await p.WaitForExitAsync(cts.Token);
            Assert.Equal(exitCode, p.ExitCode);
            Assert.Contains(message, await stderr);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public async Task A_taken_port_fails_the_start_in_process_and_alone()
    {
        // Holds a free port, chosen by the system, for the whole test.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        var root = Directory.CreateTempSubdirectory("gyrodial-standalone-").FullName;
        try
        {
            var settings = new ServerSettings { Urls = $"http://127.0.0.1:{port}", DataDir = root };
            // Inside another program the failure must come as an exception the caller can catch,
            // not end the process.
            await Assert.ThrowsAnyAsync<IOException>(() => GyrodialServer.StartAsync(settings));

            using var p = Start($"--urls http://127.0.0.1:{port} --data \"{root}\"");
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            var stderr = p.StandardError.ReadToEndAsync(cts.Token);
            await p.WaitForExitAsync(cts.Token);
            // On its own, the same failure becomes exit code 1 and a message.
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("could not start", await stderr);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static async Task<Uri> ReadAddressAsync(Process p)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // Skips other output until the listening line appears. A null line means the output was
        // closed, so the loop ends and the error text goes into the exception.
        while (await p.StandardOutput.ReadLineAsync(cts.Token) is { } line)
        {
            var m = ListeningLine().Match(line);
            if (m.Success)
                return new Uri(m.Groups[1].Value);
        }
        throw new InvalidOperationException("the server ended without saying where it listens: " + await p.StandardError.ReadToEndAsync());
    }

    [GeneratedRegex("^Gyrodial.Server listening on (http://\\S+/) ")]
    private static partial Regex ListeningLine();
}

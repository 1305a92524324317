using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gyrodial.Server;

namespace Gyrodial.Bench;

/// <summary>
/// From process start to the first frame of the launch scene: the application with its built-in
/// server against the same start with --server at a server that is already running. A user who has
/// already consented, so both go through the splash's second and its requests. Prints the medians
/// of alternating runs and their ratio.
/// </summary>
public static class StartupBench
{
    const string LaunchLine = "BaseScreen:Start ... LaunchScreen";

    public static int Run(int runs)
    {
        var root = Directory.CreateTempSubdirectory("gyrodial-bench-startup-").FullName;
        try
        {
            return RunAsync(root, Math.Clamp(runs, 1, 50)).GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static async Task<int> RunAsync(string root, int runs)
    {
        await using var server = await GyrodialServer.StartAsync(new ServerSettings { DataDir = Path.Combine(root, "server") });
        string embedded = Consented(Path.Combine(root, "embedded"));
        string remote = Consented(Path.Combine(root, "remote"));
        string[] remoteArgs = ["--server", server.BaseAddress.ToString()];

        // A first start each: the built-in server's store is created, the texts downloaded, the JIT warm.
        Once(embedded, []);
        Once(remote, remoteArgs);
        var withEmbedded = new List<double>();
        var withRemote = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            withEmbedded.Add(Once(embedded, []));
            withRemote.Add(Once(remote, remoteArgs));
        }
        double a = Median(withEmbedded), b = Median(withRemote);
        Console.WriteLine($"startup: process start to the launch scene's first frame, median of {runs} runs (the splash stays at least 1000 ms)");
        Console.WriteLine($"  built-in server     {a,8:F0} ms   (min {withEmbedded.Min():F0}, max {withEmbedded.Max():F0})");
        Console.WriteLine($"  --server (running)  {b,8:F0} ms   (min {withRemote.Min():F0}, max {withRemote.Max():F0})");
        Console.WriteLine($"  ratio               {(a / b).ToString("F2", CultureInfo.InvariantCulture)}x   (goal <= 1.30x)");
        return 0;
    }

    /// <summary>A data folder whose user accepted the texts of any time, so no consent panel stops the start.</summary>
    static string Consented(string dir)
    {
        Directory.CreateDirectory(dir);
        string far = Convert.ToBase64String(Encoding.UTF8.GetBytes("99991231235959"));
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            $$"""{"VAR_AGREE_PRIVACY":"True","VAR_AGREEMENT_TIME":"{{far}}","VAR_POLICY_TIME":"{{far}}","VAR_OPT_AUTO":"False"}""");
        return dir;
    }

    /// <summary>One start, in milliseconds until the launch screen's start is in the log.</summary>
    static double Once(string data, string[] extra)
    {
        string log = Path.Combine(data, "log", "app.log");
        long before = File.Exists(log) ? new FileInfo(log).Length : 0;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gyrodial.Desktop.dll"));
        foreach (var a in (string[])["--data-dir", data, "--sensor", "none", .. extra])
            psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            while (clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                if (p.HasExited)
                    throw new InvalidOperationException($"the application ended with code {p.ExitCode} before the launch scene");
                if (Contains(log, before, LaunchLine))
                    return clock.Elapsed.TotalMilliseconds;
                Thread.Sleep(2);
            }
            throw new TimeoutException("the launch scene never opened");
        }
        finally
        {
            if (!p.HasExited)
                p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
        }
    }

    static bool Contains(string log, long from, string line)
    {
        if (!File.Exists(log))
            return false;
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length <= from)
            return false;
        stream.Position = from;
        return new StreamReader(stream).ReadToEnd().Contains(line, StringComparison.Ordinal);
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}

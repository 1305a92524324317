using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Gyrodial.Render.Tests;

/// <summary>The real application in its own process on the test display, driven by real input
/// (xdotool), with its console captured and its preference file and logs readable.</summary>
public sealed class LiveApp : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _console = new();
    readonly string _window;

    public string DataDir { get; }

    /// <summary>The window's X id, for tools that act on it (a screenshot of just this window).</summary>
    public string Window => _window;
    public string AppLog => Path.Combine(DataDir, "log", "app.log");
    public string ServerLog => Path.Combine(DataDir, "server", "server.log");

    LiveApp(string dataDir, Process process, string window)
    {
        DataDir = dataDir;
        _process = process;
        _window = window;
    }

    /// <summary>Starts the application and returns once its launch screen is up.</summary>
    public static LiveApp Start(string dataDir, IReadOnlyDictionary<string, string>? environment = null, params string[] args)
    {
        int launchesBefore = Count(Path.Combine(dataDir, "log", "app.log"), "BaseScreen:Start ... LaunchScreen");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { AppProcess.AppDll, "--data-dir", dataDir, "--lang", "zh_CN" }.Concat(args))
            psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            psi.Environment[name] = value;
        var p = Process.Start(psi)!;
        var console = new StringBuilder();
        p.OutputDataReceived += (_, e) => { lock (console) console.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (console) console.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var log = Path.Combine(dataDir, "log", "app.log");
        int consentsBefore = Count(log, "BasePanel:Start ... PrivacyPanelEx");
        var window = Run("xdotool", "search", "--sync", "--pid", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        // A first start asks for consent before the launch screen; these flows accept it.
        bool Launched() => Count(log, "BaseScreen:Start ... LaunchScreen") > launchesBefore;
        Assert.True(Poll(() => Launched() || Count(log, "BasePanel:Start ... PrivacyPanelEx") > consentsBefore, 40), "neither consent nor the launch screen came up: " + console);
        if (!Launched())
        {
            Thread.Sleep(TimeSpan.FromSeconds(0.5));
            Press(window, ConsentAccept.X, ConsentAccept.Y);
        }
        Assert.True(Poll(Launched, 40), "the launch screen did not come up: " + console);
        var app = new LiveApp(dataDir, p, window);
        app._console.Append(console);
        app.Pause(0.5);
        return app;
    }

    /// <summary>The consent panel's accept button.</summary>
    static readonly (int X, int Y) ConsentAccept = (450, 793);

    static void Press(string window, int x, int y)
    {
        Run("xdotool", "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(100);
        Run("xdotool", "mouseup", "1");
    }

    public string Console
    {
        get { lock (_console) return _console.ToString(); }
    }

    /// <summary>A click at a point of the 640 × 960 window.</summary>
    public void Click(int x, int y)
    {
        Press(_window, x, y);
        Pause(0.5);
    }

    public void Type(string text)
    {
        Run("xdotool", "type", "--delay", "40", text);
        Pause(0.3);
    }

    /// <summary>Gives the frame loop time to take in input; never a condition of a test.</summary>
    public void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>The stored user record's number ("0" when signed out) and the stored token.</summary>
    public (string Uid, string Token) Stored()
    {
        var prefs = Path.Combine(DataDir, "prefs.json");
        if (!File.Exists(prefs)) return ("0", "");
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        string Text(string key) => doc.RootElement.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
        var usr = Text("VAR_USR");
        var uid = "0";
        if (usr.Length > 0)
        {
            using var record = JsonDocument.Parse(Convert.FromBase64String(usr));
            uid = record.RootElement.GetProperty("uid").GetString() ?? "0";
        }
        return (uid, Text("VAR_TOKEN"));
    }

    public int ServerCount(string line) => Count(ServerLog, line);

    /// <summary>How often a text occurs in the application's log.</summary>
    public int LogCount(string text) => Count(AppLog, text);

    /// <summary>The window as it is on the screen, saved as NAME.png in the data folder; also
    /// kept under GYRODIAL_SHOT_DIR when that is set.</summary>
    public Texture2D Shot(string name)
    {
        var file = Path.Combine(DataDir, name + ".png");
        Run("import", "-window", _window, "png:" + file);
        if (Environment.GetEnvironmentVariable("GYRODIAL_SHOT_DIR") is { Length: > 0 } keep)
            File.Copy(file, Path.Combine(keep, name + ".png"), overwrite: true);
        var shot = Texture2D.LoadFile(file, out var error);
        Assert.True(shot != null, error);
        return shot!;
    }

    public static bool Poll(Func<bool> done, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    static int Count(string file, string text)
    {
        if (!File.Exists(file)) return 0;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var all = reader.ReadToEnd();
        int n = 0;
        for (int i = all.IndexOf(text, StringComparison.Ordinal); i >= 0; i = all.IndexOf(text, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), file + " did not finish");
        return output.Result;
    }

    /// <summary>Sends a signal (as `kill -TERM` or Ctrl+C would) and gives the exit code, or none when it keeps running.</summary>
    public int? Signal(string name, double seconds = 20)
    {
        Run("kill", "-" + name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return _process.WaitForExit(TimeSpan.FromSeconds(seconds)) ? _process.ExitCode : null;
    }

    /// <summary>Ends the application the hard way, as a crash or a power cut would; what it stored stays.</summary>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }
}

/*
 * Starts the built application as a separate process against a server running inside the test,
 * three times over one data folder, so what the first start saves decides what the later ones
 * show. The test method sets the order: consent, a start without the panel, then a newer policy
 * and a start that asks again. The nested window class launches the process, clicks and grabs
 * pictures through command-line tools. The application's log tells when a screen has been reached,
 * and pixels of the grabs tell what it shows. Each later start searches the log from the length
 * noted before it, because earlier starts left the same lines there.
 */
using System.Diagnostics;
using System.Globalization;
using Gyrodial.Server;
using GyrodialApp;

namespace Gyrodial.Render.Tests;

/// <summary>
/// A new user's first starts, in the real window with real clicks (xdotool): the consent panel, the
/// agreement read, accepted, the launch screen; no panel at the next start; the panel with its
/// marker once the server's policy is newer. The server is a real one with its own content folder.
/// </summary>
public sealed class ConsentFlowRenderTests : IAsyncLifetime
{
    // Where the clicks land, in the window's pixels (the 640 × 960 design size).
    static readonly (int X, int Y) AgreementLink = (320, 558);
    static readonly (int X, int Y) Accept = (450, 794);
    static readonly (int X, int Y) CloseText = (320, 814);
    static readonly (int X, int Y) Marker = (320, 192);

    /// <summary>
    /// xUnit makes a new instance for each test, so the folder name is fresh and no saved
    /// preferences can turn the first start into a returning user's.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gyrodial-consent-" + Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(dir, "app");
    string Content => Path.Combine(dir, "content");
    string LogFile => Path.Combine(Data, "log", "app.log");
    GyrodialServer server = null!;

    public async Task InitializeAsync()
    {
        // Creates the content folder as well as its parent, and lets the test write policy.txt
        // later without making a folder first.
        Directory.CreateDirectory(Path.Combine(Content, "texts"));
        server = await GyrodialServer.StartAsync(new ServerSettings
        {
            DataDir = Path.Combine(dir, "server"),
            ContentDir = Content,
        });
    }

    public async Task DisposeAsync()
    {
        // The server's data folder lies inside dir, so the server has to end before the folder is
        // deleted.
        await server.DisposeAsync();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void ANewUserConsentsOnceAndIsAskedAgainOnlyWhenThePolicyChanges()
    {
        using (var app = Start())
        {
            app.WaitForLog("BasePanel:Start ... PrivacyPanelEx");
            var consent = app.Shot("consent");
            AssertCinnabar(consent, Accept, "the accept button");
            Assert.False(IsCinnabar(At(consent, Marker.X, Marker.Y)), "the changed marker shows at the first start");
            // At this point the user has agreed to nothing, so the log must not show a single post
            // to the server.
            Assert.DoesNotContain("network post", ReadLog());

            app.Click(AgreementLink);
            app.WaitForLog("BasePanel:Start ... WebTextPanel");
            app.WaitForLog("network resp url:");
            var agreement = app.Shot("agreement");
            // The rectangle is 520 × 540 pixels and every second pixel is read each way, so more
            // than 400 of 70,200 samples must be dark.
            Assert.True(InkPixels(agreement, 60, 160, 580, 700) > 400, "the agreement's text is not on the screen");

            // Closing the text must uncover the consent panel again, since the next click needs
            // its accept button in place.
            app.Click(CloseText);
            AssertCinnabar(app.Shot("consent-again"), Accept, "the consent panel under the closed text");
            app.Click(Accept);
            app.WaitForLog("BaseScreen:Start ... LaunchScreen");
            app.Shot("launch-after-consent");
        }
        // Read after the window was disposed and its process killed, so this passes only if the
        // acceptance had already reached the file.
        Assert.Contains("\"VAR_AGREE_PRIVACY\":\"True\"", File.ReadAllText(Path.Combine(Data, "prefs.json")));

        // A length in characters of the decoded text, the same unit that WaitForLog and the slice
        // below count in. Without it the wait could match the first start's LaunchScreen line, and
        // the check would find the first start's panel.
        int mark = ReadLog().Length;
        using (var app = Start())
        {
            app.WaitForLog("BaseScreen:Start ... LaunchScreen", from: mark);
            Assert.DoesNotContain("PrivacyPanelEx", ReadLog()[mark..]);
        }

        // The operator changes the policy: its time is now later than the one accepted.
        string policy = Path.Combine(Content, "texts", "policy.txt");
        File.WriteAllText(policy, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ServerContent", "texts", "policy.txt")) + "\n十、补充\n新增一条说明。\n");
        // Set after the write, which stamps the file with the current time. Five minutes ahead
        // puts the policy clearly later than the acceptance made moments ago.
        File.SetLastWriteTimeUtc(policy, DateTime.UtcNow.AddMinutes(5));
        mark = ReadLog().Length;
        using (var app = Start())
        {
            app.WaitForLog("BasePanel:Start ... PrivacyPanelEx", from: mark);
            var changed = app.Shot("consent-changed");
            AssertCinnabar(changed, Marker, "the changed marker");
            Assert.DoesNotContain("LaunchScreen", ReadLog()[mark..]);
        }
    }

    string ReadLog()
    {
        // The application may still hold the log open for writing, so the share mode has to allow
        // that or the open can fail. A missing file throws, which is why WaitForLog checks for it
        // first.
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// The same data folder on each call is what carries the consent from one start to the next.
    /// </summary>
    Window Start() => new(this, ["--data-dir", Data, "--server", server.BaseAddress.ToString(), "--lang", "zh_CN"]);

    /// <summary>A pixel of a window grab, counted from the top left as on the screen.</summary>
    static Color32 At(Texture2D shot, int x, int y) => shot.GetPixel(x, y);

    /// <summary>
    /// Bounds rather than one exact colour: (180, 50, 40) passes, while a pale (210, 198, 170)
    /// fails on green and blue.
    /// </summary>
    static bool IsCinnabar(Color32 c) => c.R > 150 && c.G < 80 && c.B < 70;

    static void AssertCinnabar(Texture2D shot, (int X, int Y) at, string what) =>
        Assert.True(IsCinnabar(At(shot, at.X, at.Y)), $"{what} is not at {at}: {At(shot, at.X, at.Y)}");

    /// <summary>
    /// Counts dark samples on a grid of every second pixel, so the result is about a quarter of the
    /// real dark area. The right and bottom bounds are exclusive.
    /// </summary>
    static int InkPixels(Texture2D shot, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var c = At(shot, x, y);
                if (c.R < 90 && c.G < 90 && c.B < 90) n++;
            }
        return n;
    }

    /// <summary>The application in its own window, driven by xdotool; killed when disposed (its consent was flushed when given).</summary>
    sealed class Window : IDisposable
    {
        readonly ConsentFlowRenderTests test;
        readonly Process process;
        string? id;

        public Window(ConsentFlowRenderTests test, string[] args)
        {
            this.test = test;
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(AppProcess.AppDll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            process = Process.Start(psi)!;
            // The output is thrown away but must be read: both streams are redirected, and a full
            // pipe would block the application at its next write.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>Waits (at most 60 s) until the log holds <paramref name="line"/> after <paramref name="from"/> (and after <paramref name="after"/>'s last place).</summary>
        public void WaitForLog(string line, int from = 0, string? after = null)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                // The message is built on each pass, even while the application runs. ExitCode
                // throws for a running process, hence the inner HasExited test.
                Assert.False(process.HasExited, $"the application ended (code {(process.HasExited ? process.ExitCode : 0)}) before: {line}");
                string log = File.Exists(test.LogFile) ? test.ReadLog() : "";
                int start = from;
                if (after != null)
                    start = Math.Max(start, log.LastIndexOf(after, StringComparison.Ordinal));
                // The log may still be missing or shorter than the start position. With from at
                // 5000 and an empty log, IndexOf would throw, so the bounds test turns that case
                // into another try.
                if (start >= 0 && start <= log.Length && log.IndexOf(line, start, StringComparison.Ordinal) >= 0)
                {
                    // The frame that logged it still has to be drawn.
                    Thread.Sleep(400);
                    return;
                }
                Thread.Sleep(50);
            }
            Assert.Fail("never logged: " + line);
        }

        string WindowId()
        {
            // Looked up once per process and then reused by the clicks and grabs.
            if (id != null) return id;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                // The search fails or prints nothing until the window is visible, so it is
                // repeated for up to 30 s. If several ids come back, the first is taken.
                var (code, output) = Run("xdotool", "search", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture));
                string? first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (code == 0 && first != null) return id = first.Trim();
                Thread.Sleep(100);
            }
            Assert.Fail("the application's window never appeared");
            return "";
        }

        public void Click((int X, int Y) at)
        {
            var w = WindowId();
            // Move, press and release go in one xdotool call, with the position counted from the
            // window's own corner, so it does not matter where the window stands on the screen.
            var (code, _) = Run("xdotool", "mousemove", "--window", w, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture),
                // Held across frames, as a hand would: a press and release inside one frame is never seen.
                "sleep", "0.1", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
            Assert.Equal(0, code);
            Thread.Sleep(300);
        }

        /// <summary>The window as it is on the screen; kept under GYRODIAL_SHOT_DIR when that is set.</summary>
        public Texture2D Shot(string name)
        {
            // The picture lies in the test's folder and is deleted with it, so the copy below is
            // what remains for a person to look at.
            string file = Path.Combine(test.dir, name + ".png");
            var (code, _) = Run("import", "-window", WindowId(), "png:" + file);
            Assert.Equal(0, code);
            if (Environment.GetEnvironmentVariable("GYRODIAL_SHOT_DIR") is { Length: > 0 } keep)
                File.Copy(file, Path.Combine(keep, name + ".png"), overwrite: true);
            var tex = Texture2D.LoadFile(file, out var error);
            Assert.True(tex != null, error);
            // The click and sample points are fixed pixels of this size; in a window of another
            // size they would hit other things.
            Assert.Equal((640, 960), (tex!.Width, tex.Height));
            return tex;
        }

        static (int Code, string Output) Run(string file, params string[] args)
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are read while the tool runs. Waiting first could hang, because a tool
            // that fills a pipe stops until someone empties it.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // A tool that hangs is killed after 30 s and reported as -1. Click and Shot then fail
            // their assertion, while WindowId tries again.
            if (!p.WaitForExit(30_000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "");
            }
            return (p.ExitCode, output.Result);
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                // Kills child processes too, then waits up to 10 s for the end, so that the next
                // start does not run beside this one on the same data folder.
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
            process.Dispose();
        }
    }
}

/*
 * Starts the application as its own process for each picture, lets it run a fixed number of
 * frames, and compares the screenshots it leaves. Shot does the whole run: it writes the
 * preferences, launches, sends any keys and loads the result; Mismatch then counts how many sample
 * points differ between two pictures. The runs of one test share a temporary directory and
 * overwrite the same prefs.json there, so they have to follow one another.
 */
using System.Diagnostics;

namespace Gyrodial.Render.Tests;

/// <summary>Real keys, sent with xdotool to the running application: the manual turn and the hold.</summary>
public sealed class KeyboardRenderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gyrodial-keys-" + Guid.NewGuid().ToString("N"));

    public KeyboardRenderTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Returns what the tool printed and leaves its exit code unchecked, so a window search that
    /// finds nothing simply yields an empty string and can be repeated.
    /// </summary>
    static string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    /// <summary>Runs the flat compass for <paramref name="frames"/> frames, typing <paramref name="keys"/> into its window once it is up.</summary>
    Texture2D Shot(bool auto, string[] keys, params string[] args)
    {
        // In this raw string only the doubled braces interpolate; the flag is written as the text
        // "True" or "False".
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $$"""{"VAR_OPT_AUTO":"{{auto}}","VAR_HIDE_TIPS_PLAY":"True","VAR_STYLE":"Simple"}""");
        var shot = Path.Combine(dir, $"keys-{Guid.NewGuid():N}.png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The keys must arrive while these 300 frames are running, so longer key lists or pauses
        // may need a higher count.
        foreach (var a in (string[])[AppProcess.AppDll, "--scene", "Player2DScene", "--data-dir", dir, "--frames", "300", "--screenshot", shot, .. args]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained in the background so that the application cannot block on a
        // full pipe; the error text is kept for the exit code message.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (keys.Length > 0)
        {
            string window = "";
            // Waits about ten seconds at least for the window, 100 tries with 100 ms pauses, but
            // gives up early if the process has already ended.
            for (int i = 0; i < 100 && window.Length == 0 && !p.HasExited; i++)
            {
                window = Run("xdotool", "search", "--pid", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Gyrodial").Split('\n')[0].Trim();
                if (window.Length == 0) Thread.Sleep(100);
            }
            Assert.True(window.Length > 0, "the application's window did not appear");
            Thread.Sleep(800); // the scene's first frames
            Run("xdotool", "windowfocus", "--sync", window);
            foreach (var k in keys)
            {
                Run("xdotool", "key", "--window", window, "--delay", "60", k);
                Thread.Sleep(60);
            }
        }
        Assert.True(p.WaitForExit(60_000), "the application did not finish in time");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {err.Result}");
        var tex = Texture2D.LoadFile(shot, out var error);
        Assert.True(tex != null, error);
        return tex!;
    }

    /// <summary>Face samples between the pool and the rim that differ between two pictures, off the threads.</summary>
    static int Mismatch(Texture2D a, Texture2D b)
    {
        int n = 0;
        // The fixed seed gives each call the same points, which makes counts from different
        // picture pairs comparable.
        var rnd = new Random(11);
        for (int i = 0; i < 600; i++)
        {
            // Points lie 110 to 280 pixels from the centre (320, 480). Those within 8 pixels of
            // the vertical or horizontal through it are skipped, so the count can be below 600
            // even for wholly different pictures.
            float r = 110 + (float)rnd.NextDouble() * 170, t = (float)(rnd.NextDouble() * Math.PI * 2);
            float x = 320 + r * MathF.Cos(t), y = 480 + r * MathF.Sin(t);
            if (MathF.Abs(x - 320) < 8 || MathF.Abs(y - 480) < 8) continue;
            if (!Pixels.Near(Pixels.AtUi(a, x, y), Pixels.AtUi(b, x, y), 40)) n++;
        }
        return n;
    }

    [Fact]
    public void Arrow_keys_turn_the_face_in_manual_mode_as_the_sensor_would()
    {
        var replay = Path.Combine(dir, "east.jsonl");
        File.WriteAllText(replay, "{\"heading\": 90}\n");
        var bySensor = Shot(true, [], "--sensor", "replay:" + replay);
        var untouched = Shot(false, [], "--sensor", "none");
        // Six mountains with Ctrl, then one degree on and one back: 90°.
        var byKeys = Shot(false, ["ctrl+Right", "ctrl+Right", "ctrl+Right", "ctrl+Right", "ctrl+Right", "ctrl+Right", "Right", "Left"], "--sensor", "none");
        int turned = Mismatch(untouched, bySensor);
        // Much of the face is plain paper; the characters and lines decide.
        Assert.True(turned > 30, $"the reference pictures differ in only {turned} samples");
        // Less than a quarter of the unturned difference is allowed: with 100 samples turned, 24
        // pass and 25 fail. The comparison is relative because two renderings of the same angle
        // need not match exactly.
        Assert.True(Mismatch(byKeys, bySensor) * 4 < turned, $"the keys left the face {Mismatch(byKeys, bySensor)} samples off the sensor's 90°, against {turned} unturned");
    }

    /// <summary>
    /// The hold key goes first, so the three turns after it must have no effect; up to 9 differing
    /// samples are tolerated.
    /// </summary>
    [Fact]
    public void H_holds_the_face_against_the_keys()
    {
        var untouched = Shot(false, [], "--sensor", "none");
        var held = Shot(false, ["h", "ctrl+Right", "ctrl+Right", "ctrl+Right"], "--sensor", "none");
        Assert.True(Mismatch(untouched, held) < 10, "keys turned a held face");
        // The hold's mark: the button lit in cinnabar at the right of the readings.
        var mark = Pixels.AtUi(held, 640 - 44 - 21, 959 - 75);
        // High red with low green tells the lit mark from pale paper, where green is high too, and
        // from a dark backdrop, where red is low.
        Assert.True(mark.R > 150 && mark.G < 90, $"no lit hold button ({mark})");
    }
}

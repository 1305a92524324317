using System.Diagnostics;

namespace Gyrodial.Render.Tests;

/// <summary>Runs the real executable (on the display the tests run on) and returns its screenshot.</summary>
public static class AppProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Gyrodial.Desktop.dll");

    /// <summary>Starts the application with <paramref name="args"/> plus --frames and --screenshot; the PNG it saved.</summary>
    public static Texture2D Screenshot(string dataDir, int frames, params string[] args)
    {
        var shot = Path.Combine(dataDir, $"shot-{Guid.NewGuid():N}.png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--screenshot");
        psi.ArgumentList.Add(shot);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the application did not finish in time");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {err.Result}");
        var tex = Texture2D.LoadFile(shot, out var error);
        Assert.True(tex != null, error);
        return tex!;
    }
}

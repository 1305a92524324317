using System.Diagnostics;

namespace Gyrodial.Desktop.Tests;

/// <summary>Starts the real executable and waits, bounded, for it to end; its exit code and error text.</summary>
static class AppStart
{
    static string AppDll => Path.Combine(AppContext.BaseDirectory, "Gyrodial.Desktop.dll");

    public static (int Code, string Error) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY"); // whatever is tested must end before a window is needed
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        var error = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the application did not end: " + string.Join(' ', args));
        }
        p.WaitForExit();
        lock (error) return (p.ExitCode, error.ToString());
    }
}

/*
 * Runs the application's DLL as separate dotnet processes on one temporary data folder and follows
 * them from outside, through exit codes, console output, the socket file and the log. The first
 * process must stay alive throughout, because the second and third starts are judged by how they
 * react to a folder already in use. Start launches each process, and Logged lets the test poll for
 * what the open window has taken.
 */
using System.Diagnostics;

namespace Gyrodial.Render.Tests;

/// <summary>A "gyrodial:" link given to a second start reaches the window already open, which
/// takes it as "on_scheme_info"; the second start exits at once.</summary>
public sealed class SchemeHandOverRenderTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("gyrodial-scheme-flow-").FullName;

    /// <summary>
    /// Both output streams are redirected, so the caller has to read them; a child that fills an
    /// unread pipe would block and never exit.
    /// </summary>
    static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(AppProcess.AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    string AppLog => Path.Combine(_data, "log", "app.log");

    string Logged()
    {
        if (!File.Exists(AppLog)) return "";
        // The running application may still have the log open for writing, so the read shares
        // write and delete access with it.
        using var stream = new FileStream(AppLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public async Task A_second_start_hands_its_link_over_and_exits()
    {
        using var first = Start("--data-dir", _data, "--lang", "zh_CN", "gyrodial://share?share=7");
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        try
        {
            var socket = Gyrodial.Desktop.SchemeSocket.PathFor(_data);
            // Waiting for the socket as well as the log line ensures that the second start finds
            // something to connect to.
            Assert.True(LiveApp.Poll(() => File.Exists(socket) && Logged().Contains("scheme link: gyrodial://share?share=7", StringComparison.Ordinal), 40), "the first window took its own link");

            using var second = Start("--data-dir", _data, "gyrodial://share?share=42");
            var output = second.StandardOutput.ReadToEndAsync();
            var errors = second.StandardError.ReadToEndAsync();
            Assert.True(second.WaitForExit(30_000), "the second start did not exit");
            Assert.True(second.ExitCode == 0, await errors);
            Assert.Contains("the link went to the window already open", await output, StringComparison.Ordinal);
            Assert.True(LiveApp.Poll(() => Logged().Contains("scheme link: gyrodial://share?share=42", StringComparison.Ordinal)), "the open window took the second link");

            // Without a link a second start still refuses the folder in use.
            using var third = Start("--data-dir", _data);
            var thirdErrors = third.StandardError.ReadToEndAsync();
            _ = third.StandardOutput.ReadToEndAsync();
            Assert.True(third.WaitForExit(30_000));
            Assert.NotEqual(0, third.ExitCode);
            Assert.Contains("another Gyrodial window is using the data folder", await thirdErrors, StringComparison.Ordinal);
            // Neither the hand-over nor the refused start may bring down the window that was
            // already open.
            Assert.False(first.HasExited);
        }
        finally
        {
            // Disposing a Process only releases its handle, so the window is killed here, before
            // Dispose deletes the folder it uses.
            if (!first.HasExited)
            {
                first.Kill(entireProcessTree: true);
                first.WaitForExit(10_000);
            }
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}

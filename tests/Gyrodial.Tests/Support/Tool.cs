/*
 * Starts a program, feeds it bytes on standard input and returns what it wrote to standard output;
 * a non-zero exit code becomes an exception with the program's error text.
 */
using System.Diagnostics;

namespace Gyrodial.Tests.Support;

/// <summary>Runs a system tool (md5sum, base64, xz) over bytes, for checks against code nobody here wrote.</summary>
public static class Tool
{
    public static byte[] Run(string file, byte[] stdin, params string[] args)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = new MemoryStream();
        // Both output pipes are drained before any input is written: a child blocked on a full
        // pipe stops reading, and the write below would hang.
        Task copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        Task<string> err = p.StandardError.ReadToEndAsync();
        p.StandardInput.BaseStream.Write(stdin);
        p.StandardInput.Close();
        copy.Wait();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} failed ({p.ExitCode}): {err.Result}");
        return output.ToArray();
    }

    public static string RunText(string file, byte[] stdin, params string[] args) =>
        System.Text.Encoding.UTF8.GetString(Run(file, stdin, args));
}

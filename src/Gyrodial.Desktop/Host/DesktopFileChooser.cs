using System.Diagnostics;
using GyrodialApp;

namespace Gyrodial.Desktop;

/// <summary>
/// The desktop's own dialog for opening a picture: the XDG desktop portal's FileChooser over the
/// session bus where a portal runs, else zenity, else kdialog. None of them shown: the application
/// lists the pictures folder itself.
/// </summary>
public sealed class DesktopFileChooser
{
    /// <summary>The session bus to look for a portal on; null is the user's own. Tests point it elsewhere.</summary>
    internal string? BusAddress { get; init; }

    /// <summary>The programs tried after the portal, in order; tests replace them.</summary>
    internal IReadOnlyList<string> Programs { get; init; } = ["zenity", "kdialog"];

    /// <summary>Where the dialog opens.</summary>
    public string StartFolder { get; init; } = "";

    public string Title { get; init; } = "Open a floor plan";

    public async Task<ChooserAnswer> ChooseAsync()
    {
        var portal = await PortalFileChooser.TryChooseAsync(BusAddress ?? DBusAddressSession(), Title, StartFolder).ConfigureAwait(false);
        if (portal.Shown) return portal;
        foreach (var program in Programs)
        {
            var answer = await RunProgramAsync(program).ConfigureAwait(false);
            if (answer.Shown) return answer;
        }
        return new ChooserAnswer(false, null);
    }

    static string? DBusAddressSession() => Tmds.DBus.Protocol.DBusAddress.Session;

    async Task<ChooserAnswer> RunProgramAsync(string program)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string start = StartFolder.Length > 0 ? StartFolder.TrimEnd('/') + "/" : "";
        if (Path.GetFileName(program) == "kdialog")
        {
            info.ArgumentList.Add("--title");
            info.ArgumentList.Add(Title);
            info.ArgumentList.Add("--getopenfilename");
            info.ArgumentList.Add(start.Length > 0 ? start : ".");
            info.ArgumentList.Add("image/png image/jpeg");
        }
        else
        {
            info.ArgumentList.Add("--file-selection");
            info.ArgumentList.Add("--title=" + Title);
            info.ArgumentList.Add("--file-filter=PNG, JPEG | *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG");
            if (start.Length > 0) info.ArgumentList.Add("--filename=" + start);
        }
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return new ChooserAnswer(false, null); // not installed
        }
        if (process == null) return new ChooserAnswer(false, null);
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().ConfigureAwait(false);
            string path = (await output.ConfigureAwait(false)).Trim('\n', '\r');
            // 0 chosen, 1 cancelled; anything else (no display for it, a crash) means it could not be shown.
            return process.ExitCode switch
            {
                0 when path.Length > 0 => new ChooserAnswer(true, path),
                1 => new ChooserAnswer(true, null),
                _ => new ChooserAnswer(false, null),
            };
        }
    }
}

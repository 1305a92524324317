using System.Text;

namespace Gyrodial.Desktop;

/// <summary>
/// The host's log file, log/app.log under the writable directory, rotated at 1 MiB. Private to
/// the user like the preferences (folder 0700, file 0600): it can hold account events.
/// </summary>
public sealed class HostLog
{
    public const long MaxBytes = 1024 * 1024;
    const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);
    readonly object gate = new();
    bool modesChecked;

    public HostLog(string dataDirectory) => FilePath = Path.Combine(dataDirectory, "log", "app.log");

    public string FilePath { get; }

    /// <summary>The application's choice through "set_log_opt": 0 records its lines, 1 pauses them (the host decides).</summary>
    public int Option { get; set; }

    public void Write(string line)
    {
        lock (gate)
        {
            try
            {
                PrepareFolder();
                var info = new FileInfo(FilePath);
                if (info.Exists && info.Length >= MaxBytes)
                    File.Move(FilePath, FilePath + ".1", overwrite: true);
                var text = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line.Replace('\n', ' ').Replace('\r', ' ')}\n";
                using var stream = new FileStream(FilePath, AppendOptions());
                stream.Write(Utf8NoMark.GetBytes(text));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written must not take the application down.
                Console.Error.WriteLine($"Gyrodial: log not written ({e.Message}): {line}");
            }
        }
    }

    /// <summary>Creates log/ private, and once per run makes an existing folder and file private too.</summary>
    void PrepareFolder()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, PrivateFolder);
        if (modesChecked) return;
        // Logs written by earlier versions were readable by everyone.
        File.SetUnixFileMode(folder, PrivateFolder);
        foreach (var file in new[] { FilePath, FilePath + ".1" })
            if (File.Exists(file)) File.SetUnixFileMode(file, PrivateFile);
        modesChecked = true;
    }

    static FileStreamOptions AppendOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFile;
        return options;
    }

    public void Clear()
    {
        lock (gate)
        {
            try
            {
                if (File.Exists(FilePath)) File.WriteAllText(FilePath, "");
                if (File.Exists(FilePath + ".1")) File.Delete(FilePath + ".1");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Gyrodial: log not cleared: {e.Message}");
            }
        }
    }
}

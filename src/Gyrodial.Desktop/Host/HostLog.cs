using System.Text;

namespace Gyrodial.Desktop;

/// <summary>The host's log file, log/app.log under the writable directory, rotated at 1 MiB.</summary>
public sealed class HostLog
{
    public const long MaxBytes = 1024 * 1024;
    readonly object gate = new();

    public HostLog(string dataDirectory) => FilePath = Path.Combine(dataDirectory, "log", "app.log");

    public string FilePath { get; }

    /// <summary>Verbosity chosen by the application ("set_log_opt"); 0 writes everything.</summary>
    public int Option { get; set; }

    public void Write(string line)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                var info = new FileInfo(FilePath);
                if (info.Exists && info.Length >= MaxBytes)
                    File.Move(FilePath, FilePath + ".1", overwrite: true);
                var text = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line.Replace('\n', ' ').Replace('\r', ' ')}\n";
                File.AppendAllText(FilePath, text, Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written must not take the application down.
                Console.Error.WriteLine($"Gyrodial: log not written ({e.Message}): {line}");
            }
        }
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

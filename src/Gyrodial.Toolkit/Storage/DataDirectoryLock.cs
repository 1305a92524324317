namespace Gyrodial.Toolkit;

/// <summary>
/// An exclusive hold on a data directory for as long as it is not disposed, so two processes never
/// write over each other's preferences. It is an advisory lock (flock) on a lock file in the
/// directory; the system lets go of it when the process ends, however it ends.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The lock file's name in the data directory.</summary>
    public const string FileName = "instance.lock";

    // What a refused lock reports: Windows' sharing violation, EWOULDBLOCK on Linux and on macOS.
    static readonly int[] HeldElsewhere = [32, 11, 35];

    readonly FileStream? stream;

    DataDirectoryLock(string path, FileStream? stream)
    {
        Path = path;
        this.stream = stream;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>False when the lock file could not be made at all (the directory is not writable), so nothing is held.</summary>
    public bool Held => stream != null;

    /// <summary>
    /// Takes the lock on <paramref name="directory"/>; null when another process (or another holder
    /// in this one) has it. A directory where no lock file can be made is not refused: the hold
    /// is then empty and a warning says so, since the writes there fail with their own warnings.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory)
    {
        string path = System.IO.Path.Combine(directory, FileName);
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None, // flock(LOCK_EX | LOCK_NB) on Unix
            };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            return new DataDirectoryLock(path, new FileStream(path, options));
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && HeldElsewhere.Contains(e.HResult & 0xFFFF))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"data directory {directory} cannot be locked against a second window: {e.Message}");
            return new DataDirectoryLock(path, null);
        }
    }

    public void Dispose() => stream?.Dispose();
}

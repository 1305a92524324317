using System.Runtime.InteropServices;

namespace Gyrodial.Toolkit;

/// <summary>
/// Checks that a path names a regular file before it is opened: a FIFO blocks the opener until
/// someone writes to it, and a device such as /dev/zero never ends.
/// </summary>
public static partial class RegularFile
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int ModeOffset = 28;

    /// <summary>Null when <paramref name="path"/> is a regular file (links followed), else what it is, in words.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (!File.Exists(path)) return "does not exist";
        if (OperatingSystem.IsWindows()) return null;
        int mode;
        try
        {
            mode = UnixMode(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no statx here; the reader's size cap still bounds what is read
        }
        if (mode < 0) return null;
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "is a named pipe (FIFO), not a regular file",
            0x2000 or 0x6000 => "is a device, not a regular file",
            0xC000 => "is a socket, not a regular file",
            _ => "is not a regular file",
        };
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/>; throws
    /// <see cref="InvalidDataException"/> saying what is wrong when the path is not one or is larger.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        var problem = Problem(path);
        if (problem == "does not exist") throw new FileNotFoundException($"'{path}' does not exist", path);
        if (problem != null) throw new InvalidDataException($"'{path}' {problem}");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = stream.Length;
        if (length > maxBytes) throw new InvalidDataException($"'{path}' is {length / (1024 * 1024)} MiB, more than the {maxBytes / (1024 * 1024)} MiB allowed");
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        // A file that grew while we read is cut at the size it had; one that shrank is what is there.
        return read == buffer.Length ? buffer : buffer[..read];
    }

    static unsafe int UnixMode(string path)
    {
        byte* buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0) return -1;
        return *(ushort*)(buffer + ModeOffset);
    }

    // statx's buffer has one layout on every architecture, unlike struct stat.
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}

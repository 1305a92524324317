using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gyrodial.Desktop;

/// <summary>
/// Opens a file only when it is a regular file of bounded size. A named pipe would block the opener until
/// some writer comes, and a device such as /dev/zero never ends, so both are refused by what they are,
/// before a byte is read. On Linux the type is read from the opened handle (opened without blocking), so
/// nothing can be swapped in between the check and the read.
/// </summary>
public static partial class RegularFile
{
    /// <summary>
    /// The file at <paramref name="path"/> for reading, or null with <paramref name="error"/> saying in words
    /// what the path is instead ("is a folder", "is a named pipe", "is larger than ...").
    /// <paramref name="what"/> names the file in messages ("replay file").
    /// </summary>
    public static FileStream? Open(string path, string what, long maxBytes, out string? error)
    {
        error = null;
        try
        {
            return OperatingSystem.IsLinux() ? OpenLinux(path, what, maxBytes, out error) : OpenPortable(path, what, maxBytes, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read {what} '{path}': {e.Message}";
            return null;
        }
    }

    static FileStream? OpenLinux(string path, string what, long maxBytes, out string? error)
    {
        int fd = NativeOpen(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            error = Describe(Marshal.GetLastPInvokeError(), path, what);
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[StatxBytes];
        if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            error = $"cannot read {what} '{path}': {Marshal.GetPInvokeErrorMessage(errno)}";
            return null;
        }
        int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & S_IFMT;
        long size = (long)BitConverter.ToUInt64(buffer, StatxSizeOffset);
        if (type != S_IFREG || size > maxBytes)
        {
            handle.Dispose();
            error = type != S_IFREG ? NotAFile(path, what, type) : TooLarge(path, what, maxBytes);
            return null;
        }
        error = null;
        return new FileStream(handle, FileAccess.Read, bufferSize: 64 * 1024);
    }

    static FileStream? OpenPortable(string path, string what, long maxBytes, out string? error)
    {
        error = null;
        if (Directory.Exists(path)) error = $"{what} '{path}' is a folder, not a file";
        else if (!File.Exists(path)) error = $"{what} '{path}' not found";
        else if (new FileInfo(path).Length > maxBytes) error = TooLarge(path, what, maxBytes);
        return error == null ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024) : null;
    }

    static string Describe(int errno, string path, string what) => errno switch
    {
        ENOENT or ENOTDIR => $"{what} '{path}' not found",
        EACCES or EPERM => $"{what} '{path}' cannot be read: permission denied",
        _ => $"cannot read {what} '{path}': {Marshal.GetPInvokeErrorMessage(errno)}",
    };

    static string NotAFile(string path, string what, int type) => type switch
    {
        S_IFDIR => $"{what} '{path}' is a folder, not a file",
        S_IFIFO => $"{what} '{path}' is a named pipe, not a file",
        S_IFCHR or S_IFBLK => $"{what} '{path}' is a device, not a file",
        S_IFSOCK => $"{what} '{path}' is a socket, not a file",
        _ => $"{what} '{path}' is not a regular file",
    };

    static string TooLarge(string path, string what, long maxBytes) =>
        string.Format(CultureInfo.InvariantCulture, "{0} '{1}' is larger than {2} MB", what, path, maxBytes / (1024 * 1024));

    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    // struct statx is the same on every Linux architecture: stx_mode at 28, stx_size at 40, 256 bytes in all.
    const int StatxBytes = 256, StatxModeOffset = 28, StatxSizeOffset = 40;
    const int S_IFMT = 0xF000, S_IFSOCK = 0xC000, S_IFREG = 0x8000, S_IFBLK = 0x6000, S_IFDIR = 0x4000, S_IFCHR = 0x2000, S_IFIFO = 0x1000;
    const int EPERM = 1, ENOENT = 2, EACCES = 13, ENOTDIR = 20;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}

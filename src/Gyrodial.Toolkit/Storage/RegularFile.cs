using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gyrodial.Toolkit;

/// <summary>
/// Reads a file that outside input names (a dropped picture, an option) without trusting what
/// stands at the path: a named pipe would block the reader for ever and a device never ends, so
/// only regular files are read, up to a size cap. On Linux the path is opened without blocking
/// and the opened file itself is checked, so swapping the file between check and read gains nothing.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The whole file; none, with the fault and a reason in words (without the path), otherwise.</summary>
    public static byte[]? ReadAll(string path, long maxBytes, out FileReadFault fault, out string error)
    {
        using var handle = OpenChecked(path, maxBytes, out long size, out fault, out error);
        return handle == null ? null : ReadCapped(handle, size, maxBytes, out fault, out error);
    }

    /// <summary>
    /// The whole file, or an exception naming the path and saying what is wrong: a
    /// <see cref="FileNotFoundException"/> when nothing is there, else <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        var bytes = ReadAll(path, maxBytes, out var fault, out var error);
        if (bytes != null) return bytes;
        string message = $"'{path}': {error}";
        throw fault == FileReadFault.NotFound ? new FileNotFoundException(message, path) : new InvalidDataException(message);
    }

    /// <summary>
    /// The file opened for reading as a stream (for files read line by line, never held whole);
    /// none, with the fault and a reason in words (without the path), otherwise. The cap is checked
    /// when the file is opened.
    /// </summary>
    public static FileStream? OpenRead(string path, long maxBytes, out FileReadFault fault, out string error)
    {
        var handle = OpenChecked(path, maxBytes, out _, out fault, out error);
        return handle == null ? null : new FileStream(handle, FileAccess.Read, bufferSize: 64 * 1024);
    }

    static SafeFileHandle? OpenChecked(string path, long maxBytes, out long size, out FileReadFault fault, out string error)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        size = 0;
        if (string.IsNullOrWhiteSpace(path))
        {
            fault = FileReadFault.NotFound;
            error = "no file named";
            return null;
        }
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenLinux(path, maxBytes, out size, out fault, out error);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A libc without statx: the portable checks below still refuse folders and size.
            }
        }
        return OpenPortable(path, maxBytes, out size, out fault, out error);
    }

    static SafeFileHandle? OpenLinux(string path, long maxBytes, out long size, out FileReadFault fault, out string error)
    {
        size = 0;
        int fd = Open(path, ORdOnly | ONonBlock | OCloExec);
        if (fd < 0) return Failed<SafeFileHandle>(Marshal.GetLastPInvokeError(), out fault, out error);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        Span<byte> stat = stackalloc byte[256];
        if (StatX(fd, "", AtEmptyPath, StatXType | StatXSize, ref MemoryMarshal.GetReference(stat)) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            return Failed<SafeFileHandle>(errno, out fault, out error);
        }
        int type = BinaryPrimitives.ReadUInt16LittleEndian(stat[28..]) & TypeMask;
        size = BinaryPrimitives.ReadInt64LittleEndian(stat[40..]);
        if (type != TypeRegular || size > maxBytes)
        {
            handle.Dispose();
            if (type == TypeRegular) return TooLarge<SafeFileHandle>(size, maxBytes, out fault, out error);
            fault = FileReadFault.NotARegularFile;
            error = $"it is {TypeWords(type)}, not a regular file";
            return null;
        }
        fault = FileReadFault.None;
        error = "";
        return handle;
    }

    static SafeFileHandle? OpenPortable(string path, long maxBytes, out long size, out FileReadFault fault, out string error)
    {
        size = 0;
        if (Directory.Exists(path))
        {
            fault = FileReadFault.NotARegularFile;
            error = "it is a folder, not a regular file";
            return null;
        }
        try
        {
            var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            size = RandomAccess.GetLength(handle);
            if (size > maxBytes)
            {
                handle.Dispose();
                return TooLarge<SafeFileHandle>(size, maxBytes, out fault, out error);
            }
            fault = FileReadFault.None;
            error = "";
            return handle;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            fault = FileReadFault.NotFound;
            error = "it does not exist";
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            fault = FileReadFault.Unreadable;
            error = "permission denied";
            return null;
        }
        catch (IOException e)
        {
            fault = FileReadFault.Unreadable;
            error = "it cannot be read: " + e.Message;
            return null;
        }
    }

    // The size is a hint: a file that grows while it is read still stops at the cap.
    static byte[]? ReadCapped(SafeFileHandle handle, long size, long maxBytes, out FileReadFault fault, out string error)
    {
        var buffer = new byte[(int)Math.Min(Math.Max(size, 0) + 1, maxBytes + 1)];
        long total = 0;
        try
        {
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) return TooLarge<byte[]>(total, maxBytes, out fault, out error);
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
                if (n == 0) break;
                total += n;
            }
        }
        catch (IOException e)
        {
            fault = FileReadFault.Unreadable;
            error = "it cannot be read: " + e.Message;
            return null;
        }
        if (total > maxBytes) return TooLarge<byte[]>(total, maxBytes, out fault, out error);
        fault = FileReadFault.None;
        error = "";
        return total == buffer.Length ? buffer : buffer[..(int)total];
    }

    static T? TooLarge<T>(long size, long maxBytes, out FileReadFault fault, out string error) where T : class
    {
        fault = FileReadFault.TooLarge;
        error = $"it is larger than the {Megabytes(maxBytes)} allowed{(size > maxBytes ? $" ({Megabytes(size)})" : "")}";
        return null;
    }

    static string Megabytes(long bytes) => bytes >= 1 << 20
        ? (bytes / (double)(1 << 20)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " MiB"
        : bytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";

    static T? Failed<T>(int errno, out FileReadFault fault, out string error) where T : class
    {
        (fault, error) = errno switch
        {
            ENoEnt => (FileReadFault.NotFound, "it does not exist"),
            ENotDir => (FileReadFault.NotFound, "it does not exist (a part of the path is not a folder)"),
            EAccess or EPerm => (FileReadFault.Unreadable, "permission denied: the file or a folder on its path may not be read by this user"),
            ELoop => (FileReadFault.Unreadable, "its symbolic links go round in a loop"),
            _ => (FileReadFault.Unreadable, "it cannot be read: " + Marshal.GetPInvokeErrorMessage(errno)),
        };
        return null;
    }

    static string TypeWords(int type) => type switch
    {
        TypeDirectory => "a folder",
        TypeFifo => "a named pipe (FIFO)",
        TypeCharDevice or TypeBlockDevice => "a device",
        TypeSocket => "a socket",
        _ => "not a plain file",
    };

    const int ORdOnly = 0, ONonBlock = 0x800, OCloExec = 0x80000;
    const int AtEmptyPath = 0x1000;
    const uint StatXType = 0x1, StatXSize = 0x200;
    const int TypeMask = 0xF000, TypeFifo = 0x1000, TypeCharDevice = 0x2000, TypeDirectory = 0x4000,
        TypeBlockDevice = 0x6000, TypeRegular = 0x8000, TypeSocket = 0xC000;
    const int EPerm = 1, ENoEnt = 2, EAccess = 13, ENotDir = 20, ELoop = 40;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    // struct statx is the same on every Linux architecture: stx_mode at byte 28, stx_size at 40.
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX(int dirfd, string path, int flags, uint mask, ref byte buffer);
}

namespace Gyrodial.Toolkit;

/// <summary>Why <see cref="RegularFile.ReadAll(string, long, out FileReadFault, out string)"/> gave no bytes.</summary>
public enum FileReadFault
{
    None,
    NotFound,
    /// <summary>A folder, a named pipe, a device or a socket: nothing that may be read as a file.</summary>
    NotARegularFile,
    /// <summary>Permission denied, or the file system refused.</summary>
    Unreadable,
    TooLarge,
}

namespace Gyrodial.Toolkit;

/// <summary>Why a picture file or picture bytes gave no picture.</summary>
public enum PictureFault
{
    None,
    NotFound,
    /// <summary>A folder, a named pipe, a device: see <see cref="RegularFile"/>.</summary>
    NotARegularFile,
    Unreadable,
    FileTooLarge,
    NotAPicture,
    /// <summary>The header declares more pixels than <see cref="PictureLimits"/> allow.</summary>
    TooManyPixels,
    /// <summary>The file ends before the picture does.</summary>
    Truncated,
    Damaged,
}

using System.Globalization;

namespace Gyrodial.Toolkit;

/// <summary>
/// How large a picture from outside may be. A small compressed file can declare billions of
/// pixels; these limits are checked against the header before anything is decoded.
/// </summary>
public static class PictureLimits
{
    public const int MaxSide = 8192;
    public const long MaxPixels = 40_000_000;
    /// <summary>The largest picture file that is read at all.</summary>
    public const long MaxFileBytes = 64L << 20;

    public static bool Allows(long width, long height) =>
        width > 0 && height > 0 && width <= MaxSide && height <= MaxSide && width * height <= MaxPixels;

    /// <summary>Why a picture of this size is refused, in words.</summary>
    public static string Refusal(long width, long height) => string.Format(CultureInfo.InvariantCulture,
        "it is {0} × {1} pixels; pictures may be at most {2} pixels a side and {3} megapixels",
        width, height, MaxSide, MaxPixels / 1_000_000);
}

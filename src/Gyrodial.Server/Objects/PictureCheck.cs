using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Jpeg;
using SixLabors.ImageSharp.Formats.Png;

namespace Gyrodial.Server.Objects;

/// <summary>What a stored picture must be: PNG or JPEG, at most 8192 pixels a side and 40 million
/// pixels, read from its header before anything is decoded, and then decoding whole.</summary>
public static class PictureCheck
{
    public const int MaxSide = 8192;
    public const long MaxPixels = 40_000_000;

    public enum Verdict { Ok, NotPicture, TooLarge }

    /// <summary>Checks the header, then decodes the whole picture.</summary>
    public static Verdict Check(byte[] data)
    {
        var header = Identify(data);
        if (header != Verdict.Ok)
            return header;
        try
        {
            using var image = Image.Load(data);
            return Verdict.Ok;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            return Verdict.NotPicture;
        }
    }

    /// <summary>The header's verdict alone: format and size, nothing decoded.</summary>
    public static Verdict Identify(byte[] data)
    {
        try
        {
            var format = Image.DetectFormat(data);
            if (format is not PngFormat and not JpegFormat)
                return Verdict.NotPicture;
            var info = Image.Identify(data);
            if (info is null || info.Width <= 0 || info.Height <= 0)
                return Verdict.NotPicture;
            if (info.Width > MaxSide || info.Height > MaxSide || (long)info.Width * info.Height > MaxPixels)
                return Verdict.TooLarge;
            return Verdict.Ok;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            return Verdict.NotPicture;
        }
    }

    /// <summary>How the decoder fails on damaged data: besides its own exceptions, a damaged stream
    /// can make it throw index, range and null faults from deep inside, which all mean "not a picture".</summary>
    public static bool IsDecodeFailure(Exception e) =>
        e is ImageFormatException or UnknownImageFormatException or InvalidImageContentException or NotSupportedException
            or IndexOutOfRangeException or ArgumentException or NullReferenceException or InvalidOperationException or InvalidDataException
            or EndOfStreamException;
}

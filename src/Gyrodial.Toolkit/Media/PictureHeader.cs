using System.Buffers.Binary;

namespace Gyrodial.Toolkit;

/// <summary>
/// The size a PNG or JPEG declares, read from its header without decoding anything, so a
/// picture can be refused before its pixels are allocated.
/// </summary>
public readonly record struct PictureHeader(bool IsPng, long Width, long Height)
{
    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool LooksLikePng(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual(PngSignature[..4]);

    public static bool LooksLikeJpeg(ReadOnlySpan<byte> data) => data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8;

    /// <summary>
    /// Reads the declared size. <see cref="PictureFault.None"/> with the header, or
    /// <see cref="PictureFault.NotAPicture"/>, <see cref="PictureFault.Truncated"/> (the data ends
    /// inside the header) or <see cref="PictureFault.Damaged"/>.
    /// </summary>
    public static PictureFault TryRead(ReadOnlySpan<byte> data, out PictureHeader header)
    {
        header = default;
        if (LooksLikePng(data)) return ReadPng(data, out header);
        if (LooksLikeJpeg(data)) return ReadJpeg(data, out header);
        return PictureFault.NotAPicture;
    }

    static PictureFault ReadPng(ReadOnlySpan<byte> data, out PictureHeader header)
    {
        header = default;
        if (data.Length < 24) return PictureFault.Truncated;
        // Signature, then the IHDR chunk: length 13, type, width, height.
        if (!data[..8].SequenceEqual(PngSignature) || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13
            || !data[12..16].SequenceEqual("IHDR"u8))
            return PictureFault.Damaged;
        header = new PictureHeader(true, BinaryPrimitives.ReadUInt32BigEndian(data[16..]), BinaryPrimitives.ReadUInt32BigEndian(data[20..]));
        return PictureFault.None;
    }

    static PictureFault ReadJpeg(ReadOnlySpan<byte> data, out PictureHeader header)
    {
        header = default;
        int i = 2;
        while (true)
        {
            // Markers may be padded with any number of 0xFF bytes.
            if (i >= data.Length) return PictureFault.Truncated;
            if (data[i] != 0xFF) return PictureFault.Damaged;
            while (i < data.Length && data[i] == 0xFF) i++;
            if (i >= data.Length) return PictureFault.Truncated;
            byte marker = data[i++];
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue; // no length field
            if (marker is 0xD9 or 0xDA or 0xD8) return PictureFault.Damaged; // image data before any frame header
            if (i + 2 > data.Length) return PictureFault.Truncated;
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[i..]);
            if (length < 2) return PictureFault.Damaged;
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
            {
                if (i + 7 > data.Length) return PictureFault.Truncated;
                header = new PictureHeader(false, BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(i + 3)..]));
                return PictureFault.None;
            }
            i += length;
        }
    }

    /// <summary>
    /// Whether the data stops before the picture's end: a PNG whose chunks run past the end
    /// before IEND, a JPEG without its end marker. Tells a cut-short file from a damaged one.
    /// </summary>
    public static bool IsCutShort(ReadOnlySpan<byte> data)
    {
        if (LooksLikeJpeg(data)) return data.Length < 4 || data[^2] != 0xFF || data[^1] != 0xD9;
        if (!LooksLikePng(data)) return false;
        long i = 8;
        while (i + 8 <= data.Length)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(data[(int)i..]);
            bool end = data.Slice((int)i + 4, 4).SequenceEqual("IEND"u8);
            i += 12 + length;
            if (end) return i > data.Length;
        }
        return true;
    }
}

/*
 * Builds a complete PNG in memory and returns it as a byte array. Encode writes the signature and
 * then the IHDR, IDAT and IEND chunks in that order, with all pixel rows in a single IDAT. Chunk
 * frames each one with its length, type and checksum, using a CRC table built once and only read
 * afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gyrodial.Toolkit;

/// <summary>
/// Writes RGBA pictures as PNG over the runtime's zlib: each row filtered with "Up" (cheap and
/// good for faces and screenshots), compressed at the fastest level. Several times quicker than
/// a general encoder, which matters for style captures and screenshots.
/// </summary>
public static class PngWriter
{
    static readonly uint[] crcTable = MakeCrcTable();

    public static byte[] Encode(byte[] rgba, int width, int height, CompressionLevel level = CompressionLevel.Fastest)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        using var png = new MemoryStream(rgba.Length / 4 + 1024);
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        // Standard deflate compression, the standard per-row filter set, and no interlacing.
        ihdr[10] = ihdr[11] = ihdr[12] = 0;
        Chunk(png, "IHDR", ihdr);

        using (var data = new MemoryStream(rgba.Length / 4))
        {
            // Must be disposed before data is read, because closing it writes the last compressed
            // bytes and the zlib checksum; leaveOpen keeps data usable.
            using (var z = new ZLibStream(data, level, leaveOpen: true))
            {
                int stride = width * 4;
                var row = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    int at = y * stride;
                    if (y == 0)
                    {
                        row[0] = 0; // None
                        Buffer.BlockCopy(rgba, at, row, 1, stride);
                    }
                    else
                    {
                        row[0] = 2; // Up: difference to the row above
                        int above = at - stride;
                        // Differences wrap modulo 256: 10 below 250 is stored as 16, and a decoder
                        // gets 250 + 16 = 266, which wraps to 10.
                        for (int i = 0; i < stride; i++) row[i + 1] = (byte)(rgba[at + i] - rgba[above + i]);
                    }
                    z.Write(row, 0, row.Length);
                }
            }
            // GetBuffer avoids a copy but can be longer than what was written, hence the cut to
            // Length.
            Chunk(png, "IDAT", data.GetBuffer().AsSpan(0, (int)data.Length));
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length; inversion comes only after both
        // parts.
        uint crc = Crc(0xFFFFFFFFu, head[4..]);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit, lowest first, with the reflected CRC-32 polynomial.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

/*
 * Writes picture files of many kinds to a temporary directory and checks that loading gives either
 * a picture or a PictureFault with a message. Make turns a kind name into a file, using GreyPng
 * for pictures with chosen dimensions and NoisyPng for those that are cut or damaged. The tests
 * then load through PictureCameraSource or Texture2D, from a path or from bytes, and expect the
 * same limits on each way. xUnit disposes the instance after each case, and the directory with it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Gyrodial.Toolkit.Tests.Storage;

namespace Gyrodial.Toolkit.Tests.Media;

/// <summary>Picture files from outside: only regular files, within the size limits, refused in words.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PictureFileTests : IDisposable
{
    readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>A real PNG of w × h one-bit grey pixels: tiny on disk whatever it declares.</summary>
    static byte[] GreyPng(int w, int h)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 1; // bit depth; colour type 0 (grey), no interlace
        Chunk(png, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, since that is when it writes its
            // last block and checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                // Each row is one filter byte plus the pixels packed eight to a byte, rounded up.
                // At a width of 16384 that is 2049 zero bytes, which compress to almost nothing.
                var row = new byte[1 + (w + 7) / 8];
                for (int y = 0; y < h; y++) z.Write(row);
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    // The decoder does not check chunk checksums, so they are left zero.
    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        // The length counts only the data, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }

    /// <summary>
    /// Random pixels hardly compress, so the file stays well above the 4000 bytes that the "cut"
    /// kind removes and the cut falls inside the pixel data. The fixed seed repeats the same pixels
    /// on each run.
    /// </summary>
    static byte[] NoisyPng()
    {
        var tex = new Texture2D(64, 64);
        var random = new Random(7);
        random.NextBytes(tex.RawPixels);
        return tex.EncodeToPng();
    }

    /// <summary>
    /// A zlib header read as a 16-bit number must be a multiple of 31. Flipping all its bits gives
    /// 65535 minus that number, which leaves a remainder of 1, so the header is invalid whatever it
    /// was.
    /// </summary>
    static byte[] DamagedPng()
    {
        var png = NoisyPng();
        // The zlib header of the first IDAT chunk (signature 8, IHDR 25, IDAT length and type 8).
        png[41] ^= 0xFF;
        png[42] ^= 0xFF;
        return png;
    }

    string Make(string name, string kind)
    {
        string path = dir.File(name);
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "missing": break;
            case "huge":
                // Setting the length makes the file one byte too large without writing any
                // content.
                using (var f = File.Create(path)) f.SetLength(PictureLimits.MaxFileBytes + 1);
                break;
            case "text": File.WriteAllText(path, "not a picture"); break;
            case "bomb": File.WriteAllBytes(path, GreyPng(16384, 16384)); break;
            // One pixel over the side limit but few pixels in all, so only the side can be the
            // cause.
            case "wide": File.WriteAllBytes(path, GreyPng(PictureLimits.MaxSide + 1, 16)); break;
            // The reverse case: both sides are within the limit, but 6325 × 6325 is 40,005,625
            // pixels, just over 40 million.
            case "many": File.WriteAllBytes(path, GreyPng(6325, 6325)); break;
            case "cut": File.WriteAllBytes(path, NoisyPng()[..^4000]); break;
            case "damaged": File.WriteAllBytes(path, DamagedPng()); break;
            default: throw new ArgumentException(kind);
        }
        return path;
    }

    [Theory]
    [InlineData("plans.png", "folder", PictureFault.NotARegularFile, "it is a folder, not a regular file")]
    [InlineData("gone.png", "missing", PictureFault.NotFound, "it does not exist")]
    [InlineData("huge.png", "huge", PictureFault.FileTooLarge, "larger than the 64 MiB allowed")]
    [InlineData("notes.png", "text", PictureFault.NotAPicture, "it is not a PNG or JPEG picture")]
    [InlineData("bomb.png", "bomb", PictureFault.TooManyPixels, "it is 16384 × 16384 pixels; pictures may be at most 8192 pixels a side and 40 megapixels")]
    [InlineData("wide.png", "wide", PictureFault.TooManyPixels, "it is 8193 × 16 pixels")]
    [InlineData("many.png", "many", PictureFault.TooManyPixels, "it is 6325 × 6325 pixels")]
    [InlineData("cut.png", "cut", PictureFault.Truncated, "the picture file is cut short: it ends before the picture does")]
    [InlineData("damaged.png", "damaged", PictureFault.Damaged, "the picture data is damaged")]
    public void UnusablePictureIsRefusedInWords(string name, string kind, PictureFault fault, string words)
    {
        string path = Make(name, kind);
        // Counting starts after Make, so the memory used to build the file is left out. The bound
        // is 16 MiB, while 16384 × 16384 pixels at four bytes each would take 1 GiB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var source = PictureCameraSource.Load(path, out var got, out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(source);
        Assert.Equal(fault, got);
        Assert.StartsWith($"picture '{path}' cannot be used: ", error, StringComparison.Ordinal);
        Assert.Contains(words, error, StringComparison.Ordinal);
        // Refused from the header: nothing near the declared pixels' size is ever allocated.
        Assert.True(allocated < 16 << 20, $"{allocated} bytes allocated");
    }

    /// <summary>
    /// An ordinary open of a FIFO for reading waits for a writer, so a loader that did this before
    /// checking the kind of file would hang here.
    /// </summary>
    [Theory]
    [InlineData("fifo.png")]
    [InlineData("fifo.jpg")]
    public void NamedPipeIsRefusedWithoutBlocking(string name)
    {
        string path = dir.File(name);
        using var fifo = ExternalProcess.MakeFifo(path);
        Assert.Null(PictureCameraSource.Load(path, out var fault, out var error));
        Assert.Equal(PictureFault.NotARegularFile, fault);
        Assert.Contains("it is a named pipe (FIFO), not a regular file", error, StringComparison.Ordinal);
    }

    [Fact]
    public void DeviceIsRefusedAsNotARegularFile()
    {
        // /dev/zero has no end, so reading it whole would never finish. The message from Texture2D
        // has no "picture '…' cannot be used" prefix, unlike the one from PictureCameraSource.
        Assert.Null(Texture2D.LoadFile("/dev/zero", out var fault, out var error));
        Assert.Equal(PictureFault.NotARegularFile, fault);
        Assert.Equal("it is a device, not a regular file", error);
    }

    /// <summary>
    /// The limit is inclusive. The other side is only 16, so the pixel count stays far below its
    /// own limit.
    /// </summary>
    [Theory]
    [InlineData(PictureLimits.MaxSide, 16)]
    [InlineData(16, PictureLimits.MaxSide)]
    public void PictureAtTheSideLimitIsAccepted(int w, int h)
    {
        string path = dir.File("edge.png");
        File.WriteAllBytes(path, GreyPng(w, h));
        var tex = Texture2D.LoadFile(path, out var fault, out var error);
        Assert.Equal((PictureFault.None, ""), (fault, error));
        Assert.Equal((w, h), (tex!.Width, tex.Height));
    }

    /// <summary>
    /// The longer side is brought down to 4096 and the shape is kept: 8192 × 16 becomes 4096 × 8. A
    /// picture already at 4096 keeps its size.
    /// </summary>
    [Theory]
    [InlineData(PictureLimits.MaxSide, 16, 4096, 8)]
    [InlineData(16, PictureLimits.MaxSide, 8, 4096)]
    [InlineData(4096, 100, 4096, 100)]
    public void LargePictureIsShrunkToTheDeliveredSideWhileItLoads(int w, int h, int deliveredW, int deliveredH)
    {
        string path = dir.File("plan.png");
        File.WriteAllBytes(path, GreyPng(w, h));
        var source = PictureCameraSource.Load(path, out var fault, out _);
        Assert.Equal(PictureFault.None, fault);
        // The frame starts at 1 × 1, so the sizes checked below must come from CopyLatestFrame
        // resizing it.
        var frame = new Texture2D(1, 1);
        Assert.Equal(1, source!.CopyLatestFrame(0, frame));
        Assert.Equal((deliveredW, deliveredH), (frame.Width, frame.Height));
    }

    /// <summary>
    /// The accepted rows lie just under 40 million: 8192 × 4882 is 39,993,344 and 6324 × 6324 is
    /// 39,992,976. A side of zero is refused as well.
    /// </summary>
    [Theory]
    [InlineData(8192, 4882, true)]
    [InlineData(6324, 6324, true)]
    [InlineData(6325, 6325, false)]
    [InlineData(8193, 1, false)]
    [InlineData(1, 8193, false)]
    [InlineData(0, 10, false)]
    public void LimitsAllowAtMostTheSideAndThePixelCount(int w, int h, bool allowed) =>
        Assert.Equal(allowed, PictureLimits.Allows(w, h));

    [Fact]
    public void DecodeOfBytesKeepsTheLimitsToo()
    {
        Assert.Null(Texture2D.Decode(GreyPng(16384, 16384), out var fault, out _));
        Assert.Equal(PictureFault.TooManyPixels, fault);
        var tex = new Texture2D(2, 2);
        Assert.False(tex.LoadImage(GreyPng(9000, 8), out var error));
        Assert.Contains("9000 × 8 pixels", error, StringComparison.Ordinal);
        // A refused load must leave the texture at its earlier size.
        Assert.Equal(2, tex.Width);
    }
}

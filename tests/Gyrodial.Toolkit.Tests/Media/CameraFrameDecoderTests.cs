/*
 * Checks that camera frames turn into RGBA pixels and that a fitting capture format is picked.
 * Bitmap builds frames byte by byte, and TryDecode reports their size and hands back a fill
 * delegate that writes four bytes per pixel into the caller's buffer. The last test calls
 * FlashCapCameraSource.Choose on a fixed list of formats.
 */
using FlashCap;
using FlashCap.Utilities;

namespace Gyrodial.Toolkit.Tests.Media;

public sealed class CameraFrameDecoderTests
{
    /// <summary>A 24- or 32-bit bitmap file; top-down when <paramref name="topDown"/>.</summary>
    static byte[] Bitmap(int w, int h, int bits, bool topDown, Func<int, int, (byte r, byte g, byte b)> pixel)
    {
        // Bitmap rows are padded to a multiple of four bytes: 3 pixels at 24 bits take 9 bytes and
        // fill 12. The pixels begin after a 14-byte file header and a 40-byte info header, hence
        // 54.
        int bpp = bits / 8, stride = (w * bpp + 3) & ~3, offset = 54;
        var d = new byte[offset + stride * h];
        d[0] = (byte)'B'; d[1] = (byte)'M';
        BitConverter.GetBytes(d.Length).CopyTo(d, 2);
        BitConverter.GetBytes(offset).CopyTo(d, 10);
        BitConverter.GetBytes(40).CopyTo(d, 14);
        BitConverter.GetBytes(w).CopyTo(d, 18);
        // A negative height marks the rows as stored from the top down.
        BitConverter.GetBytes(topDown ? -h : h).CopyTo(d, 22);
        BitConverter.GetBytes((short)1).CopyTo(d, 26);
        BitConverter.GetBytes((short)bits).CopyTo(d, 28);
        for (int y = 0; y < h; y++)
        {
            int row = topDown ? y : h - 1 - y;
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y);
                int i = offset + row * stride + x * bpp;
                // Bitmaps store blue first. At 32 bits the fourth byte stays zero, yet the test
                // expects alpha 255 from the decoder.
                d[i] = b; d[i + 1] = g; d[i + 2] = r;
            }
        }
        return d;
    }

    [Theory]
    [InlineData(24, false)]
    [InlineData(24, true)]
    [InlineData(32, false)]
    [InlineData(3, false)] // odd width: rows are padded to four bytes
    public void BitmapFramesComeOutRgbaTopRowFirst(int bits, bool topDown)
    {
        // Here 3 is not a bit depth; it selects the row with a width of 3 at 24 bits.
        int w = bits == 3 ? 3 : 5, h = 4;
        if (bits == 3) bits = 24;
        var data = Bitmap(w, h, bits, topDown, (x, y) => ((byte)(x * 40), (byte)(y * 50), 7));
        Assert.True(CameraFrameDecoder.TryDecode(data, out int dw, out int dh, out var fill, out _));
        Assert.Equal((w, h), (dw, dh));
        var rgba = new byte[w * h * 4];
        fill(rgba);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                Assert.Equal(new byte[] { (byte)(x * 40), (byte)(y * 50), 7, 255 }, rgba[i..(i + 4)]);
            }
    }

    [Fact]
    public void JpegFramesDecodeAndJunkIsRefused()
    {
        var pic = new Texture2D(16, 8);
        pic.Fill(new Color32(10, 200, 30, 255));
        Assert.True(CameraFrameDecoder.TryDecode(pic.EncodeToJpg(), out int w, out int h, out _, out _));
        Assert.Equal((16, 8), (w, h));
        Assert.False(CameraFrameDecoder.TryDecode(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, out _, out _, out _, out _));
        // The whole file would be 54 + 8 × 24 = 246 bytes. The first 80 keep the header intact but
        // hold only 26 bytes of pixels.
        var truncated = Bitmap(8, 8, 24, false, (_, _) => (1, 2, 3))[..80];
        Assert.False(CameraFrameDecoder.TryDecode(truncated, out _, out _, out _, out _));
    }

    /// <summary>
    /// A portrait request for 1080 × 1920 gets the landscape 1920 × 1080, because the format with
    /// that exact size has an unknown pixel format. A request for 100 × 100 gets the smallest size
    /// on offer.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 30, 1920, 1080)]
    [InlineData(640, 480, 30, 640, 480)]
    [InlineData(1280, 720, 30, 1280, 720)]
    [InlineData(100, 100, 30, 640, 480)]
    public void FormatNearestTheRequestedSizeIsChosen(int rw, int rh, int fps, int ew, int eh)
    {
        VideoCharacteristics[] formats =
        [
            new(PixelFormats.YUYV, 640, 480, Fraction.Create(30)),
            new(PixelFormats.YUYV, 1280, 720, Fraction.Create(10)),
            new(PixelFormats.JPEG, 1280, 720, Fraction.Create(30)),
            new(PixelFormats.JPEG, 1920, 1080, Fraction.Create(30)),
            new(PixelFormats.Unknown, 1080, 1920, Fraction.Create(30)),
        ];
        var chosen = FlashCapCameraSource.Choose(formats, rw, rh, fps);
        Assert.NotNull(chosen);
        Assert.Equal((ew, eh), (chosen!.Width, chosen.Height));
        if (ew == 1280) Assert.Equal(PixelFormats.JPEG, chosen.PixelFormat); // the 30-frame one
    }
}

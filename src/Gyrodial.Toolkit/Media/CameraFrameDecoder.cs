using StbImageSharp;

namespace Gyrodial.Toolkit;

/// <summary>Turns the frames a capture driver hands out (a bitmap, JPEG or PNG image) into RGBA, row 0 at the top.</summary>
internal static class CameraFrameDecoder
{
    /// <summary>False when the bytes are no picture this knows; <paramref name="opaque"/>: it is opaque for sure (bitmaps and JPEG have no alpha).</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Action<byte[]> fill, out bool opaque)
    {
        width = height = 0;
        fill = _ => { };
        opaque = data.Length > 2 && data[0] == 0xFF && data[1] == 0xD8;
        if (data.Length > 54 && data[0] == (byte)'B' && data[1] == (byte)'M')
        {
            opaque = true;
            return TryBitmap(data, out width, out height, out fill);
        }
        if (data.Length < 8) return false;
        try
        {
            var img = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
            width = img.Width;
            height = img.Height;
            var pixels = img.Data;
            fill = b => Buffer.BlockCopy(pixels, 0, b, 0, b.Length);
            return width > 0 && height > 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    // Uncompressed 24- or 32-bit bitmaps: what drivers give for RGB and transcoded YUV formats.
    static bool TryBitmap(ReadOnlySpan<byte> d, out int width, out int height, out Action<byte[]> fill)
    {
        width = height = 0;
        fill = _ => { };
        int offset = BitConverter.ToInt32(d.Slice(10, 4));
        int w = BitConverter.ToInt32(d.Slice(18, 4));
        int h = BitConverter.ToInt32(d.Slice(22, 4));
        int bits = BitConverter.ToInt16(d.Slice(28, 2));
        int compression = BitConverter.ToInt32(d.Slice(30, 4));
        if (w <= 0 || h == 0 || (bits != 24 && bits != 32) || (compression != 0 && compression != 3)) return false;
        bool bottomUp = h > 0;
        h = Math.Abs(h);
        int bpp = bits / 8;
        int stride = (w * bpp + 3) & ~3;
        if (offset < 0 || (long)offset + (long)stride * h > d.Length) return false;
        var src = d.Slice(offset, stride * h).ToArray();
        width = w;
        height = h;
        fill = b =>
        {
            for (int y = 0; y < h; y++)
            {
                int row = (bottomUp ? h - 1 - y : y) * stride;
                int o = y * w * 4;
                for (int x = 0; x < w; x++)
                {
                    int s = row + x * bpp;
                    b[o] = src[s + 2];
                    b[o + 1] = src[s + 1];
                    b[o + 2] = src[s];
                    b[o + 3] = 255;
                    o += 4;
                }
            }
        };
        return true;
    }
}

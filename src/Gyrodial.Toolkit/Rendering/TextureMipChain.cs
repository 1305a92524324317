namespace Gyrodial.Toolkit;

/// <summary>
/// A picture's mipmap levels made on the CPU, every level from the one before it by the same
/// filter a software GL driver's mipmap pass uses: each target pixel samples its source bilinearly
/// at its centre, the position in 1/256 of a texel, each lerp rounded. On a software rasteriser
/// that pass costs tens of milliseconds the first time (its blit is set up and compiled), and
/// these levels are the same bytes for a few.
/// </summary>
internal static class TextureMipChain
{
    /// <summary>Levels down to 1×1, as GL counts them: 1 + floor(log2(max(w, h))).</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>Bytes of all the levels of an RGBA picture, level 0 first.</summary>
    public static int ChainBytes(int width, int height)
    {
        int bytes = 0;
        for (int level = 0, w = width, h = height; level < LevelCount(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += w * h * 4;
        return bytes;
    }

    /// <summary>
    /// Writes level 0 (<paramref name="rgba"/>, width×height, row 0 first) and every smaller level
    /// after it into <paramref name="chain"/>, which holds at least <see cref="ChainBytes"/>.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> chain)
    {
        int size = width * height * 4;
        rgba[..size].CopyTo(chain);
        int at = 0, w = width, h = height;
        int levels = LevelCount(width, height);
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var source = chain.Slice(at, w * h * 4);
            var target = chain.Slice(at + w * h * 4, nw * nh * 4);
            Halve(source, w, h, target, nw, nh);
            at += w * h * 4;
            w = nw;
            h = nh;
        }
    }

    static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        var xTaps = Taps(w, nw);
        var yTaps = Taps(h, nh);
        for (int y = 0; y < nh; y++)
        {
            var (y0, y1, fy) = yTaps[y];
            var row0 = src.Slice(y0 * w * 4, w * 4);
            var row1 = src.Slice(y1 * w * 4, w * 4);
            var outRow = dst.Slice(y * nw * 4, nw * 4);
            for (int x = 0; x < nw; x++)
            {
                var (x0, x1, fx) = xTaps[x];
                int a = x0 * 4, b = x1 * 4, o = x * 4;
                for (int c = 0; c < 4; c++)
                {
                    int top = Lerp(row0[a + c], row0[b + c], fx);
                    int bottom = Lerp(row1[a + c], row1[b + c], fx);
                    outRow[o + c] = (byte)Lerp(top, bottom, fy);
                }
            }
        }
    }

    static int Lerp(int a, int b, int weight) => (a * 256 + (b - a) * weight + 128) >> 8;

    /// <summary>
    /// For each target texel along one axis: the two source texels its centre falls between (clamped
    /// at the edges) and the weight of the second, in 256ths.
    /// </summary>
    static (int, int, int)[] Taps(int n, int nn)
    {
        var taps = new (int, int, int)[nn];
        for (int i = 0; i < nn; i++)
        {
            // The centre (i + 0.5) * n / nn, less half a texel, in 256ths and rounded.
            long pos = ((2L * i + 1) * n * 256 + nn) / (2L * nn) - 128;
            int i0 = (int)(pos >> 8), weight = (int)(pos & 255);
            taps[i] = (Math.Clamp(i0, 0, n - 1), Math.Clamp(i0 + 1, 0, n - 1), weight);
        }
        return taps;
    }
}

namespace Gyrodial.Toolkit;

/// <summary>Bold drawn from a regular face when the set has no bold file, or for symbols.</summary>
internal static class SyntheticBold
{
    /// <summary>Extra pixels of width a synthetic-bold glyph gets at this raster size.</summary>
    public static int Widening(int pixelsPerEm) => Math.Max(1, (int)MathF.Round(pixelsPerEm / 24f));

    /// <summary>Each pixel takes the strongest of itself and the <paramref name="by"/> ones to its left.</summary>
    public static byte[] Thicken(ReadOnlySpan<byte> src, int w, int h, int by)
    {
        int ow = w + by;
        var dst = new byte[ow * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < ow; x++)
            {
                byte m = 0;
                for (int k = 0; k <= by; k++)
                {
                    int sx = x - k;
                    if (sx >= 0 && sx < w && src[y * w + sx] > m) m = src[y * w + sx];
                }
                dst[y * ow + x] = m;
            }
        return dst;
    }
}

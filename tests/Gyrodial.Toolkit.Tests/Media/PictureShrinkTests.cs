namespace Gyrodial.Toolkit.Tests.Media;

public class PictureShrinkTests
{
    /// <summary>The mean of each block, worked out the slow way.</summary>
    static byte[] Expected(byte[] src, int sw, int sh, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        for (int y = 0; y < dh; y++)
            for (int x = 0; x < dw; x++)
            {
                int x0 = x * sw / dw, x1 = (x + 1) * sw / dw, y0 = y * sh / dh, y1 = (y + 1) * sh / dh;
                for (int c = 0; c < 4; c++)
                {
                    int s = 0, n = 0;
                    for (int yy = y0; yy < y1; yy++)
                        for (int xx = x0; xx < x1; xx++, n++)
                            s += src[(yy * sw + xx) * 4 + c];
                    dst[(y * dw + x) * 4 + c] = (byte)((s + n / 2) / n);
                }
            }
        return dst;
    }

    [Theory]
    [InlineData(1280, 720, 640, 360)] // halved: the vector path
    [InlineData(18, 6, 9, 3)] // halved, an odd width left for the last pixel
    [InlineData(1280, 720, 500, 281)] // blocks of two and three
    [InlineData(7, 5, 7, 2)] // one axis only
    [InlineData(33, 17, 1, 1)] // everything into one pixel
    public void Each_pixel_is_the_rounded_mean_of_the_pixels_it_covers(int sw, int sh, int dw, int dh)
    {
        var src = new byte[sw * sh * 4];
        new Random(sw * 31 + dw).NextBytes(src);
        var dst = new byte[dw * dh * 4];
        PictureShrink.Run(src, sw, sh, dst, dw, dh, new int[sw * 4]);
        Assert.Equal(Expected(src, sw, sh, dw, dh), dst);
    }

    [Theory]
    [InlineData(10, 10, 11, 5)]
    [InlineData(10, 10, 0, 5)]
    public void A_target_outside_the_source_is_refused(int sw, int sh, int dw, int dh) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PictureShrink.Run(new byte[sw * sh * 4], sw, sh, new byte[Math.Max(1, dw * dh * 4)], dw, dh, new int[sw * 4]));
}

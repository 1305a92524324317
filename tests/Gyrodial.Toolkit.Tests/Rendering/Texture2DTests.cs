/*
 * Checks Texture2D as a pixel store and as an encoder and decoder of PNG and JPEG. The tests need
 * no engine. Quadrants supplies a small known picture, which is either sent through a round trip
 * or used to show that a failed load changes nothing.
 */
namespace Gyrodial.Toolkit.Tests.Rendering;

public sealed class Texture2DTests
{
    /// <summary>
    /// Width and height differ and the four corners are distinct, so swapped axes or a flipped row
    /// would show. Alpha covers 255, 128 and 0.
    /// </summary>
    static Texture2D Quadrants()
    {
        var t = new Texture2D(4, 2);
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.SetPixel(3, 0, new Color32(0, 255, 0, 128));
        t.SetPixel(0, 1, new Color32(0, 0, 255, 0));
        t.SetPixel(3, 1, new Color32(10, 20, 30, 255));
        t.Apply();
        return t;
    }

    [Fact]
    public void PngRoundTripKeepsEveryPixelAndItsAlpha()
    {
        var t = Quadrants();
        var back = Texture2D.Decode(t.EncodeToPng(), out var error);
        Assert.NotNull(back);
        Assert.Equal("", error);
        Assert.Equal((4, 2), (back!.Width, back.Height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void JpegDecodesNearTheOriginal()
    {
        var t = new Texture2D(16, 16);
        t.Fill(new Color32(200, 100, 50, 255));
        // JPEG is lossy, hence the margin of 10 around 200 and 100. It stores no alpha, so
        // decoding must give 255.
        var back = Texture2D.Decode(t.EncodeToJpg(95), out _)!;
        var p = back.GetPixel(8, 8);
        Assert.InRange(p.R, 190, 210);
        Assert.InRange(p.G, 90, 110);
        Assert.Equal(255, p.A);
    }

    public static TheoryData<byte[]> NotPictures => new()
    {
        Array.Empty<byte>(),
        "hello, not a picture"u8.ToArray(),
        // A PNG signature followed by nothing useful.
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 },
        new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void BytesThatAreNoPictureLeaveThePictureAlone(byte[] data)
    {
        var t = Quadrants();
        int version = t.Version;
        Assert.False(t.LoadImage(data, out var error));
        Assert.NotEqual("", error);
        Assert.Equal((4, 2), (t.Width, t.Height));
        Assert.Equal(version, t.Version);
    }

    [Fact]
    public void PixelsOutsideThePictureAreIgnored()
    {
        var t = new Texture2D(2, 2);
        // In a picture 2 wide, an unchecked x of 2 in row 0 would land on pixel (0, 1).
        t.SetPixel(-1, 0, new Color32(1, 2, 3, 4));
        t.SetPixel(2, 0, new Color32(1, 2, 3, 4));
        Assert.Equal(default, t.GetPixel(5, 5));
        Assert.All(t.GetPixels32(), p => Assert.Equal(default, p));
    }
}

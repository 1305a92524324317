namespace Gyrodial.Render.Tests;

/// <summary>An opaque picture drawn untinted takes the rasteriser's faster path and must draw exactly what blending draws.</summary>
[Collection(WindowCollection.Name)]
public sealed class OpaquePictureRenderTests
{
    readonly WindowFixture window;

    public OpaquePictureRenderTests(WindowFixture window) => this.window = window;

    static Quad Box(float x0, float y0, float x1, float y1) =>
        new() { P0 = new(x0, y0), P1 = new(x1, y0), P2 = new(x1, y1), P3 = new(x0, y1), Uv1 = new(1, 0), Uv2 = new(1, 1), Uv3 = new(0, 1) };

    /// <summary>The scene: a backdrop, the picture scaled and then 1:1, a translucent bar over both.</summary>
    static byte[] Draw(bool opaque, bool smooth)
    {
        var device = Graphics.Device;
        var picture = new Texture2D(160, 120) { Opaque = opaque, Smooth = smooth, Mipmaps = false };
        var random = new Random(7);
        for (int y = 0; y < 120; y++)
            for (int x = 0; x < 160; x++)
                picture.SetPixel(x, y, new Color32((byte)(x * 255 / 159), (byte)random.Next(256), (byte)(y * 2), 255));
        picture.Apply();
        var target = new RenderTexture(400, 400);
        device.BeginTarget(target);
        device.Clear(new Color(0.2f, 0.4f, 0.3f, 1));
        device.DrawQuad(picture, Box(10, 10, 330.5f, 250.5f), Color.White);
        device.DrawQuad(picture, Box(0, 260, 160, 380), Color.White);
        device.DrawQuad(picture, Box(170, 260, 330, 380), Color.White); // too small for the path: drawn as before
        device.DrawQuad(null, Box(0, 200, 400, 300), new Color(0.1f, 0.1f, 0.1f, 0.6f));
        device.EndTarget();
        var read = Pixels.Read(target);
        var pixels = read.RawPixels.ToArray();
        foreach (var t in new Texture[] { picture, target, read }) t.Destroy();
        return pixels;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_opaque_picture_draws_the_same_pixels_without_blending(bool smooth)
    {
        var engine = window.NewWorld();
        var blended = Draw(opaque: false, smooth);
        var fast = Draw(opaque: true, smooth);
        Assert.True(blended.AsSpan().SequenceEqual(fast), "the pictures differ");
        // The scene is not empty: the picture's gradient shows.
        Assert.NotEqual(blended[(300 * 400 + 20) * 4], blended[(300 * 400 + 150) * 4]);
        engine.Step();
    }
}

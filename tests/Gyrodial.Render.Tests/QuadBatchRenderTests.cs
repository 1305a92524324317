namespace Gyrodial.Render.Tests;

/// <summary>
/// Quads in a row with one texture share a draw; whatever touches the batch between two of them
/// (a scissor, another target, a read-back) must not leave the second drawn with another texture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuadBatchRenderTests
{
    static readonly Color32 Red = new(220, 30, 30, 255), Blue = new(30, 30, 220, 255), Clear = new(0, 0, 0, 255);
    readonly WindowFixture window;

    public QuadBatchRenderTests(WindowFixture window) => this.window = window;

    static Quad Box(float x0, float y0, float x1, float y1) =>
        new() { P0 = new(x0, y0), P1 = new(x1, y0), P2 = new(x1, y1), P3 = new(x0, y1), Uv1 = new(1, 0), Uv2 = new(1, 1), Uv3 = new(0, 1) };

    [Theory]
    [InlineData("clip")]      // a turned quad across a clip sets the scissor, and leaving the clip clears it
    [InlineData("target")]    // a nested target drawn and left
    [InlineData("readback")]  // the target read back while it is drawn into
    public void SecondQuadKeepsItsTexture(string between)
    {
        var engine = window.NewWorld();
        var device = Graphics.Device;
        var red = new Texture2D(4, 4) { Smooth = false };
        red.Fill(Red);
        red.Apply();
        var target = new RenderTexture(64, 32);
        var other = new RenderTexture(16, 16);
        var scratch = new Texture2D(16, 16);
        device.BeginTarget(target);
        device.Clear(Color.Black);
        device.DrawQuad(red, Box(0, 8, 16, 24), Color.White);
        switch (between)
        {
            case "clip":
                device.PushClip(new Rect(24, 8, 8, 16));
                var turned = new Quad { P0 = new(28, 4), P1 = new(36, 16), P2 = new(28, 28), P3 = new(20, 16), Uv1 = new(1, 0), Uv2 = new(1, 1), Uv3 = new(0, 1) };
                device.DrawQuad(red, turned, Color.White);
                device.PopClip();
                break;
            case "target":
                device.BeginTarget(other);
                device.Clear(Color.Black);
                device.DrawQuad(null, Box(0, 0, 16, 16), new Color(Blue.R / 255f, Blue.G / 255f, Blue.B / 255f, 1));
                device.EndTarget();
                break;
            case "readback":
                var previous = RenderTexture.Active;
                RenderTexture.Active = target;
                scratch.ReadPixels(new Rect(0, 0, 16, 16), 0, 0);
                RenderTexture.Active = previous;
                break;
        }
        device.DrawQuad(red, Box(40, 8, 56, 24), Color.White);
        device.EndTarget();

        var picture = Pixels.Read(target);
        Pixels.AssertNear(Red, picture.GetPixel(8, 16), "first quad");
        Pixels.AssertNear(Red, picture.GetPixel(48, 16), "second quad");
        Pixels.AssertNear(Clear, picture.GetPixel(60, 2), "outside the quads");
        foreach (var t in new Texture[] { red, target, other, scratch, picture }) t.Destroy();
        engine.Step();
    }
}

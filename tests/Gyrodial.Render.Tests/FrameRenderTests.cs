/*
 * Builds small scenes in a window that the test collection shares and judges them by values read
 * back: clear counts, alpha and single pixels. Each test asks the fixture for a new world first,
 * then builds its scene from the static helpers or draws straight through the graphics device.
 * Window content is read from a screenshot after the engine has stepped. Target content is read
 * with ReadPixels, which takes its source from RenderTexture.Active, so the tests set that, read,
 * and put the previous target back.
 */
namespace Gyrodial.Render.Tests;

/// <summary>What a window frame costs and keeps: one clear, multisampled 3D edges on request, read-backs.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameRenderTests
{
    static readonly Color32 Backdrop = new(40, 38, 33, 255), White = new(255, 255, 255, 255);
    readonly WindowFixture window;

    public FrameRenderTests(WindowFixture window) => this.window = window;

    static SceneObject Canvas(bool backdrop)
    {
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        if (backdrop)
        {
            var bg = RectTransform.Create("bg", root);
            bg.Stretch();
            bg.SceneObject.AddComponent<Image>().Color = Backdrop;
        }
        return root;
    }

    /// <summary>A white square turned 30° about the view axis, drawn unlit into a target by a camera.</summary>
    static Camera3D Square(int size, RenderTexture? target)
    {
        var quad = new SceneObject("Square");
        var t = quad.AddComponent<Transform3D>();
        t.LocalEulerAngles = new Vector3(-90, 0, 30);
        var r = quad.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Disc(0.5f, 0.01f, 4);
        // Unlit white keeps the colour independent of any light, so the tests can expect plain
        // white inside the square.
        r.Materials = [new Material(Color.White) { Lit = false }, new Material(Color.White) { Lit = false }];
        var cam = new SceneObject("Camera").AddComponent<Camera3D>();
        cam.FieldOfView = 40;
        // From 2.5 units away a 40° view spans 2 × 2.5 × tan 20° ≈ 1.82 units, or about 110 pixels
        // per unit in a 200-pixel target; the pixel thresholds below depend on this distance and
        // angle.
        cam.Transform.LocalPosition = new Vector3(0, 0, -2.5f);
        cam.TargetTexture = target;
        // With a target the camera waits for an explicit Render call; a test that wants it drawn
        // by the engine's frames has to switch this on itself.
        cam.RenderEveryFrame = target == null;
        return cam;
    }

    [Theory]
    [InlineData("nothing drawn", false, false)]
    [InlineData("an opaque backdrop", true, false)]
    [InlineData("a 3D camera into its target under an opaque backdrop", true, true)]
    public void EachFrameClearsTheWindowOnce(string scene, bool backdrop, bool camera)
    {
        var engine = window.NewWorld();
        var root = Canvas(backdrop);
        if (camera)
        {
            var target = new RenderTexture(200, 200);
            var cam = Square(200, target);
            cam.RenderEveryFrame = true;
            var shown = RectTransform.Create("shown", root);
            shown.SizeDelta = new Vector2(200, 200);
            shown.SceneObject.AddComponent<RawImage>().Texture = target;
        }
        engine.Step(2);
        // The counter keeps running across frames and tests, so only its growth counts. It is read
        // after two frames, which leaves the scene's start-up out of the measurement.
        long before = window.Backend.WindowClears;
        engine.Step(5);
        Assert.True(window.Backend.WindowClears - before == 5, $"{scene}: {window.Backend.WindowClears - before} clears in 5 frames");
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        // Without a backdrop the corner must be opaque black, which shows what the clear itself
        // leaves behind.
        Pixels.AssertNear(backdrop ? Backdrop : new Color32(0, 0, 0, 255), Pixels.AtUi(shot, 20, 20), $"{scene}: the corner");
        if (camera) Pixels.AssertNear(White, Pixels.AtUi(shot, 320, 480), $"{scene}: the square in the middle");
        shot.Destroy();
    }

    /// <summary>
    /// Alpha serves as the measure of coverage: 0 outside the square, 255 inside, and a value
    /// between them where only some of a pixel's samples were hit.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void ThreeDEdgesAreSmoothWithMultisamplingAndHardWithout(int samples)
    {
        window.NewWorld();
        int before = window.Backend.Samples;
        try
        {
            window.Backend.Samples = samples;
            // Reading the setting back stops the test here if the sample count was not taken,
            // before the edge counts could mislead.
            Assert.Equal(samples, window.Backend.Samples);
            var target = new RenderTexture(200, 200);
            Square(200, target).Render();
            var previous = RenderTexture.Active;
            RenderTexture.Active = target;
            var shot = new Texture2D(200, 200);
            shot.ReadPixels(new Rect(0, 0, 200, 200), 0, 0);
            RenderTexture.Active = previous;
            int covered = 0, partly = 0;
            for (int y = 0; y < 200; y++)
                for (int x = 0; x < 200; x++)
                {
                    byte a = shot.GetPixel(x, y).A;
                    if (a == 255) covered++;
                    else if (a > 0) partly++;
                }
            Assert.True(covered > 5000, $"the square covers {covered} pixels");
            // The turned square's edges cross pixels: with samples they are partly covered, without they are not.
            if (samples == 0) Assert.Equal(0, partly);
            else Assert.True(partly > 100, $"{partly} partly covered edge pixels");
            shot.Destroy();
            target.Destroy();
        }
        finally
        {
            // The backend belongs to the shared window, so the old sample count must return even
            // when an assertion fails, or later tests would render with this one's.
            window.Backend.Samples = before;
        }
    }

    /// <summary>A target of four colour bands, top to bottom: red, green, blue, white; read at a source rectangle into a picture at (dx, dy).</summary>
    [Theory]
    [InlineData(0, 0, 64, 64, 0, 0)]      // whole, the one-read path
    [InlineData(10, 20, 30, 24, 5, 7)]    // part of it, into the middle of the picture
    [InlineData(50, -8, 30, 30, 0, 0)]    // hanging over the target's edges
    public void ReadPixelsCopiesTheRectangleUprightAndNothingElse(int sx, int sy, int sw, int sh, int dx, int dy)
    {
        var engine = window.NewWorld();
        var bands = new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), White };
        var target = new RenderTexture(64, 64);
        var device = Graphics.Device;
        device.BeginTarget(target);
        device.Clear(Color.Clear);
        for (int b = 0; b < 4; b++)
        {
            // Band b fills rows 16b to 16b + 16, so the four bands cover all 64 rows and row / 16
            // gives the band again.
            float y0 = b * 16, y1 = y0 + 16;
            device.DrawQuad(null, new Quad { P0 = new(0, y0), P1 = new(64, y0), P2 = new(64, y1), P3 = new(0, y1) }, bands[b]);
        }
        device.EndTarget();

        // The marker matches neither a band nor the cleared target, so a pixel written by mistake
        // shows up whichever of these it came from.
        var marker = new Color32(9, 9, 9, 9);
        var picture = new Texture2D(64, 64);
        picture.Fill(marker);
        var previous = RenderTexture.Active;
        RenderTexture.Active = target;
        picture.ReadPixels(new Rect(sx, sy, sw, sh), dx, dy);
        RenderTexture.Active = previous;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Maps a picture pixel back to its source. In the second case picture (5, 7) comes
                // from target (10, 20), which is green. In the third, row 8 reads target row 0,
                // while rows 0 to 7 would read negative rows and must keep the marker.
                int tx = sx + x - dx, ty = sy + y - dy;
                bool copied = x >= dx && y >= dy && x < dx + sw && y < dy + sh && tx is >= 0 and < 64 && ty is >= 0 and < 64;
                var expected = copied ? bands[ty / 16] : marker;
                Assert.True(expected.Equals(picture.GetPixel(x, y)), $"({x}, {y}): expected {expected}, got {picture.GetPixel(x, y)}");
            }
        picture.Destroy();
        target.Destroy();
        engine.Step();
    }
}

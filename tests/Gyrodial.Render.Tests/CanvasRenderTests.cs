/*
 * Draws small canvases in the real window and compares chosen pixels, or the whole picture, with
 * values worked out from the layout. Canvas builds a paper-coloured root and Box hangs coloured
 * rectangles on it, with positions measured from the parent's centre and y pointing up. Each test
 * asks the shared window for a new world before building anything, steps the engine so that the
 * scene is drawn, and then reads the result back from a screenshot or a render texture.
 */
namespace Gyrodial.Render.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so no other test in it replaces the
/// world or the window's contents between a step and its capture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasRenderTests
{
    static readonly Color32 Red = new(220, 30, 30, 255), Blue = new(30, 40, 220, 255), Paper = new(240, 230, 210, 255);
    readonly WindowFixture window;

    public CanvasRenderTests(WindowFixture window) => this.window = window;

    static Image Box(SceneObject parent, Vector2 pos, Vector2 size, Color color)
    {
        var rt = RectTransform.Create("box", parent);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// The background is created before the caller's boxes, so they are drawn over it, and a pixel
    /// no box covers reads as Paper.
    /// </summary>
    static SceneObject Canvas()
    {
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        var bg = RectTransform.Create("bg", root);
        bg.Stretch();
        bg.SceneObject.AddComponent<Image>().Color = Paper;
        return root;
    }

    /// <summary>
    /// Each sample point is chosen so that it would have another colour if the turn, scale, fade or
    /// clip were not applied.
    /// </summary>
    [Fact]
    public void TurnedScaledFadedAndClippedElementsLandWhereTheyShould()
    {
        var engine = window.NewWorld();
        var root = Canvas();
        // A bar turned by 90° stands upright; scaled by 2 it is twice as long.
        var bar = Box(root, new Vector2(-200, 200), new Vector2(100, 10), Red);
        // The bar is centred at (120, 680). Scaling makes it 200 long, so upright it spans y 580
        // to 780; unscaled it would end at 730, short of the sample at 770.
        bar.RectTransform!.RotationZ = 90;
        bar.RectTransform.LocalScale = new Vector3(2, 1, 1);
        // A half-transparent blue square over paper.
        var faded = Box(root, new Vector2(0, 200), new Vector2(60, 60), Blue);
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // A clip frame: only its inside shows the large child.
        var frame = Box(root, new Vector2(200, -200), new Vector2(100, 100), Paper);
        frame.SceneObject.AddComponent<RectMask>();
        Box(frame.SceneObject, Vector2.Zero, new Vector2(300, 300), Blue);

        engine.Step(2);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal(640, shot.Width);
        Assert.Equal(960, shot.Height);
        // Centre of the window is (320, 480) in UI pixels here (scale 1).
        Pixels.AssertNear(Red, Pixels.AtUi(shot, 120, 680 + 90), "upper end of the upright bar");
        // Unturned, the scaled bar would span x 20 to 220 and cover this point at x 150.
        Pixels.AssertNear(Paper, Pixels.AtUi(shot, 120 + 30, 680), "beside the upright bar");
        // Alpha 0.5 gives the mean of each channel: red (30 + 240) / 2 = 135, green 135, blue 215.
        var mixed = new Color32((byte)((Blue.R + Paper.R) / 2), (byte)((Blue.G + Paper.G) / 2), (byte)((Blue.B + Paper.B) / 2), 255);
        Pixels.AssertNear(mixed, Pixels.AtUi(shot, 320, 680), "half-transparent square");
        Pixels.AssertNear(Blue, Pixels.AtUi(shot, 520 + 45, 280 - 45), "inside the clip frame");
        // The frame ends 50 from its centre, but its child reaches 150, so without the clip this
        // point would be blue.
        Pixels.AssertNear(Paper, Pixels.AtUi(shot, 520 + 60, 280), "outside the clip frame");
    }

    [Fact]
    public void CameraRendersOnlyItsLayerIntoATargetOnce()
    {
        var engine = window.NewWorld();
        LayerMask.Define(8, "Capture");
        var root = Canvas();
        var cam = new SceneObject("camera").AddComponent<UICamera>();
        root.GetComponent<Canvas>()!.WorldCamera = cam;
        var model = Box(root, Vector2.Zero, new Vector2(200, 200), Red);
        Box(model.SceneObject, new Vector2(50, 50), new Vector2(100, 100), Blue);
        // The layer is set after the child box is added, because the recursive call can only reach
        // children that already exist.
        LayerMask.SetLayerRecursively(model.SceneObject, 8);
        engine.Step();

        // The model's own size becomes the layout size: the target shows it edge to edge.
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = new Vector2(200, 200);
        // The mask has one bit per layer, so 1 << 8 selects layer 8 alone and leaves out the
        // background.
        cam.CullingMask = 1 << 8;
        var rt = new RenderTexture(200, 200);
        cam.TargetTexture = rt;
        cam.Render();
        RenderTexture.Active = rt;
        var pic = new Texture2D(200, 200);
        pic.ReadPixels(new Rect(0, 0, 200, 200), 0, 0);
        // The target, culling mask and reference size go back to the window's values here, since
        // the last two assertions look at the whole canvas drawn at 640 × 960.
        RenderTexture.Active = null;
        cam.TargetTexture = null;
        cam.CullingMask = LayerMask.Everything;
        scaler.ReferenceResolution = new Vector2(640, 960);
        rt.Destroy();

        // GetPixel counts rows from the top, so row 190 is near the bottom. The child covers x and
        // y 100 to 200 measured upwards, which is rows 0 to 99, and so includes (150, 50).
        Pixels.AssertNear(Red, pic.GetPixel(10, 190), "model, lower left");
        Pixels.AssertNear(Blue, pic.GetPixel(150, 50), "child, upper right");
        var png = Texture2D.Decode(pic.EncodeToPng(), out _)!;
        Assert.Equal(200, png.Width);

        // The window still shows the whole canvas afterwards.
        engine.Step(2);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Pixels.AssertNear(Paper, Pixels.AtUi(shot, 20, 20), "paper background in the window");
        // The model spans x 220 to 420 and y 380 to 580 in the window; (240, 400) is in its lower
        // left, clear of the blue child.
        Pixels.AssertNear(Red, Pixels.AtUi(shot, 320 - 80, 480 - 80), "model in the window");
    }

    /// <summary>
    /// Draws the same scene twice, without and with the outer clip. The unclipped picture supplies
    /// the expected pixels inside the box, and plain Paper is expected outside it.
    /// </summary>
    [Fact]
    public void AClipShowsExactlyTheUnclippedPixelsInsideItsBoxAndNothingOutside()
    {
        // Plain upright rectangles across the clip's edges are cut to it without the scissor, turned
        // and textured ones with it; drawn in between, each must leave the same pixels as no clip.
        (Texture2D shot, Rect box) Draw(bool masked)
        {
            var engine = window.NewWorld();
            var root = Canvas();
            var frame = RectTransform.Create("frame", root);
            // Fractional position and size put the clip's edges between whole pixels, where
            // rounding differences would show.
            frame.AnchoredPosition = new Vector2(40.3f, -60.7f);
            frame.SizeDelta = new Vector2(201.4f, 150.2f);
            if (masked) frame.SceneObject.AddComponent<RectMask>();
            Box(frame.SceneObject, Vector2.Zero, new Vector2(400, 40.5f), Red);
            var turned = Box(frame.SceneObject, new Vector2(-50, 20), new Vector2(300, 12), Blue);
            turned.RectTransform!.RotationZ = 30;
            // Translucent boxes make the drawing order visible, and a box blended twice would
            // change the colour too.
            Box(frame.SceneObject, new Vector2(30.25f, 10), new Vector2(60, 300), new Color(0.1f, 0.2f, 0.9f, 0.5f));
            var rounded = Box(frame.SceneObject, new Vector2(-95.5f, -60), new Vector2(80, 80), new Color(0.9f, 0.6f, 0.1f, 0.8f));
            rounded.Sprite = Shapes.RoundedRect(12);
            rounded.Type = Image.ImageType.Sliced;
            // A clip inside (in both pictures), its scissor set for a turned square; what follows is cut by the outer one only.
            var inner = RectTransform.Create("inner", frame.SceneObject);
            inner.AnchoredPosition = new Vector2(-40.5f, 30.2f);
            inner.SizeDelta = new Vector2(50.3f, 40.6f);
            inner.SceneObject.AddComponent<RectMask>();
            Box(inner.SceneObject, Vector2.Zero, new Vector2(60, 60), Blue).RectTransform!.RotationZ = 45;
            Box(frame.SceneObject, new Vector2(80.6f, -30.1f), new Vector2(100, 100), new Color(0.1f, 0.7f, 0.2f, 0.6f));
            Box(frame.SceneObject, new Vector2(-40, 30), new Vector2(90, 20), new Color(0.8f, 0.1f, 0.5f, 0.7f));
            // Wholly outside: nothing of it may show.
            Box(frame.SceneObject, new Vector2(0, 200), new Vector2(50, 50), Red);
            engine.Step(2);
            var b = frame.WorldBounds;
            return (ScreenCapture.CaptureScreenshotAsTexture(), b);
        }

        var (plain, _) = Draw(masked: false);
        var (clipped, world) = Draw(masked: true);
        // The clip in window pixels (rows from the top), widened to whole pixels as the scissor is.
        int x0 = (int)MathF.Floor(world.XMin), x1 = (int)MathF.Ceiling(world.XMax);
        // Bounds count y upwards and pixels count rows downwards, so the top edge gives the first
        // row. The frame spans y 344.2 to 494.4, so y0 = floor(465.6) = 465 and y1 =
        // ceiling(615.8) = 616, with y1 itself excluded.
        int y0 = (int)MathF.Floor(clipped.Height - world.YMax), y1 = (int)MathF.Ceiling(clipped.Height - world.YMin);
        int wrong = 0;
        string first = "";
        for (int y = 0; y < clipped.Height; y++)
            for (int x = 0; x < clipped.Width; x++)
            {
                bool inside = x >= x0 && x < x1 && y >= y0 && y < y1;
                var want = inside ? plain.GetPixel(x, y) : Paper;
                var got = clipped.GetPixel(x, y);
                // The comparison has no tolerance, so a difference of one colour step counts as
                // wrong. Only the first mismatch is described, while the rest are counted.
                if (got.Equals(want)) continue;
                if (wrong++ == 0) first = $"({x}, {y}) {(inside ? "inside" : "outside")}: expected {want}, got {got}";
            }
        Assert.True(wrong == 0, $"{wrong} pixels differ, first {first}");
    }
}

namespace Gyrodial.Render.Tests;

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

    [Fact]
    public void TurnedScaledFadedAndClippedElementsLandWhereTheyShould()
    {
        var engine = window.NewWorld();
        var root = Canvas();
        // A bar turned by 90° stands upright; scaled by 2 it is twice as long.
        var bar = Box(root, new Vector2(-200, 200), new Vector2(100, 10), Red);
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
        Pixels.AssertNear(Paper, Pixels.AtUi(shot, 120 + 30, 680), "beside the upright bar");
        var mixed = new Color32((byte)((Blue.R + Paper.R) / 2), (byte)((Blue.G + Paper.G) / 2), (byte)((Blue.B + Paper.B) / 2), 255);
        Pixels.AssertNear(mixed, Pixels.AtUi(shot, 320, 680), "half-transparent square");
        Pixels.AssertNear(Blue, Pixels.AtUi(shot, 520 + 45, 280 - 45), "inside the clip frame");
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
        LayerMask.SetLayerRecursively(model.SceneObject, 8);
        engine.Step();

        // The model's own size becomes the layout size: the target shows it edge to edge.
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = new Vector2(200, 200);
        cam.CullingMask = 1 << 8;
        var rt = new RenderTexture(200, 200);
        cam.TargetTexture = rt;
        cam.Render();
        RenderTexture.Active = rt;
        var pic = new Texture2D(200, 200);
        pic.ReadPixels(new Rect(0, 0, 200, 200), 0, 0);
        RenderTexture.Active = null;
        cam.TargetTexture = null;
        cam.CullingMask = LayerMask.Everything;
        scaler.ReferenceResolution = new Vector2(640, 960);
        rt.Destroy();

        Pixels.AssertNear(Red, pic.GetPixel(10, 190), "model, lower left");
        Pixels.AssertNear(Blue, pic.GetPixel(150, 50), "child, upper right");
        var png = Texture2D.Decode(pic.EncodeToPng(), out _)!;
        Assert.Equal(200, png.Width);

        // The window still shows the whole canvas afterwards.
        engine.Step(2);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Pixels.AssertNear(Paper, Pixels.AtUi(shot, 20, 20), "paper background in the window");
        Pixels.AssertNear(Red, Pixels.AtUi(shot, 320 - 80, 480 - 80), "model in the window");
    }
}

using Gyrodial.Desktop;
using Gyrodial.TestSupport;
using GyrodialApp;

namespace Gyrodial.Render.Tests;

/// <summary>A dropped picture behind the flat face and the 3D disc, and the screenshot saved from it.</summary>
[Collection(WindowCollection.Name)]
public sealed class CameraBackgroundRenderTests : IDisposable
{
    static readonly Color32 TopLeft = new(230, 40, 200, 255), TopRight = new(30, 200, 220, 255),
        BottomLeft = new(250, 200, 20, 255), BottomRight = new(60, 90, 240, 255);

    readonly string root = Path.Combine(Path.GetTempPath(), "gyrodial-render-cam-" + Guid.NewGuid().ToString("N"));
    readonly string pictures;
    readonly string oldPlatform = Application.Platform;

    public CameraBackgroundRenderTests(WindowFixture window)
    {
        window.NewWorld();
        pictures = Path.Combine(root, "Pictures");
        Directory.CreateDirectory(root);
        AppPaths.Configure("Tarnwick", "GyrodialRender", Path.Combine(root, "data"));
        Application.Platform = "Android";
        AppWorld.Reset();
        WebCamTexture.UseRealCameras = false;
        WebCamTexture.ClearAddedSources();
        PlatformUtils.Host = new DesktopHost(Path.Combine(root, "data"), "zh_CN", new MediaStore(pictures));
    }

    public void Dispose()
    {
        WebCamTexture.ClearAddedSources();
        WebCamTexture.UseRealCameras = true;
        PlatformUtils.Host = null;
        AppWorld.Reset();
        Application.Platform = oldPlatform;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A portrait plan in four coloured quarters, the window's shape, so it fills the window.</summary>
    string Plan()
    {
        var t = new Texture2D(320, 480);
        for (int y = 0; y < 480; y++)
            for (int x = 0; x < 320; x++)
                t.SetPixel(x, y, y < 240 ? (x < 160 ? TopLeft : TopRight) : (x < 160 ? BottomLeft : BottomRight));
        string path = Path.Combine(root, "plan.png");
        File.WriteAllBytes(path, t.EncodeToPng());
        return path;
    }

    static void Near(Color32 expected, Color32 actual, string where) =>
        Assert.True(Pixels.Near(expected, actual, 24), $"{where}: expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DroppedPlanIsBehindTheFaceAndTheSavedShotHasNoBar(bool disc)
    {
        var (_, screen) = CompassRig.Build(disc);

        Input.InjectDroppedFiles(Plan());
        // The picture is read off the UI thread; frames go on meanwhile.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        do
        {
            Engine.Current.Step();
        } while (!screen.webCam!.IsPlaying() && DateTime.UtcNow < deadline);
        Engine.Current.Step(3);
        Assert.True(screen.webCam!.IsPlaying());

        // On screen: the plan's quarters around the face, the face in the middle, the bar at the bottom.
        var window = ScreenCapture.CaptureScreenshotAsTexture();
        Near(TopLeft, window.GetPixel(16, 200), "window top-left");
        Near(TopRight, window.GetPixel(624, 200), "window top-right");
        // (Above the flat face's plan bar, which sits over the plan just above the control bar.)
        Near(BottomLeft, window.GetPixel(16, 720), "window bottom-left");
        Near(BottomRight, window.GetPixel(624, 720), "window bottom-right");
        Assert.False(Pixels.Near(BottomLeft, window.GetPixel(16, 930), 24), "the bar darkens the plan under it");
        Assert.False(Pixels.Near(TopLeft, window.GetPixel(300, 460), 60), "the face covers the plan's centre");

        // The window reads the real pointer over injected moves, so the button's handler is called here;
        // the headless tests click the button itself.
        screen.OnButtonShot();
        Engine.Current.Step(8);

        var saved = Directory.GetFiles(Path.Combine(pictures, "Tarnwick", GApp.APP_NAME), "*.png");
        var file = Assert.Single(saved);
        var shot = Texture2D.Decode(File.ReadAllBytes(file), out var error);
        Assert.True(shot != null, error);
        if (!disc)
        {
            // Over a plan the flat face saves the plan itself, at its own size, with the face drawn on it.
            Assert.Matches(@"平面图\d\d年\d\d月\d\d日\d\d点\d\d分\d\d秒\.png$", file);
            Assert.Equal((320, 480), (shot!.Width, shot.Height));
            Near(TopLeft, shot.GetPixel(6, 6), "plan top-left");
            Near(TopRight, shot.GetPixel(314, 6), "plan top-right");
            Near(BottomLeft, shot.GetPixel(6, 400), "plan bottom-left");
            Assert.False(Pixels.Near(TopLeft, shot.GetPixel(150, 230), 60), "the face is on the plan");
            Assert.True(File.Exists(Path.ChangeExtension(file, ".json")), "the plan's facts lie beside it");
            Assert.True(screen.panelBarEx!.ActiveSelf);
            return;
        }
        Assert.Matches(@"截图\d\d年\d\d月\d\d日\d\d点\d\d分\d\d秒\.png$", file);
        Assert.Equal((640, 960), (shot!.Width, shot.Height));
        Near(TopLeft, shot.GetPixel(16, 200), "shot top-left");
        Near(BottomRight, shot.GetPixel(624, 780), "shot bottom-right");
        // Where the bar and its buttons were, the plan shows through untouched.
        Near(BottomLeft, shot.GetPixel(16, 930), "shot under the bar");
        Near(BottomLeft, shot.GetPixel(80, 900), "shot under the lock button");
        Near(BottomRight, shot.GetPixel(560, 900), "shot under the shot button");
        Assert.False(Pixels.Near(TopLeft, shot.GetPixel(300, 460), 60), "the face is in the shot");
        Assert.True(screen.panelBarEx!.ActiveSelf);
    }
}

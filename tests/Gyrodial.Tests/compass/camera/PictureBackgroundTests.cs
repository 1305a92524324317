/*
 * Drops files onto the compass screen, or names a startup picture, and checks what becomes the
 * background. Pictures are read off the UI thread, so a test injects the file, calls
 * StepUntilLoaded and only then looks at the camera view, the tips and the device list. A usable
 * picture joins the devices and switches the face to manual; a refused file leaves both as they
 * were and only tips.
 */
using System.Buffers.Binary;

namespace Gyrodial.Tests.compass.camera;

public sealed class PictureBackgroundTests : CameraTest
{
    /// <summary>Steps frames until the dropped pictures are read (they are read off the UI thread), then two more.</summary>
    void StepUntilLoaded()
    {
        var pictures = Engine.Current.Roots.Select(r => r.GetComponentInChildren<PictureBackground>()).First(p => p != null)!;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // This first step takes in the injected drop. Without it IsLoading could still be false
        // and the loop would end before reading began.
        Engine.Current.Step();
        while (pictures.IsLoading && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            Engine.Current.Step();
        }
        Assert.False(pictures.IsLoading, "the dropped pictures were not read within 30 s");
        Engine.Current.Step(2);
    }

    /// <summary>
    /// Writes a real PNG of one colour into the test's data folder, whatever extension the name
    /// has, and returns its full path.
    /// </summary>
    string Picture(string name, int w = 40, int h = 30)
    {
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, new Color32(200, 120, 40, 255));
        string path = Path.Combine(DataDir, name);
        File.WriteAllBytes(path, tex.EncodeToPng());
        return path;
    }

    [Fact]
    public void DroppedPictureBecomesTheBackgroundAtOnceAndTheFaceGoesManual()
    {
        WebCamTexture.AddTestPattern("Webcam", 64, 48, manualFrames: true);
        Open(auto: true);
        Input.InjectDroppedFiles(Picture("plan.png", 400, 100));
        StepUntilLoaded();

        Assert.True(cam.IsPlaying());
        Assert.Equal("plan.png", cam.camTexture!.DeviceName);
        Assert.Equal(["背景：plan.png（已切换为手动转盘）"], Tips());
        Assert.False(compass.OptAuto.Get());
        // Letterboxed like a camera: 4 : 1 inside the screen's rectangle.
        var size = cam.rawImage!.RectTransform!.SizeDelta;
        var rect = cam.RectTransform!.Rect.Size;
        Assert.Equal(rect.X, size.X, 1);
        Assert.Equal(rect.X / 4, size.Y, 1);
        // Listed beside the real cameras from now on.
        Assert.Equal(["Webcam", "plan.png"], WebCamTexture.Devices.Select(d => d.Name));
    }

    /// <summary>
    /// Both files hold the same text, so the name decides the tip: .txt is turned away as a wrong
    /// kind, while .png is accepted by name and then fails to open.
    /// </summary>
    [Theory]
    [InlineData("notes.txt", "只能用PNG或JPEG图片作背景：notes.txt")]
    [InlineData("broken.png", "无法打开图片：broken.png")]
    public void DroppedFileThatIsNoPictureOnlyTips(string name, string tip)
    {
        string path = Path.Combine(DataDir, name);
        File.WriteAllText(path, "not a picture");
        Open();
        Input.InjectDroppedFiles(path);
        StepUntilLoaded();
        Assert.Contains(tip, Tips());
        Assert.False(cam.IsPlaying());
        Assert.Empty(WebCamTexture.Devices);
    }

    [Fact]
    public void StartupPictureIsShownWhenTheScreenOpens()
    {
        var name = WebCamTexture.AddPictureSource(Picture("house.jpg.png"), out _);
        // Has to be set before Open, which uses it up: the last assertion finds it null again.
        PictureBackground.StartupDevice = name;
        Open();
        Assert.True(cam.IsPlaying());
        Assert.Equal("house.jpg.png", cam.camTexture!.DeviceName);
        Assert.True(cam.rawImage!.Enabled);
        Assert.Null(PictureBackground.StartupDevice);
    }

    [Theory]
    [InlineData("plans.png", "folder", "不是普通文件，不能作背景：plans.png")]
    [InlineData("x.png", "fifo", "不是普通文件，不能作背景：x.png")]
    [InlineData("bomb.png", "16384 × 16384", "图片尺寸太大（每边最多8192像素，总共最多4000万像素）：bomb.png")]
    [InlineData("cut.png", "cut short", "图片文件不完整：cut.png")]
    public void DroppedFileThatCannotBeShownIsReadOffTheUiThreadAndTipsWhy(string name, string kind, string tip)
    {
        string path = Path.Combine(DataDir, name);
        IDisposable? fifo = null;
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                fifo = Fifo.Make(path);
                break;
            case "16384 × 16384":
                // A real header declaring 16384 × 16384 pixels (1 GiB decoded).
                var png = File.ReadAllBytes(Picture(name));
                // In a PNG the width stands at byte 16, after the 8-byte signature and the length
                // and type of the first chunk, and the height at byte 20, both big-endian. 16384
                // is over the limit of 8192 a side, and the product, about 268 million, is over 40
                // million pixels.
                BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 16384);
                BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 16384);
                File.WriteAllBytes(path, png);
                break;
            default:
                // The closing IEND chunk takes 12 bytes, so cutting 30 also removes 18 bytes of
                // what stands before it.
                File.WriteAllBytes(path, File.ReadAllBytes(Picture(name, 64, 64))[..^30]);
                break;
        }
        // Keeps the FIFO's release timer alive until loading has ended; for the other kinds fifo
        // is null and using does nothing.
        using (fifo)
        {
            WebCamTexture.AddTestPattern("Webcam", 64, 48, manualFrames: true);
            Open(auto: true);
            Input.InjectDroppedFiles(path);
            StepUntilLoaded();
        }
        // A refused file gives exactly one tip and changes nothing else: no playback, automatic
        // mode still on, no new device.
        Assert.Equal([tip], Tips());
        Assert.False(cam.IsPlaying());
        Assert.True(compass.OptAuto.Get());
        Assert.Equal(["Webcam"], WebCamTexture.Devices.Select(d => d.Name));
        // The log keeps the reason in words, with the whole path.
        Assert.Contains(Warnings, w => w.StartsWith($"picture '{path}' cannot be used: ", StringComparison.Ordinal)
            && w.Contains(kind is "folder" or "fifo" ? "not a regular file" : kind, StringComparison.Ordinal));
    }
}

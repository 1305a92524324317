namespace Gyrodial.Tests.compass.camera;

public sealed class PictureBackgroundTests : CameraTest
{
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
        Engine.Current.Step(2);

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

    [Theory]
    [InlineData("notes.txt", "只能用PNG或JPEG图片作背景：notes.txt")]
    [InlineData("broken.png", "无法打开图片：broken.png")]
    public void DroppedFileThatIsNoPictureOnlyTips(string name, string tip)
    {
        string path = Path.Combine(DataDir, name);
        File.WriteAllText(path, "not a picture");
        Open();
        Input.InjectDroppedFiles(path);
        Engine.Current.Step(2);
        Assert.Contains(tip, Tips());
        Assert.False(cam.IsPlaying());
        Assert.Empty(WebCamTexture.Devices);
    }

    [Fact]
    public void StartupPictureIsShownWhenTheScreenOpens()
    {
        var name = WebCamTexture.AddPictureSource(Picture("house.jpg.png"), out _);
        PictureBackground.StartupDevice = name;
        Open();
        Assert.True(cam.IsPlaying());
        Assert.Equal("house.jpg.png", cam.camTexture!.DeviceName);
        Assert.True(cam.rawImage!.Enabled);
        Assert.Null(PictureBackground.StartupDevice);
    }
}

/*
 * Drives WebCamTexture from added test patterns, picture files and, in one test, the machine's own
 * cameras, and checks size, turn, pixels and the per-frame flag. The usual path is to add a source
 * by name, open a WebCamTexture on that name, call Play, push a frame by hand and then step the
 * engine, after which the new picture can be read. The source list, UseRealCameras and Log.Warning
 * are static, so the constructor sets them to a known state and Dispose puts them back. xUnit
 * builds a new instance for each test case, which gives each its own engine and warnings list.
 */
namespace Gyrodial.Toolkit.Tests.Media;

public sealed class WebCamTextureTests : IDisposable
{
    readonly Engine engine = Engine.CreateHeadless();
    readonly List<string> warnings = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the handler that was in
    /// place before the constructor swaps in the list.
    /// </summary>
    readonly Action<string> savedWarning = Log.Warning;

    public WebCamTextureTests()
    {
        // With real cameras off, Devices holds only what a test adds, so the tests can compare the
        // list exactly on any machine.
        WebCamTexture.UseRealCameras = false;
        WebCamTexture.ClearAddedSources();
        Log.Warning = warnings.Add;
    }

    public void Dispose()
    {
        WebCamTexture.ClearAddedSources();
        WebCamTexture.UseRealCameras = true;
        Log.Warning = savedWarning;
    }

    /// <summary>
    /// Compares the texture with the colours the pattern source computes for one frame number.
    /// Frames count from 1, so the first PushFrame is checked as frame 1. The samples are the
    /// middle of each quarter and two opposite corners: for 64 by 32 that is (16, 8), (48, 8), (16,
    /// 24), (48, 24), (63, 31) and (0, 0).
    /// </summary>
    static void AssertPattern(Texture2D tex, long frame)
    {
        int w = tex.Width, h = tex.Height;
        foreach (var (x, y) in new[] { (w / 4, h / 4), (3 * w / 4, h / 4), (w / 4, 3 * h / 4), (3 * w / 4, 3 * h / 4), (w - 1, h - 1), (0, 0) })
            Assert.Equal(TestPatternCameraSource.ColorAt(x, y, frame, w, h), tex.GetPixel(x, y));
        // The bar's place depends on the frame number, so testing its first and last column also
        // catches an older or newer frame whose quarters look the same.
        int bar = TestPatternCameraSource.BarLeft(frame, w);
        Assert.Equal(TestPatternCameraSource.Bar, tex.GetPixel(bar, h / 2));
        Assert.Equal(TestPatternCameraSource.Bar, tex.GetPixel(bar + TestPatternCameraSource.BarWidth - 1, 0));
    }

    [Theory]
    [InlineData(1280, 720, 0, false)]
    [InlineData(1280, 720, 90, false)]
    [InlineData(640, 480, 180, true)]
    [InlineData(480, 640, 270, true)]
    public void TestPatternGivesTheFittingItsSizeTurnAndMirror(int width, int height, int rotation, bool mirrored)
    {
        var pattern = WebCamTexture.AddTestPattern("pattern", width, height, 30, rotation, mirrored, manualFrames: true);
        var cam = new WebCamTexture("pattern", 1080, 1920);
        cam.Play();
        engine.Step();
        Assert.True(cam.IsPlaying);
        // Before the first frame arrives the camera already counts as playing, but its size reads
        // 16 by 16 and the flag stays down.
        Assert.Equal((16, 16), (cam.Width, cam.Height));
        Assert.False(cam.DidUpdateThisFrame);

        pattern.PushFrame();
        engine.Step();
        Assert.True(cam.DidUpdateThisFrame);
        // The size comes from the source; the 1080 by 1920 asked for in the constructor does not
        // change it.
        Assert.Equal((width, height), (cam.Width, cam.Height));
        Assert.Equal(rotation, cam.VideoRotationAngle);
        Assert.Equal(mirrored, cam.VideoVerticallyMirrored);
        AssertPattern(cam.Texture, 1);
    }

    [Fact]
    public void DidUpdateThisFrameOnlyOnFramesWithANewPicture()
    {
        // Expected flags, step by step: one push gives true, no push gives false, two pushes
        // before one step give a single true, and no push gives false again.
        var pattern = WebCamTexture.AddTestPattern("pattern", 64, 32, manualFrames: true);
        var cam = new WebCamTexture("pattern");
        cam.Play();
        var seen = new List<bool>();
        // A component sees the flag from Update, as the camera background does.
        var probe = new SceneObject("probe").AddComponent<FlagProbe>();
        probe.Camera = cam;
        probe.Seen = seen;

        pattern.PushFrame();
        engine.Step();
        engine.Step();
        pattern.PushFrame();
        pattern.PushFrame();
        engine.Step();
        // Taken after frame 3 is uploaded, so the quiet step that follows must leave the version
        // as it is.
        int version = cam.Texture.Version;
        engine.Step();
        Assert.Equal([true, false, true, false], seen);
        // Two frames between uploads: only the newest is shown, and a quiet frame uploads nothing.
        AssertPattern(cam.Texture, 3);
        Assert.Equal(version, cam.Texture.Version);

        // A frame pushed after Stop must not reach the texture, which keeps showing frame 3. The
        // source stops running too, since this was its only picture.
        cam.Stop();
        pattern.PushFrame();
        engine.Step();
        Assert.False(cam.DidUpdateThisFrame);
        Assert.False(cam.IsPlaying);
        Assert.False(pattern.IsRunning);
        AssertPattern(cam.Texture, 3);
    }

    [Fact]
    public void TwoPicturesOfOneCameraEachShowEveryFrame()
    {
        // The first picture takes the frame's buffer; the second must still get the same frame, and
        // the buffer handed back must never show through as a later frame.
        var pattern = WebCamTexture.AddTestPattern("pattern", 64, 32, manualFrames: true);
        var a = new WebCamTexture("pattern");
        var b = new WebCamTexture("pattern");
        a.Play();
        b.Play();
        for (int frame = 1; frame <= 4; frame++)
        {
            pattern.PushFrame();
            engine.Step();
            AssertPattern(a.Texture, frame);
            AssertPattern(b.Texture, frame);
            // No frame is pushed before this step, so both textures must hold the same picture
            // through a quiet frame as well.
            engine.Step();
            AssertPattern(a.Texture, frame);
            AssertPattern(b.Texture, frame);
        }
    }

    [Theory]
    [InlineData(32, 16, true)] // halved
    [InlineData(40, 20, true)] // another ratio
    [InlineData(64, 32, false)] // the frame's own size: nothing to shrink
    [InlineData(80, 16, false)] // wider than the frame
    [InlineData(0, 0, false)] // not known
    public void A_camera_shown_smaller_makes_each_frame_at_the_size_shown(int w, int h, bool made)
    {
        var pattern = WebCamTexture.AddTestPattern("pattern", 64, 32, manualFrames: true);
        var cam = new WebCamTexture("pattern");
        // This picture asks for no size. It shares the source with the shrinking one and must
        // still get the whole frame at the end.
        var other = new WebCamTexture("pattern");
        cam.ShowAt(w, h);
        cam.Play();
        other.Play();
        for (int frame = 1; frame <= 3; frame++)
        {
            pattern.PushFrame();
            engine.Step();
            AssertPattern(cam.Texture, frame); // the whole frame is still there
            Assert.Equal(made, cam.ShownIsCurrent);
            // The remaining checks need a shrunk copy. Without one, only the full picture and the
            // flag are tested.
            if (!made) continue;
            Assert.Equal((w, h), (cam.ShownTexture.Width, cam.ShownTexture.Height));
            var expected = new byte[w * h * 4];
            // Shrinking the full picture again must give the same bytes as the copy made on
            // arrival. The last argument is working space of four ints per source column, here 64
            // * 4 = 256.
            PictureShrink.Run(cam.Texture.RawPixels, 64, 32, expected, w, h, new int[64 * 4]);
            Assert.Equal(expected, cam.ShownTexture.RawPixels);
            Assert.True(cam.ShownTexture.Opaque);
        }
        // A size asked for later counts from the next frame; the copy shown until then is not current.
        cam.ShowAt(0, 0);
        pattern.PushFrame();
        engine.Step();
        Assert.False(cam.ShownIsCurrent);
        AssertPattern(other.Texture, 4);
    }

    [Fact]
    public void A_still_picture_is_never_shrunk_where_it_arrives()
    {
        // Its pixels may be translucent, and it arrives once, before any size is known.
        var dir = Directory.CreateTempSubdirectory("cam");
        try
        {
            var path = Path.Combine(dir.FullName, "plan.png");
            var pic = new Texture2D(40, 30);
            pic.Fill(new Color32(200, 40, 40, 128));
            File.WriteAllBytes(path, pic.EncodeToPng());
            var name = WebCamTexture.AddPictureSource(path, out _)!;
            var cam = new WebCamTexture(name);
            // Exactly half of 40 by 30, and set before Play, so neither the ratio nor the order of
            // calls explains why no copy is made.
            cam.ShowAt(20, 15);
            cam.Play();
            engine.Step();
            Assert.True(cam.DidUpdateThisFrame);
            Assert.False(cam.ShownIsCurrent);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    sealed class FlagProbe : Component
    {
        public WebCamTexture? Camera;
        public List<bool>? Seen;
        /// <summary>
        /// Runs inside engine.Step, so each step adds one entry. While Seen is null the whole call
        /// is skipped and Camera is not read, which is why the test sets Camera before Seen.
        /// </summary>
        protected override void Update() => Seen?.Add(Camera!.DidUpdateThisFrame);
    }

    [Fact]
    public void RunningPatternDeliversFramesFromItsOwnThread()
    {
        // Without manualFrames the pattern makes frames by itself, so the test can't know which
        // frame number it will see.
        WebCamTexture.AddTestPattern("live", 320, 240, 60);
        var cam = new WebCamTexture("live", 320, 240, 60);
        cam.Play();
        int updates = 0;
        bool enough = engine.StepUntil(() =>
        {
            if (cam.DidUpdateThisFrame) updates++;
            // The short sleep gives the source's thread time to make another frame between steps.
            if (updates < 3) Thread.Sleep(5);
            return updates >= 3;
        }, 2000);
        cam.Stop();
        Assert.True(enough);
        Assert.Equal((320, 240), (cam.Width, cam.Height));
        // The point (300, 200) lies in the bottom-right quarter, but the moving bar may be over it
        // at that moment, so either colour passes.
        var corner = cam.Texture.GetPixel(300, 200);
        Assert.True(corner == TestPatternCameraSource.BottomRight || corner == TestPatternCameraSource.Bar, $"bottom-right reads {corner}");
    }

    [Theory]
    [InlineData("street.png")]
    [InlineData("street.jpg")]
    public void PictureFileBecomesAStillCameraNamedAfterTheFile(string fileName)
    {
        var dir = Directory.CreateTempSubdirectory("cam");
        try
        {
            var pic = new Texture2D(40, 30);
            pic.Fill(new Color32(200, 40, 40, 255));
            // Rows 15 to 29 turn blue under a red top half, so a picture loaded upside down would
            // fail the colour checks.
            for (int x = 0; x < 40; x++)
                for (int y = 15; y < 30; y++)
                    pic.SetPixel(x, y, new Color32(30, 60, 220, 255));
            var path = Path.Combine(dir.FullName, fileName);
            File.WriteAllBytes(path, fileName.EndsWith(".png") ? pic.EncodeToPng() : pic.EncodeToJpg(95));

            var name = WebCamTexture.AddPictureSource(path, out var error);
            Assert.Equal(fileName, name);
            Assert.Equal("", error);
            Assert.Contains(new WebCamDevice(fileName, false), WebCamTexture.Devices);

            var cam = new WebCamTexture(fileName, 1080, 1920);
            cam.Play();
            engine.Step();
            Assert.True(cam.DidUpdateThisFrame);
            Assert.Equal((40, 30), (cam.Width, cam.Height));
            // A still delivers its picture once, on the first step, so the flag must be down on
            // the second.
            engine.Step();
            Assert.False(cam.DidUpdateThisFrame);
            var top = cam.Texture.GetPixel(20, 5);
            var bottom = cam.Texture.GetPixel(20, 25);
            // Ranges rather than exact values, because JPEG is lossy: the red written as 200 only
            // has to read above 170.
            Assert.True(top.R > 170 && top.B < 80, $"top half reads {top}");
            Assert.True(bottom.B > 190 && bottom.R < 70, $"bottom half reads {bottom}");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Three ways to fail: bytes that are no picture, a PNG signature with only two bytes after it,
    /// and null, which makes the test write no file at all.
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles() =>
    [
        ["junk.png", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }],
        ["cut.png", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0 }],
        ["missing.jpg", null!],
    ];

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenPictureFileIsRefusedWithAMessage(string fileName, byte[]? bytes)
    {
        var dir = Directory.CreateTempSubdirectory("cam");
        try
        {
            var path = Path.Combine(dir.FullName, fileName);
            if (bytes != null) File.WriteAllBytes(path, bytes);
            Assert.Null(WebCamTexture.AddPictureSource(path, out var error));
            Assert.Contains(fileName, error);
            // A refused file must not leave a source behind in the list.
            Assert.Empty(WebCamTexture.Devices);

            // This overload has no error to hand back, so it logs a warning. Exactly one warning
            // also proves that the call above, which returned its error, logged nothing.
            Assert.Null(WebCamTexture.AddPictureSource(path));
            Assert.Single(warnings);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void NoCameraMeansAnEmptyListAndAWarningOnPlay()
    {
        Assert.Empty(WebCamTexture.Devices);
        var cam = new WebCamTexture("nothing here");
        cam.Play();
        engine.Step();
        Assert.False(cam.IsPlaying);
        Assert.Equal((16, 16), (cam.Width, cam.Height));
        Assert.Contains(warnings, w => w.Contains("nothing here"));

        // With no name and no camera to fall back on, Play must leave the camera stopped rather
        // than throw.
        var any = new WebCamTexture();
        any.Play();
        Assert.False(any.IsPlaying);
    }

    [Fact]
    public void EmptyNameOpensTheFirstCameraAndAddingTheSameNameReplacesIt()
    {
        WebCamTexture.AddTestPattern("first", 16, 8, manualFrames: true);
        var replaced = WebCamTexture.AddTestPattern("first", 32, 8, manualFrames: true);
        WebCamTexture.AddTestPattern("second", 16, 8, manualFrames: true);
        // The replacement keeps the place of the source it replaces, so "first" is listed once and
        // still comes first.
        Assert.Equal(["first", "second"], WebCamTexture.Devices.Select(d => d.Name));

        var cam = new WebCamTexture();
        cam.Play();
        Assert.Equal("first", cam.DeviceName);
        replaced.PushFrame();
        engine.Step();
        // The two sources named "first" differ in width, 16 and 32, so 32 shows that the
        // replacement was opened.
        Assert.Equal(32, cam.Width);
        // Removal reports whether there was something to remove, so the second call returns false.
        Assert.True(WebCamTexture.RemoveSource("second"));
        Assert.False(WebCamTexture.RemoveSource("second"));
    }

    [Fact]
    public void RealCamerasAreListedWithoutThrowing()
    {
        WebCamTexture.UseRealCameras = true;
        var devices = WebCamTexture.Devices;
        // What is attached depends on the machine. An empty list passes, and only the names of
        // listed devices are checked.
        Assert.All(devices, d => Assert.False(string.IsNullOrEmpty(d.Name)));
    }

    /// <summary>
    /// 360 is refused although it is a multiple of 90: a full turn has to be given as 0. The
    /// exception comes when the source is added, before any camera plays.
    /// </summary>
    [Theory]
    [InlineData(-7)]
    [InlineData(45)]
    [InlineData(360)]
    public void ATestPatternTurnIsAQuarterTurn(int rotation) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => WebCamTexture.AddTestPattern("bad", 8, 8, 30, rotation));
}

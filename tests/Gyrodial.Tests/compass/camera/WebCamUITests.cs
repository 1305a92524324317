/*
 * Checks the camera view from two sides. The fitting tests build a bare WebCamUI in a layer of a
 * chosen size and compare the image's size, turn, scale and texture, while the others open the
 * whole screen and press its camera button. That button starts a single camera at once, lists
 * several, offers a picture when there is none and depends on the host's permission answer. The
 * test patterns deliver a frame only on PushFrame, and a step must follow before the image shows
 * it.
 */
namespace Gyrodial.Tests.compass.camera;

public sealed class WebCamUITests : CameraTest
{
    /// <summary>
    /// The frame is scaled by the smaller of the two side ratios: 640 × 480 in 1080 × 1920 gives
    /// min(1.6875, 4), so 1080 × 810. At 90 or 270 degrees the sides are swapped for the fit, but
    /// the element keeps its unturned shape: 640 × 480 at 270 counts as 480 × 640, the scale is
    /// 2.25 and the element 1440 × 1080. The turn is the negated camera rotation, and mirroring
    /// flips y.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool, Vector2, float, float> Fits => new()
    {
        // rotation, delivered w × h, requested w × h, mirrored → element size, rotation, y scale
        { 90, 1280, 720, 1080, 1920, false, new Vector2(1920, 1080), -90, 1 },
        { 0, 640, 480, 1080, 1920, false, new Vector2(1080, 810), 0, 1 },
        { 0, 640, 480, 1080, 1920, true, new Vector2(1080, 810), 0, -1 },
        { 270, 640, 480, 1080, 1920, false, new Vector2(1440, 1080), -270, 1 },
        { 180, 1280, 720, 1920, 1080, true, new Vector2(1920, 1080), -180, -1 },
        { 0, 1280, 720, 640, 960, false, new Vector2(640, 360), 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void ImageIsFittedTurnedAndMirrored(int rotation, int tw, int th, int rw, int rh, bool mirrored,
        Vector2 size, float turn, float yScale)
    {
        var pattern = WebCamTexture.AddTestPattern("pattern", tw, th, rotationAngle: rotation, verticallyMirrored: mirrored, manualFrames: true);
        // A camera layer of its own, as large as the rectangle the case asks for.
        var root = RectTransform.Create("Layer");
        root.SizeDelta = new Vector2(rw, rh);
        var image = RectTransform.Create("Image", root.SceneObject);
        var ui = root.SceneObject.AddComponent<WebCamUI>();
        ui.rawImage = image.SceneObject.AddComponent<RawImage>();
        Engine.Current.Step();

        ui.StartDevice("pattern");
        // The size asked of the camera is that of the layer, not of the image inside it.
        Assert.Equal((rw, rh), (ui.camTexture!.RequestedWidth, ui.camTexture.RequestedHeight));
        pattern.PushFrame();
        Engine.Current.Step();

        var rt = ui.rawImage.RectTransform!;
        Assert.Equal(size.X, rt.SizeDelta.X, 2);
        Assert.Equal(size.Y, rt.SizeDelta.Y, 2);
        Assert.Equal(turn, rt.RotationZ, 3);
        Assert.Equal(new Vector3(1, yScale, 1), rt.LocalScale);
        Assert.True(ui.rawImage.Enabled);
        Assert.Same(ui.camTexture.Texture, ui.rawImage.Texture);
    }

    /// <summary>
    /// 1280 × 720 in a layer 640 wide is shown at 640 × 360, exactly half. Shifting the layer by
    /// half a pixel puts the copy between screen pixels, so it needs smoothing; a turn by hand
    /// rules the copy out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true, false)] // half size, on whole pixels: the copy, sampled nearest
    [InlineData(0f, 0.5f, true, true)] // half size between pixels: the copy, sampled smoothly
    [InlineData(30f, 0f, false, false)] // turned by hand: the whole frame
    public void A_camera_shown_smaller_shows_the_copy_made_at_its_screen_size(float turn, float offset, bool copy, bool smooth)
    {
        var pattern = WebCamTexture.AddTestPattern("pattern", 1280, 720, manualFrames: true);
        var root = RectTransform.Create("Layer");
        root.SizeDelta = new Vector2(640, 960);
        root.AnchoredPosition = new Vector2(offset, 0);
        var image = RectTransform.Create("Image", root.SceneObject);
        var ui = root.SceneObject.AddComponent<WebCamUI>();
        ui.rawImage = image.SceneObject.AddComponent<RawImage>();
        ui.PictureTurn = turn;
        Engine.Current.Step();
        ui.StartDevice("pattern");
        // The first frame tells the camera the size; the next arrives made at it.
        for (int i = 0; i < 2; i++)
        {
            pattern.PushFrame();
            Engine.Current.Step();
        }
        var cam = ui.camTexture!;
        Assert.Same(copy ? cam.ShownTexture : cam.Texture, ui.rawImage.Texture);
        // The camera goes on reporting the full delivered size, also when a smaller copy is shown.
        Assert.Equal((1280, 720), (cam.Width, cam.Height));
        if (!copy) return;
        Assert.Equal((640, 360), (cam.ShownTexture.Width, cam.ShownTexture.Height));
        Assert.Equal(smooth, cam.ShownTexture.Smooth);
        // A quadrant's colour, averaged: the same colour.
        Assert.Equal(TestPatternCameraSource.BottomRight, cam.ShownTexture.GetPixel(600, 340));
    }

    [Fact]
    public void OneCameraStartsWithoutThePanelAndTheButtonSwitchesIt()
    {
        WebCamTexture.AddTestPattern("only", 320, 240, manualFrames: true);
        Open();
        Assert.False(cam.rawImage!.Enabled);
        // Sprite 0 marks the button as off and sprite 1 as on.
        Assert.Same(cam.spriteCams[0], cam.imageCam!.Sprite);

        screen.OnButtonCam();
        Engine.Current.Step();
        Assert.True(cam.IsPlaying());
        Assert.Equal("only", cam.camTexture!.DeviceName);
        Assert.Null(OpenPanel<SelectCamPanel>());
        Assert.True(cam.rawImage.Enabled);
        Assert.Same(cam.spriteCams[1], cam.imageCam.Sprite);
        // The host is asked about the permission even though the camera starts without a panel.
        Assert.Contains(Host.Commands, c => c.cmd == "check_permission" && c.json == WebCamUI.CameraPermission);

        screen.OnButtonCam();
        Assert.False(cam.IsPlaying());
        Assert.False(cam.rawImage.Enabled);
        Assert.Same(cam.spriteCams[0], cam.imageCam.Sprite);
    }

    [Fact]
    public void SeveralCamerasAreListedAndTheChosenOneStarts()
    {
        // All three are test patterns; the last only has a name like a picture's. The list must
        // keep the order in which they were added.
        string[] names = ["Front", "Back", "plan.png"];
        foreach (var n in names) WebCamTexture.AddTestPattern(n, 64, 48, manualFrames: true);
        Open();
        screen.OnButtonCam();
        Engine.Current.Step(2);

        var panel = OpenPanel<SelectCamPanel>()!;
        Assert.NotNull(panel);
        Assert.False(cam.IsPlaying());
        var items = panel.listView!.GetListItems();
        Assert.Equal(names, items.Select(i => i.SceneObject.Name));
        Assert.Equal(names, items.Select(i => ((WebCamListItem)i).textCaption!.Value));
        // The first camera is chosen beforehand, so applying at once would have a device to start.
        Assert.Equal("Front", panel.deviceName);
        Assert.True(items[0].GetComponent<Toggle>()!.IsOn);

        // The user clicks the second row, then applies.
        InputScript.Click(items[1].RectTransform!);
        Engine.Current.Step();
        // A click only moves the choice and switches the first row off; the camera waits for the
        // apply button.
        Assert.Equal("Back", panel.deviceName);
        Assert.False(items[0].GetComponent<Toggle>()!.IsOn);
        panel.OnButtonApply();
        Engine.Current.Step();

        Assert.True(cam.IsPlaying());
        Assert.Equal("Back", cam.camTexture!.DeviceName);
        Assert.Null(OpenPanel<SelectCamPanel>());
    }

    [Fact]
    public void BackKeyClosesTheSelectionWithoutStartingACamera()
    {
        // Two cameras are needed, since a single one would start without the panel.
        WebCamTexture.AddTestPattern("A", 64, 48, manualFrames: true);
        WebCamTexture.AddTestPattern("B", 64, 48, manualFrames: true);
        Open();
        screen.OnButtonCam();
        Engine.Current.Step(2);
        Assert.NotNull(OpenPanel<SelectCamPanel>());

        Input.InjectKeyTap(Key.Escape);
        Engine.Current.Step(3);
        Assert.Null(OpenPanel<SelectCamPanel>());
        Assert.False(cam.IsPlaying());
        // Null shows that no camera was even created, not just that none is playing.
        Assert.Null(cam.camTexture);
        Assert.Same(cam.spriteCams[0], cam.imageCam!.Sprite);
    }

    [Fact]
    public void NoCameraSaysSoAndOffersAPictureWithoutAskingPermission()
    {
        Open();
        screen.OnButtonCam();
        Engine.Current.Step();
        // With no device there is nothing to ask permission for, so the offer of a picture comes
        // up instead.
        Assert.Null(OpenPanel<PermissionPanel>());
        var panel = OpenPanel<ConfirmPanel>();
        Assert.Equal(WebCamUI.NoDeviceText, panel?.TxtInfo?.Value);
        Assert.Equal("打开图片", panel!.TxtOK!.Value);
        Assert.False(cam.IsPlaying());
    }

    [Fact]
    public void AGrantedCameraStartsWithoutAPermissionPanel()
    {
        WebCamTexture.AddTestPattern("only", 64, 48, manualFrames: true);
        // 1 means granted; the camera then runs within the button call, with no frame stepped.
        Host.IntAnswers["check_permission"] = 1;
        Open();
        screen.OnButtonCam();
        Assert.Null(OpenPanel<PermissionPanel>());
        Assert.True(cam.IsPlaying());
    }

    [Fact]
    public void RefusedPermissionKeepsThePanelAndStartsNothing()
    {
        WebCamTexture.AddTestPattern("only", 64, 48, manualFrames: true);
        // 0 means refused. It stays the answer after the panel's OK has sent the request, so the
        // panel remains open and no camera starts.
        Host.IntAnswers["check_permission"] = 0;
        Open();
        screen.OnButtonCam();
        Engine.Current.Step(2);
        var panel = OpenPanel<PermissionPanel>();
        Assert.NotNull(panel);
        Assert.Equal(WebCamUI.PermissionText, panel!.TxtInfo!.Value);
        panel.OnButtonOK();
        Engine.Current.Step();
        Assert.Contains(Host.Commands, c => c.cmd == "request_permission" && c.json == WebCamUI.CameraPermission);
        Assert.False(cam.IsPlaying());
        Assert.NotNull(OpenPanel<PermissionPanel>());
    }

    [Fact]
    public void DestroyingTheScreenStopsTheCamera()
    {
        var pattern = WebCamTexture.AddTestPattern("only", 64, 48, manualFrames: true);
        Open();
        screen.OnButtonCam();
        Assert.True(pattern.IsRunning);
        SceneObject.Destroy(scene.SceneObject);
        // The camera is checked one frame after the destruction, once that has been carried
        // through.
        Engine.Current.Step();
        Assert.False(pattern.IsRunning);
    }
}

using Gyrodial.Tests.Support;
using Gyrodial.TestSupport;

namespace Gyrodial.Tests.compass;

public sealed class CompassScreenTests : AppTest
{
    Compass compass = null!;
    Player2DScreen screen = null!;
    Player2D player = null!;

    void Open(int width = 640, int height = 960, bool auto = true, bool locked = false)
    {
        Engine.CreateHeadless(width, height);
        PlayerScreen opened;
        (compass, opened) = CompassRig.Build(disc: false, auto, locked);
        screen = (Player2DScreen)opened;
        player = screen.GetComponent<Player2D>()!;
    }

    /// <summary>
    /// Heading stands alone, but yaw, pitch and roll are one group: when a number is given for one
    /// of them, the missing ones become 0, so pitch 10 alone turns (1, 2, 3) into (0, 10, 0). A
    /// value that is not a number counts as absent, and a report that is not an object changes
    /// nothing.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Reports => new()
    {
        // Report, then heading, yaw, pitch, roll — starting from heading 10 and motion (1, 2, 3).
        { """{"heading": 90}""", 90, 1, 2, 3 },
        { """{"pitch": 10}""", 10, 0, 10, 0 },
        { """{"heading": "90"}""", 10, 1, 2, 3 },
        { """{"heading": 45, "yaw": 5, "roll": -7}""", 45, 5, 0, -7 },
        { "[1, 2]", 10, 1, 2, 3 },
        { "not json", 10, 1, 2, 3 },
        { """{"heading": null, "pitch": true}""", 10, 1, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void SensorReportsAreStoredFieldByField(string json, float heading, float yaw, float pitch, float roll)
    {
        Open();
        screen.UpdateHeading(10);
        screen.UpdateMotion(1, 2, 3);
        PlatformUtils.update_sensor(json);
        Assert.Equal((heading, yaw, pitch, roll), (screen.mHeading, screen.mYaw, screen.mPitch, screen.mRoll));
    }

    /// <summary>
    /// The offset is added to the heading and the sum folded into one turn: 350 + 15 = 365 gives 5,
    /// and 10 - 20 = -10 gives 350. With the option off, the stored 15 is ignored in both the
    /// rotation and the text.
    /// </summary>
    [Theory]
    [InlineData(350f, true, 15f, 5f, "15.0°")]
    [InlineData(0f, false, 15f, 0f, "0.0°")]
    [InlineData(10f, true, -20f, 350f, "-20.0°")]
    public void OffsetFoldsIntoTheRotation(float heading, bool offsetOn, float offset, float rotation, string text)
    {
        Open();
        compass.OptOffset.Write(offsetOn);
        compass.ValOffset.Write(offset);
        screen.UpdateHeading(heading);
        Engine.Current.Step();
        Assert.Equal(rotation, screen.transformDirection!.RotationZ, 3);
        Assert.Equal(text, screen.textOffset!.Value);
        Assert.Equal(offsetOn, screen.panelInfoEx!.ActiveSelf);
    }

    [Fact]
    public void ReportBetweenFramesIsOnScreenInTheNextFrame()
    {
        Open();
        // The host delivers in the input phase of the next frame, as the desktop host does.
        MainThread.Post(() => PlatformUtils.update_sensor("""{"heading": 90}"""));
        Engine.Current.Step();
        // One step both delivers the report and draws it, so a reading does not lag a frame
        // behind. The lower text is the opposite bearing, 90 + 180 = 270.
        Assert.Equal(90f, player.GetCompassDegree(), 3);
        Assert.Equal("向卯 90.0° <size=33>正东</size>", screen.textDegreeUp!.Value);
        Assert.Equal("坐酉 270.0° <size=33>正西</size>", screen.textDegreeDn!.Value);
    }

    /// <summary>
    /// The face follows the heading only with auto on and the lock off. Turning by hand depends on
    /// the lock alone, the line on auto alone, and the cursor shows the heading in all four cases.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, false, true)]
    [InlineData(false, true, false, false)]
    public void AutoAndLockCombine(bool auto, bool locked, bool faceFollows, bool rotateEnabled)
    {
        Open(auto: auto, locked: locked);
        screen.UpdateHeading(120);
        Engine.Current.Step();
        Assert.Equal(faceFollows ? 120f : 0f, player.GetCompassDegree(), 3);
        Assert.Equal(120f, player.transformCursor!.RotationZ, 3);
        Assert.Equal(rotateEnabled, screen.RotateScript!.Enabled);
        Assert.Equal(!auto, screen.objectLine!.ActiveSelf);
    }

    [Fact]
    public void FaceAtSevenPointSixNamesMountainsOneAndThirteen()
    {
        Open(auto: false);
        // 7.6 is just past the 7.5 boundary, so it belongs to sector 1. The opposite bearing,
        // 187.6, is just past 187.5 and so falls in sector 13.
        player.transformCompass!.RotationZ = 7.6f;
        Engine.Current.Step();
        Assert.StartsWith("向癸 7.6°", screen.textDegreeUp!.Value);
        Assert.StartsWith("坐丁 187.6°", screen.textDegreeDn!.Value);
    }

    /// <summary>
    /// The tag is three quarters of the font size, cut to a whole number: 45 * 0.75 = 33.75 gives
    /// 33.
    /// </summary>
    [Theory]
    [InlineData(20, "<size=15>")]
    [InlineData(45, "<size=33>")]
    [InlineData(60, "<size=45>")]
    public void MountainSizeGivesTheSizeTag(int size, string tag)
    {
        Open();
        compass.MoutainSize.Write(size);
        Assert.Equal(tag, screen.strMoutainSize);
        Assert.Equal(size, screen.textDegreeUp!.FontSize);
    }

    /// <summary>
    /// Enough steps are sent to run past either end, so the scale stops at 5 or 0.2. These are also
    /// the limits accepted for a stored scale, so a value saved here is valid at the next start.
    /// </summary>
    [Theory]
    [InlineData(20f, 5f)]
    [InlineData(-25f, 0.2f)]
    public void ScaleGestureClampsAndStores(float wheelSteps, float expected)
    {
        Open();
        var centre = new Vector2(320, 480);
        for (int i = 0; i < MathF.Abs(wheelSteps); i++) InputScript.Scroll(centre, MathF.Sign(wheelSteps));
        Engine.Current.Step(30); // the wheel gesture ends a moment after the last step
        Assert.Equal(expected, player.transformParent!.LocalScale.X, 3);
        Assert.Equal(expected, compass.Scale.Get(), 3);
    }

    /// <summary>
    /// The stored position is in canvas units, so the drag is converted: 50 units are 50 * 1.6875 =
    /// 84.375 pixels. A sideways offset of 50 snaps to 0 and one of 200 is kept. The vertical 60
    /// survives in both cases, so one axis can snap without the other.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f)]
    [InlineData(200f, 200f)]
    public void PanSnapsNearTheCentreLine(float dx, float storedX)
    {
        Open(1080, 1920);
        float px = 1080f / 640f; // pixels per canvas unit on this screen
        var from = new Vector2(540, 700);
        InputScript.Drag(from, from + new Vector2(dx * px, 60 * px), steps: 12);
        Engine.Current.Step(2);
        Assert.Equal(storedX, compass.XPos.Get(), 1);
        Assert.Equal(60f, compass.YPos.Get(), 1);
        Assert.Equal(storedX, player.transformParent!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void ResetCenterStoresTheOrigin()
    {
        Open();
        // The view is moved directly, without a gesture, so the reset has to clear both the
        // transform and the stored position.
        player.transformParent!.AnchoredPosition = new Vector2(30, 40);
        compass.XPos.Write(30);
        screen.OnButtonAdjustCenter();
        Assert.Equal(Vector2.Zero, player.transformParent.AnchoredPosition);
        Assert.Equal((0f, 0f), (compass.XPos.Get(), compass.YPos.Get()));
    }

    [Fact]
    public void LockButtonFlipsTheStoredLockAndTheIcon()
    {
        Open();
        screen.OnButtonLock();
        Assert.True(compass.OptLock.Get());
        Assert.Same(screen.spriteBeLock, screen.imageLock!.Sprite);
        Assert.Equal(new Color(1, 0, 0, 1), screen.imageLockBK!.Color);
        screen.OnButtonLock();
        Assert.Same(screen.spriteUnLock, screen.imageLock.Sprite);
    }

    [Fact]
    public void AdjustModeSwapsTheBars()
    {
        Open();
        compass.HideTipsAdjust.Write(true);
        UISystem.instance.PushEvent(null, UIEventName.ON_ADJUST, null);
        Assert.False(screen.panelPlay!.ActiveSelf);
        Assert.True(screen.panelAdjust!.ActiveSelf && screen.panelAdjustBar!.ActiveSelf);
        screen.OnButtonOffsetAdd();
        screen.OnButtonOffsetAdd();
        screen.OnButtonOffsetPlus();
        // Two presses of OnButtonOffsetAdd and one of OnButtonOffsetPlus leave 1: the second
        // handler does not simply add another step, whatever its name suggests.
        Assert.Equal(1f, compass.ValOffset.Get());
        screen.OnButtonAdjustClose();
        Assert.True(screen.panelPlay.ActiveSelf);
    }

    [Fact]
    public void EnglishReadingsKeepTheMountainCharacter()
    {
        // The language has to be answered before LangManager is added, and both before the screen
        // is built. Only the wording and the direction change; the mountain keeps its character.
        Host.StrAnswers["get_language"] = "en_US";
        Global.AddMember<LangManager>();
        Open();
        screen.UpdateHeading(90);
        Engine.Current.Step();
        Assert.Equal("Facing 卯 90.0° <size=33>E</size>", screen.textDegreeUp!.Value);
        Assert.Equal("Sitting 酉 270.0° <size=33>W</size>", screen.textDegreeDn!.Value);
    }

    /// <summary>
    /// Throws when the finished capture is handed over, which makes the capture end by failure.
    /// </summary>
    sealed class BrokenPlayer : Player
    {
        public override void LoadImage(ref byte[] data) => throw new InvalidOperationException("no face");
    }

    /// <summary>
    /// Keeps the encoded bytes it is given, so a test can decode and measure them.
    /// </summary>
    sealed class BytesPlayer : Player
    {
        public byte[]? Face;
        public override void LoadImage(ref byte[] data) => Face = data;
    }

    [Fact]
    public void AViewThatReadsOnlyBytesGetsTheCaptureAsAPngOfTheModelsSize()
    {
        Open();
        var bytes = screen.SceneObject.AddComponent<BytesPlayer>();
        // The player is replaced before the style is written, because that write starts the
        // capture at once and the picture goes to the screen's current player.
        screen.mPlayer = bytes;
        compass.Style.Write(CompassStyle.Standard, true);
        Engine.Current.Step(2);
        var face = Texture2D.Decode(bytes.Face!, out var error);
        Assert.True(face != null, error);
        Assert.Equal((1218, 1218), (face.Width, face.Height));
        Assert.Null(screen.objectInst);
    }

    [Theory]
    [InlineData("fails")]
    [InlineData("screen destroyed")]
    public void AStyleCaptureEndedHalfWayLeavesTheUICameraAsItWas(string ending)
    {
        Open();
        var camera = UISystem.instance.GetCamera()!;
        var scaler = UISystem.instance.GetCanvasScaler()!;
        // Taken before the style is written, since the capture changes the camera that the UI
        // shares.
        var (mask, resolution) = (camera.CullingMask, scaler.ReferenceResolution);
        compass.Style.Write(CompassStyle.Standard, true);
        // The capture has drawn its first frame and waits for the end of it.
        Assert.Equal(1 << LayerMask.NameToLayer("Capture"), camera.CullingMask);
        Assert.NotNull(camera.TargetTexture);
        // The player is swapped only after the capture has begun, so the failure strikes half way
        // through. Destroying the screen instead ends the capture along with its owner.
        if (ending == "fails") screen.mPlayer = screen.SceneObject.AddComponent<BrokenPlayer>();
        else SceneObject.DestroyImmediate(screen.SceneObject);
        Engine.Current.Step(2);
        // Both endings must put back the mask and the resolution and release the target texture;
        // otherwise the UI would go on drawing only the capture layer, and into a texture instead
        // of the display.
        Assert.Equal((mask, resolution), (camera.CullingMask, scaler.ReferenceResolution));
        Assert.Null(camera.TargetTexture);
    }
}

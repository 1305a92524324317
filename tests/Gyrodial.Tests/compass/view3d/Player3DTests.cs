/*
 * Drives the 3D compass screen in a headless engine and checks what the disc, camera, readings and
 * stored settings end up as. Each test calls Open first, which builds a new screen and fills the
 * shared fields. The test then sets values, feeds sensor data or plays pointer input, and steps
 * the engine where the result is applied by a frame. Position and scale have separate 2D and 3D
 * stored values, and several tests check that only the 3D ones change.
 */
using Gyrodial.Tests.Support;
using Gyrodial.TestSupport;
using Dial = GyrodialApp.Gyrodial;

namespace Gyrodial.Tests.compass.view3d;

public sealed class Player3DTests : AppTest
{
    /// <summary>
    /// These four are null until Open runs, and they refer to the latest screen it built.
    /// </summary>
    Compass compass = null!;
    Player3DScreen screen = null!;
    Player3D player = null!;
    Dial dial = null!;

    /// <summary>
    /// At the default 640 by 960 one canvas unit is one pixel, so tests can use (320, 480) as the
    /// disc's resting centre. Automatic and unlocked is the default; tests that set the disc's
    /// angle by hand pass auto: false so that the heading does not overwrite it.
    /// </summary>
    void Open(int width = 640, int height = 960, bool auto = true, bool locked = false)
    {
        Engine.CreateHeadless(width, height);
        PlayerScreen opened;
        (compass, opened) = CompassRig.Build(disc: true, auto, locked);
        screen = (Player3DScreen)opened;
        player = screen.GetComponent<Player3D>()!;
        dial = player.mGyrodial!;
    }

    /// <summary>
    /// Only the size of the picture matters to the tests, so no pixels are set.
    /// </summary>
    static byte[] Png(int width, int height) => new Texture2D(width, height).EncodeToPng();

    /// <summary>
    /// Compares angles on the circle: the difference is folded into 0 to 360 and accepted near
    /// either end. Expected -20 against 340 gives 360, folded to 0; expected 0 against 359.98 gives
    /// 359.98, which passes through the upper bound.
    /// </summary>
    static void AssertAngle(float expected, float actual, string what)
    {
        float d = Compass.CalcAngle(actual - expected);
        Assert.True(d < 0.05f || d > 359.95f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The needle scale is inversely proportional to the picture's width: 609 × 0.38, 1218 × 0.19
    /// and 2436 × 0.095 all give 231.42. The height is 16 in each case and plays no part.
    /// </summary>
    [Theory]
    [InlineData(609, 0.38f)]
    [InlineData(1218, 0.19f)]
    [InlineData(2436, 0.095f)]
    public void NeedlesScaleWithTheFaceWidth(int width, float expected)
    {
        Open();
        var data = Png(width, 16);
        dial.LoadImage(ref data);
        Assert.NotEmpty(dial.transformNeedles);
        foreach (var needle in dial.transformNeedles)
            Assert.Equal(new Vector3(expected), needle.LocalScale, new Vector3Near(1e-4f));
        Assert.Equal(width, dial.meshRenderCompass!.Material.MainTexture!.Width);
    }

    /// <summary>
    /// The five bytes are no picture. The dial must still put a texture on the material, with a
    /// transparent first pixel, and give the needles the scale that goes with a 1218 wide face.
    /// </summary>
    [Fact]
    public void FaceThatDoesNotDecodeLeavesAnEmptyPictureAndNoCrash()
    {
        Open();
        var data = new byte[] { 1, 2, 3, 4, 5 };
        dial.LoadImage(ref data);
        var face = dial.FaceTexture!;
        Assert.Same(face, dial.meshRenderCompass!.Material.MainTexture);
        Assert.Equal(0, face.GetPixel(0, 0).A);
        Assert.Equal(0.19f, dial.transformNeedles[0].LocalScale.X, 4);
        Assert.Contains(Warnings, w => w.Contains("does not decode"));
    }

    /// <summary>
    /// The values are written to the stored settings, not to the dial, and two frames carry them
    /// over. The stored scale 1.5 shows as 3 on the tilt node because the node holds twice the
    /// dial's scale.
    /// </summary>
    [Fact]
    public void ScreenLoadsTheStyleFaceWithTheStoredPositionAndScale()
    {
        Open();
        compass.XPos3D.Write(40f);
        compass.YPos3D.Write(-25f);
        compass.Scale3D.Write(1.5f);
        compass.Style.Write(CompassStyle.Black);
        Engine.Current.Step(2);
        Assert.Equal(1218, dial.FaceTexture!.Width);
        Assert.Equal(0.19f, dial.transformNeedles[0].LocalScale.X, 4);
        Assert.Equal(new Vector2(40, -25), dial.position);
        Assert.Equal(3f, dial.tranformParent!.LocalScale.X, 4);
        Assert.Equal(1.5f, dial.scale, 4);
    }

    /// <summary>
    /// The getter answers the angle folded to one turn less 360, with 0 staying 0: 390 folds to 30
    /// and reads back as -330. Callers that want the usual range must pass it through CalcAngle,
    /// which gives 30 again.
    /// </summary>
    [Theory]
    [InlineData(30f, -330f, 30f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-90f, -90f, 270f)]
    [InlineData(390f, -330f, 30f)]
    [InlineData(180f, -180f, 180f)]
    public void DegreeReadsBackNegativeAndFoldsToTheAngleSet(float set, float readBack, float folded)
    {
        Open(auto: false);
        dial.degree = set;
        Assert.Equal(readBack, dial.degree, 2);
        Assert.Equal(folded, Compass.CalcAngle(dial.degree), 2);
    }

    /// <summary>
    /// The setter doubles the value on the node and the getter halves it again, so 2.5 is held as 5
    /// and still reads as 2.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0.2f, 0.4f)]
    [InlineData(2.5f, 5f)]
    public void ScaleDoublesOnTheTiltNode(float scale, float nodeScale)
    {
        Open();
        dial.scale = scale;
        Assert.Equal(new Vector3(nodeScale), dial.tranformParent!.LocalScale, new Vector3Near(1e-5f));
        Assert.Equal(scale, dial.scale, 5);
    }

    /// <summary>
    /// Roll goes in with its sign turned, so a roll of 20 becomes -20 about z, which may read back
    /// as 340; AssertAngle takes both as equal. The lock holds back the heading, not the tilt.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f)]
    [InlineData(0f, 0f)]
    [InlineData(-15f, 30f)]
    [InlineData(25f, -40f)]
    public void PitchAndRollTiltTheParentEveryFrameEvenWhenLocked(float pitch, float roll)
    {
        Open(locked: true);
        screen.UpdateMotion(0, pitch, roll);
        Engine.Current.Step();
        var e = dial.tranformParent!.LocalEulerAngles;
        AssertAngle(pitch, e.X, "x");
        AssertAngle(0, e.Y, "y");
        AssertAngle(-roll, e.Z, "z");
    }

    /// <summary>
    /// The cursor turns against the heading, so 120 puts it at -120 whatever the mode. The disc
    /// takes the heading only when auto is on and locked is off; otherwise it stays at its starting
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void HeadingTurnsCursorAlwaysAndTheDiscOnlyInAutomaticUnlockedMode(bool auto, bool locked, bool discFollows)
    {
        Open(auto: auto, locked: locked);
        screen.UpdateHeading(120);
        Engine.Current.Step();
        AssertAngle(-120, dial.tranformCursor!.LocalEulerAngles.Y, "cursor");
        AssertAngle(discFollows ? 120 : 0, player.GetCompassDegree(), "disc");
    }

    [Fact]
    public void RedNeedleShowsInManualModeOnly()
    {
        Open(auto: false);
        Assert.True(dial.objectRedNeedle!.ActiveSelf);
        // No frame is stepped between this write and the check, so the needle must react to the
        // setting's change itself.
        compass.OptAuto.Write(true);
        Assert.False(dial.objectRedNeedle.ActiveSelf);
    }

    [Fact]
    public void ReadingsFollowTheHeadingThroughTheScreen()
    {
        Open();
        // The reading takes the route of a real sensor message: posted to the main thread, run in
        // the next step, then shown. The lower text names the opposite side, 90 + 180 = 270.
        MainThread.Post(() => PlatformUtils.update_sensor("""{"heading": 90, "pitch": 5}"""));
        Engine.Current.Step();
        Assert.Equal("向卯 90.0° <size=33>正东</size>", screen.textDegreeUp!.Value);
        Assert.Equal("坐酉 270.0° <size=33>正西</size>", screen.textDegreeDn!.Value);
    }

    /// <summary>
    /// With auto off the text comes from the disc's own angle. The 24 names each cover 15°, centred
    /// on multiples of 15, so 7.6 is just past the 7.5 border between 子 and 癸. An angle of -30
    /// shows as 330, and its opposite as 150.
    /// </summary>
    [Theory]
    [InlineData(7.6f, "向癸 7.6°", "坐丁 187.6°")]
    [InlineData(0f, "向子 0.0°", "坐午 180.0°")]
    [InlineData(-30f, "向亥 330.0°", "坐巳 150.0°")]
    public void ReadingsInManualModeNameWhereTheDiscWasLeft(float degree, string up, string dn)
    {
        Open(auto: false);
        dial.degree = degree;
        Engine.Current.Step();
        Assert.StartsWith(up, screen.textDegreeUp!.Value);
        Assert.StartsWith(dn, screen.textDegreeDn!.Value);
    }

    /// <summary>
    /// The canvas keeps the screen's shape and is never below 640 by 960 in these cases. For 1080
    /// by 1920 the width is the tight side: 1920 × 640 / 1080 = 1137.8, cut to 1137. For 768 by
    /// 1024 it is the height: 768 × 960 / 1024 = 720.
    /// </summary>
    [Theory]
    [InlineData(640, 960, 640, 960)]
    [InlineData(1080, 1920, 640, 1137)]
    [InlineData(768, 1024, 720, 960)]
    public void RenderTargetHasTheUiSizeAndFeedsTheRawImage(int width, int height, int w, int h)
    {
        Open(width, height);
        var rt = player.Target!;
        Assert.Equal((w, h), (rt.Width, rt.Height));
        Assert.True(player.rawImage3D!.SceneObject.ActiveSelf);
        Assert.Same(rt, player.rawImage3D.Texture);
        Assert.Equal(new Vector2(w, h), player.rawImage3D.RectTransform!.SizeDelta);
        Assert.Same(rt, dial.camera3d!.TargetTexture);
    }

    [Theory]
    [InlineData(640, 960, 0f, 0f)]
    [InlineData(640, 960, 100f, 50f)]
    [InlineData(1080, 1920, -120f, 200f)]
    public void DiscCentreProjectsToItsCanvasPosition(int width, int height, float x, float y)
    {
        Open(width, height);
        dial.position = new Vector2(x, y);
        // Pixels per canvas unit; dividing by 640 holds because the width is the tight side on
        // both screens. At 1080 the factor is 1.6875, so x = -120 lands at 540 - 202.5 = 337.5.
        float px = width / 640f;
        var at = player.ScreenPointOfDisc()!.Value;
        Assert.Equal(width / 2f + x * px, at.X, 1);
        Assert.Equal(height / 2f + y * px, at.Y, 1);
    }

    /// <summary>
    /// Enough wheel steps are played to run past both ends, so the scale stops at 5 or 0.2. The 2D
    /// scale must keep its 1.
    /// </summary>
    [Theory]
    [InlineData(20f, 5f)]
    [InlineData(-25f, 0.2f)]
    public void ScaleGestureClampsAndStoresTheThreeDimensionalScale(float wheelSteps, float expected)
    {
        Open();
        var centre = new Vector2(320, 480);
        for (int i = 0; i < MathF.Abs(wheelSteps); i++) InputScript.Scroll(centre, MathF.Sign(wheelSteps));
        Engine.Current.Step(30); // the wheel gesture ends a moment after the last step
        Assert.Equal(expected, dial.scale, 3);
        Assert.Equal(expected, compass.Scale3D.Get(), 3);
        Assert.Equal(1f, compass.Scale.Get());
    }

    /// <summary>
    /// The pointer moves in pixels and the disc in canvas units: 50 units are 84.375 pixels here.
    /// The stored 3D position must match the disc, while the 2D one stays at the origin.
    /// </summary>
    [Theory]
    [InlineData(50f, 60f)]
    [InlineData(-200f, -30f)]
    public void PanMovesTheDiscWithThePointerAndNeverSnaps(float dx, float dy)
    {
        Open(1080, 1920);
        float px = 1080f / 640f; // pixels per canvas unit on this screen
        var from = new Vector2(540, 800);
        InputScript.Drag(from, from + new Vector2(dx * px, dy * px), steps: 12);
        Engine.Current.Step(2);
        Assert.Equal(dx, dial.position.X, 1);
        Assert.Equal(dy, dial.position.Y, 1);
        Assert.Equal((dx, dy), (MathF.Round(compass.XPos3D.Get(), 1), MathF.Round(compass.YPos3D.Get(), 1)));
        Assert.Equal((0f, 0f), (compass.XPos.Get(), compass.YPos.Get()));
    }

    /// <summary>
    /// Button 1 plays the rotating touch. The drag goes from right of the centre to above it, a
    /// turn of 90° that takes the disc from 10 to 100. The off-centre row shows that the pivot is
    /// the disc's centre and not the screen's.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(120f, -80f)]
    public void OneTouchRotateTurnsTheDiscAboutItsCentreInManualMode(float x, float y)
    {
        Open(auto: false);
        dial.position = new Vector2(x, y);
        dial.degree = 10;
        var centre = new Vector2(320 + x, 480 + y);
        // A quarter turn counter-clockwise on screen about the disc's centre.
        InputScript.Drag(centre + new Vector2(150, 0), centre + new Vector2(0, 150), steps: 16, button: 1);
        Engine.Current.Step(2);
        AssertAngle(100, Compass.CalcAngle(dial.degree), "disc");
        Assert.StartsWith("向乙 100.0°", screen.textDegreeUp!.Value);
    }

    [Fact]
    public void RotateGestureInAutomaticModeIsUndoneByTheNextHeading()
    {
        Open();
        screen.UpdateHeading(40);
        var centre = new Vector2(320, 480);
        // The button stays down so that the check falls in the middle of the gesture, where the
        // heading of 40 must already have replaced the turn.
        InputScript.Drag(centre + new Vector2(150, 0), centre + new Vector2(0, 150), steps: 8, button: 1, release: false);
        AssertAngle(40, Compass.CalcAngle(dial.degree), "disc after the frame");
        InputScript.Release(centre + new Vector2(0, 150), 1);
    }

    /// <summary>
    /// All four stored values start away from zero, so the check can tell the 3D pair being reset
    /// from the 2D pair being left alone.
    /// </summary>
    [Fact]
    public void CentringStoresTheOriginInTheThreeDimensionalValuesOnly()
    {
        Open();
        compass.XPos.Write(30f);
        compass.YPos.Write(-40f);
        compass.XPos3D.Write(70f);
        compass.YPos3D.Write(20f);
        dial.position = new Vector2(70, 20);
        screen.OnButtonAdjustCenter();
        Assert.Equal(Vector2.Zero, dial.position);
        Assert.Equal((0f, 0f), (compass.XPos3D.Get(), compass.YPos3D.Get()));
        Assert.Equal((30f, -40f), (compass.XPos.Get(), compass.YPos.Get()));
    }

    sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance allows no finer hash: two vectors that count as equal must
        /// share one, so all get the same.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

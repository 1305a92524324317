/*
 * Builds a small scene of a disc under a tilt node and a camera that draws into a 200 × 200
 * texture, then checks single pixels of the result. The disc's face carries a four-colour picture,
 * so the colour found at a point tells which way the disc is turned, tilted or mirrored. Tests
 * place the camera, pose the disc or its tilt node, render and read back. One test leaves the
 * rendering to the engine's frames instead of calling the camera itself.
 */
namespace Gyrodial.Render.Tests;

/// <summary>The disc drawn by a 3D camera into a render target and read back.</summary>
[Collection(WindowCollection.Name)]
public sealed class Disc3DRenderTests
{
    const int Size = 200;
    static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255),
        Blue = new(0, 0, 255, 255), Yellow = new(255, 255, 0, 255);

    readonly Engine engine;

    /// <summary>
    /// Runs before each test case, as xUnit builds a new instance for each, so every case asks the
    /// fixture for its own new world.
    /// </summary>
    public Disc3DRenderTests(WindowFixture window) => engine = window.NewWorld();

    /// <summary>A picture in four quadrants: red top-left, green top-right, blue bottom-left, yellow bottom-right.</summary>
    static Texture2D Quadrants()
    {
        // Without smoothing the quadrants keep hard borders, so samples are not blended with a
        // neighbouring colour.
        var t = new Texture2D(64, 64) { Smooth = false };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, y < 32 ? (x < 32 ? Red : Green) : (x < 32 ? Blue : Yellow));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Gives back the disc and not its tilt node, which tests reach through Transform3DParent.
    /// Tilting the parent and turning the disc stay separate rotations.
    /// </summary>
    static (Transform3D disc, Camera3D camera) Scene(bool lit = false)
    {
        var tilt = new SceneObject("Tilt").AddComponent<Transform3D>();
        var discObj = new SceneObject("Disc", tilt.SceneObject);
        var disc = discObj.AddComponent<Transform3D>();
        var renderer = discObj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Disc(0.5f, 0.04f);
        // The first material carries the picture the tests look for; the second is a plain gray
        // that matches none of the four colours.
        renderer.Materials = [new Material(Color.White, Quadrants()) { Lit = lit }, new Material(Color.Gray) { Lit = lit }];

        var cam = new SceneObject("Camera").AddComponent<Camera3D>();
        cam.FieldOfView = 40;
        // Off, so that a picture is made when a test calls Render, after its poses are set. The
        // test of per-frame rendering turns it on.
        cam.RenderEveryFrame = false;
        cam.TargetTexture = new RenderTexture(Size, Size);
        return (disc, cam);
    }

    static Texture2D Read(RenderTexture rt) => Pixels.Read(rt);

    static void AssertNear(Color32 expected, Color32 actual, string where) =>
        Assert.True(Pixels.Near(expected, actual, 40), $"{where}: expected {expected}, got {actual}");

    [Fact]
    public void DiscTiltedTowardTheCameraShowsItsPictureUprightOverATransparentBackground()
    {
        var (disc, cam) = Scene();
        // Camera in front of the disc, looking along +z; the disc lies flat, so tilt its far edge up.
        cam.Transform.LocalPosition = new Vector3(0, 0, -2.5f);
        disc.Transform3DParent().LocalEulerAngles = new Vector3(-90, 0, 0);
        cam.Render();
        var shot = Read(cam.TargetTexture!);

        // Samples lie at 78 and 122, about 31 pixels from the centre. A 40° view from 2.5 units
        // away shows about 0.91 units per 100 pixels, so a disc of radius 0.5 reaches about 55
        // pixels and the samples fall well inside it.
        int c = Size / 2, d = 22;
        AssertNear(Red, shot.GetPixel(c - d, c - d), "above left of centre");
        AssertNear(Green, shot.GetPixel(c + d, c - d), "above right of centre");
        AssertNear(Blue, shot.GetPixel(c - d, c + d), "below left of centre");
        AssertNear(Yellow, shot.GetPixel(c + d, c + d), "below right of centre");
        foreach (var (x, y) in new[] { (1, 1), (Size - 2, 1), (1, Size - 2), (Size - 2, Size - 2) })
            Assert.Equal(0, shot.GetPixel(x, y).A);
    }

    // Seen from above with the picture's top away from the viewer (up on screen): a positive
    // y turn is clockwise, so the quadrant that was at the top-left moves to the top-right.
    [Theory]
    [InlineData(0f, "red", "green", "yellow", "blue")]
    [InlineData(90f, "blue", "red", "green", "yellow")]
    [InlineData(-90f, "green", "yellow", "blue", "red")]
    [InlineData(180f, "yellow", "blue", "red", "green")]
    public void TurnAboutYSeenFromAboveIsClockwise(float y, string topLeft, string topRight, string bottomRight, string bottomLeft)
    {
        var (disc, cam) = Scene();
        cam.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        // Looking straight down, the y axis is parallel to the view and cannot serve as up.
        // Passing +z puts the far side at the top of the screen.
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        disc.LocalEulerAngles = new Vector3(0, y, 0);
        cam.Render();
        var shot = Read(cam.TargetTexture!);

        // For 90° the blue quadrant, at the bottom-left before the turn, is expected at the
        // top-left, and red moves on to the top-right.
        int c = Size / 2, d = 22;
        AssertNear(Named(topLeft), shot.GetPixel(c - d, c - d), "top-left");
        AssertNear(Named(topRight), shot.GetPixel(c + d, c - d), "top-right");
        AssertNear(Named(bottomRight), shot.GetPixel(c + d, c + d), "bottom-right");
        AssertNear(Named(bottomLeft), shot.GetPixel(c - d, c + d), "bottom-left");
    }

    /// <summary>
    /// Yellow is the fallback, so a misspelt name in the test data would also be read as yellow.
    /// </summary>
    static Color32 Named(string name) => name switch
    {
        "red" => Red,
        "green" => Green,
        "blue" => Blue,
        _ => Yellow,
    };

    [Fact]
    public void CameraWithATargetRendersEachFrameAndALitFaceStaysReadable()
    {
        var (disc, cam) = Scene(lit: true);
        cam.RenderEveryFrame = true;
        cam.Transform.LocalPosition = new Vector3(0, 0, -2.5f);
        // Tilted away from the light's best angle: still well above black.
        disc.Transform3DParent().LocalEulerAngles = new Vector3(-70, 0, 0);
        // Noted before stepping: Render is not called here, so a higher version shows that the
        // engine's frames drew the camera.
        var before = cam.TargetTexture!.Version;
        engine.Step(2);
        Assert.True(cam.TargetTexture.Version > before);

        var shot = Read(cam.TargetTexture);
        int c = Size / 2;
        // Pixel (80, 90) is above left of the centre, in the red quadrant. Light may dim it, so
        // red needs only to exceed 120 while green and blue stay low.
        var red = shot.GetPixel(c - 20, c - 10);
        Assert.True(red.R > 120 && red.G < 40 && red.B < 40, $"lit red quadrant reads {red}");
        Assert.Equal(0, shot.GetPixel(1, 1).A);
    }

    [Fact]
    public void DepthKeepsTheNearerMeshInFront()
    {
        var (disc, cam) = Scene();
        cam.Transform.LocalPosition = new Vector3(0, 0, -2.5f);
        disc.Transform3DParent().LocalEulerAngles = new Vector3(-90, 0, 0);
        // A box behind the disc, drawn after it: it must not cover the face.
        var box = new SceneObject("Box");
        // The camera sits at z = -2.5 and the disc at 0, so a positive z puts the box farther
        // away.
        box.AddComponent<Transform3D>().LocalPosition = new Vector3(0, 0, 0.5f);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(2, 2, 0.1f));
        r.Material = new Material(Color.Black) { Lit = false };
        cam.Render();
        var shot = Read(cam.TargetTexture!);
        AssertNear(Red, shot.GetPixel(Size / 2 - 22, Size / 2 - 22), "face in front of the box");
        // Pixel (20, 20) is 80 pixels from the centre each way, outside the disc's reach of about
        // 55, so the black seen there is the box.
        AssertNear(new Color32(0, 0, 0, 255), shot.GetPixel(20, 20), "box around the face");
    }
}

/// <summary>
/// Throws when there is no parent, so a scene built without its tilt node fails at the pose and not
/// later at a puzzling pixel.
/// </summary>
static class TransformTestExtensions
{
    /// <summary>The tilt node above the disc.</summary>
    public static Transform3D Transform3DParent(this Transform3D t) => t.Parent ?? throw new InvalidOperationException("no parent");
}

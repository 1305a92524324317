namespace Gyrodial.Render.Tests;

/// <summary>Meshes drawn from their copies on the GPU: the light's sums, meshes that change, large meshes, translucency.</summary>
[Collection(WindowCollection.Name)]
public sealed class MeshDrawRenderTests
{
    const int Size = 64;

    public MeshDrawRenderTests(WindowFixture window) => window.NewWorld();

    /// <summary>A camera at z = −2 looking along +z into a transparent target, and one object with a renderer in front of it.</summary>
    static (MeshRenderer renderer, Camera3D camera) Scene(Mesh mesh, Material material)
    {
        var obj = new SceneObject("Thing");
        obj.AddComponent<Transform3D>();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        var cam = new SceneObject("Camera").AddComponent<Camera3D>();
        cam.RenderEveryFrame = false;
        cam.FieldOfView = 40;
        cam.Transform.LocalPosition = new Vector3(0, 0, -2);
        cam.TargetTexture = new RenderTexture(Size, Size);
        return (renderer, cam);
    }

    static Color32 Centre(Camera3D cam) => Shot(cam).GetPixel(Size / 2, Size / 2);

    /// <summary>The camera's target read back, rendered first unless <paramref name="render"/> is false.</summary>
    static Texture2D Shot(Camera3D cam, bool render = true)
    {
        if (render) cam.Render();
        return Pixels.Read(cam.TargetTexture!);
    }

    static Texture2D White()
    {
        var t = new Texture2D(2, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++) t.SetPixel(x, y, new Color32(255, 255, 255, 255));
        t.Apply();
        return t;
    }

    /// <summary>A square facing the camera (normal −z), with one colour on every vertex or none.</summary>
    static Mesh Square(Color? vertexColor = null)
    {
        var m = MeshBuilder.Box(new Vector3(1.6f, 1.6f, 0.01f));
        if (vertexColor is { } c) m.Colors = Enumerable.Repeat(c, m.Vertices.Length).ToArray();
        return m;
    }

    // Light from several sides, lit and unlit, with and without a picture and vertex colours: what the
    // shader draws is the camera's light as RenderBatch3D.Shade defines it, to the 8-bit step.
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, true, false, false)]     // light straight onto the face
    [InlineData(0.3f, -0.6f, 1f, 0f, true, false, false)] // the 3D compass's light
    [InlineData(0f, 0f, -1f, 0f, true, false, false)]    // from behind: the ambient floor
    [InlineData(0.3f, -0.6f, 1f, 40f, true, false, false)] // the square turned about y
    [InlineData(0.3f, -0.6f, 1f, 40f, true, true, true)]   // turned, with a picture and vertex colours
    [InlineData(0.3f, -0.6f, 1f, 40f, false, true, true)]  // unlit: the colours as they are
    public void LitSurfacesTakeTheCamerasLight(float lx, float ly, float lz, float yaw, bool lit, bool textured, bool vertexColors)
    {
        var tint = new Color(0.8f, 0.5f, 0.3f);
        var vertex = new Color(0.9f, 0.7f, 1f);
        var material = new Material(tint, textured ? White() : null) { Lit = lit };
        var (renderer, cam) = Scene(Square(vertexColors ? vertex : null), material);
        renderer.GetComponent<Transform3D>()!.LocalEulerAngles = new Vector3(0, yaw, 0);
        cam.LightDirection = new Vector3(lx, ly, lz);
        cam.AmbientLight = 0.45f;

        var normal = Vector3.Transform(-Vector3.UnitZ, renderer.GetComponent<Transform3D>()!.Rotation);
        Color32 expected = cam.BuildBatch().Shade(vertexColors ? tint * vertex : tint, normal, lit);
        var seen = Centre(cam);
        Assert.True(Pixels.Near(expected, seen, 1), $"expected {expected}, drawn {seen}");
    }

    public static TheoryData<string> Changes => new() { "colours replaced", "vertices written in place", "indices emptied" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AMeshChangedAfterItWasDrawnIsDrawnAsItIsNow(string change)
    {
        var mesh = Square(new Color(1, 0, 0));
        var (_, cam) = Scene(mesh, new Material(Color.White) { Lit = false });
        Assert.Equal(new Color32(255, 0, 0, 255), Centre(cam));

        switch (change)
        {
            case "colours replaced":
                mesh.Colors = Enumerable.Repeat(new Color(0, 0, 1), mesh.Vertices.Length).ToArray();
                Assert.Equal(new Color32(0, 0, 255, 255), Centre(cam));
                break;
            case "vertices written in place":
                // Moved off to the side: the centre shows the empty target.
                for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] += new Vector3(3, 0, 0);
                mesh.MarkChanged();
                Assert.Equal(0, Centre(cam).A);
                break;
            default:
                mesh.Indices = [];
                Assert.Equal(0, Centre(cam).A);
                break;
        }
    }

    [Fact]
    public void AMeshWithMoreVerticesThanSixteenBitIndicesReachIsDrawnWhole()
    {
        // A 300 × 300 grid of separate little squares (360 000 vertices) across the view; the last one drawn covers the centre.
        const int n = 300;
        var v = new Vector3[n * n * 4];
        var idx = new int[n * n * 6];
        float step = 2f / n;
        for (int k = 0; k < n * n; k++)
        {
            float x = -1 + (k % n) * step, y = -1 + (k / n) * step;
            v[4 * k] = new(x, y, 0);
            v[4 * k + 1] = new(x + step, y, 0);
            v[4 * k + 2] = new(x + step, y + step, 0);
            v[4 * k + 3] = new(x, y + step, 0);
            int[] quad = [4 * k, 4 * k + 1, 4 * k + 2, 4 * k, 4 * k + 2, 4 * k + 3];
            quad.CopyTo(idx, 6 * k);
        }
        var colors = new Color[v.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = i >= v.Length / 2 ? new Color(0, 1, 0) : new Color(1, 0, 0);
        var mesh = new Mesh { Vertices = v, Colors = colors, Indices = idx };
        var (_, cam) = Scene(mesh, new Material(Color.White) { Lit = false });

        var shot = Shot(cam);
        // Lower half red, upper half green (y up in the scene, down in the picture).
        Assert.Equal(new Color32(0, 255, 0, 255), shot.GetPixel(Size / 2, Size / 4));
        Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel(Size / 2, 3 * Size / 4));
    }

    [Theory]
    [InlineData(0.5f, 1f)]  // a translucent material
    [InlineData(1f, 0.5f)]  // an opaque material over translucent vertex colours
    public void TranslucentSurfacesBlendOverWhatLiesBehind(float materialAlpha, float vertexAlpha)
    {
        // Made first, so drawn first: a red square behind, then the blue one over it.
        var back = new SceneObject("Back");
        back.AddComponent<Transform3D>().LocalPosition = new Vector3(0, 0, 0.5f);
        var r = back.AddComponent<MeshRenderer>();
        r.Mesh = Square();
        r.Material = new Material(new Color(1, 0, 0)) { Lit = false };
        var (_, cam) = Scene(Square(new Color(0, 0, 1, vertexAlpha)), new Material(new Color(1, 1, 1, materialAlpha)) { Lit = false });

        // The thin box shows its far face through its near one: half blue over red, twice.
        var seen = Centre(cam);
        Assert.True(Pixels.Near(new Color32(64, 0, 191, 255), seen, 2), $"blue over red, drawn {seen}");
    }

    // Leaving out the far side of a closed opaque solid must not change a pixel, from any side.
    [Theory]
    [InlineData("disc", -60f, 0f)]
    [InlineData("disc", 30f, 120f)]
    [InlineData("disc", 160f, 45f)]
    [InlineData("box", -35f, 20f)]
    [InlineData("box", 200f, 300f)]
    public void AClosedSolidLooksTheSameWithItsFarSideLeftOut(string solid, float pitch, float yaw)
    {
        var mesh = solid == "disc" ? MeshBuilder.Disc(0.6f, 0.2f, 48) : MeshBuilder.Box(new Vector3(0.9f, 0.5f, 0.7f));
        var (renderer, cam) = Scene(mesh, new Material(new Color(0.7f, 0.6f, 0.2f)));
        renderer.GetComponent<Transform3D>()!.LocalEulerAngles = new Vector3(pitch, yaw, 0);
        Assert.True(mesh.Closed);
        var culled = Shot(cam);
        mesh.Closed = false;
        var whole = Shot(cam);
        int drawn = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                Assert.Equal(whole.GetPixel(x, y), culled.GetPixel(x, y));
                if (whole.GetPixel(x, y).A > 0) drawn++;
            }
        Assert.True(drawn > Size * Size / 10, $"the solid covers only {drawn} pixels");
    }

    public static TheoryData<string, bool, uint, uint> HeldStill => new()
    {
        // change, drawn again, then the centre and a corner of the target (RGBA)
        { "nothing", false, 0xFFFFFFFF, 0x00000000 },
        { "camera moved", true, 0x00000000, 0x00000000 },
        { "light moved", true, 0xFFFFFFFF, 0x00000000 },
        { "material colour", true, 0xFF0000FF, 0x00000000 },
        { "vertex colours", true, 0x0000FFFF, 0x00000000 },
        { "picture", true, 0x00FF00FF, 0x00000000 },
        { "clear colour", true, 0xFFFFFFFF, 0x102030FF },
        { "drawn over", true, 0xFFFFFFFF, 0x00000000 },
        { "hidden", true, 0x00000000, 0x00000000 },
    };

    // A scene held still is not drawn again; any change to what it is drawn from is.
    [Theory]
    [MemberData(nameof(HeldStill))]
    public void ATargetKeepsItsPictureWhileTheSceneHoldsStill(string change, bool drawnAgain, uint centre, uint corner)
    {
        var picture = White();
        var mesh = Square();
        var material = new Material(Color.White, picture) { Lit = false };
        var (renderer, cam) = Scene(mesh, material);
        // Half the view across, so the corners show the clear colour.
        renderer.GetComponent<Transform3D>()!.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var device = (RaylibDevice)Graphics.Device;
        Centre(cam);

        switch (change)
        {
            case "camera moved": cam.Transform.LocalPosition += new Vector3(3, 0, 0); break;
            case "light moved": cam.LightDirection = new Vector3(1, 0, 0); break;
            case "material colour": material.Color = new Color(1, 0, 0); break;
            case "vertex colours": mesh.Colors = Enumerable.Repeat(new Color(0, 0, 1), mesh.Vertices.Length).ToArray(); break;
            case "picture":
                for (int y = 0; y < 2; y++)
                    for (int x = 0; x < 2; x++) picture.SetPixel(x, y, new Color32(0, 255, 0, 255));
                picture.Apply();
                break;
            case "clear colour": cam.ClearColor = new Color32(0x10, 0x20, 0x30, 0xFF); break;
            case "drawn over":
                // Something else draws into the target between two renders.
                device.BeginTarget(cam.TargetTexture);
                var q = new Quad { P0 = new(0, 0), P1 = new(Size, 0), P2 = new(Size, Size), P3 = new(0, Size) };
                device.DrawQuad(null, q, new Color(0, 0, 0));
                device.EndTarget();
                break;
            case "hidden": renderer.SceneObject.SetActive(false); break;
        }
        long renders = device.MeshRenders, kept = device.MeshRendersKept;
        var seen = Centre(cam);
        Assert.Equal(drawnAgain ? (1L, 0L) : (0L, 1L), (device.MeshRenders - renders, device.MeshRendersKept - kept));

        static Color32 Rgba(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        Assert.Equal(Rgba(centre), seen);
        Assert.Equal(Rgba(corner), Shot(cam, render: false).GetPixel(0, 0));
    }
}

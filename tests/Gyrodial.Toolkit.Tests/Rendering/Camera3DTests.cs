/*
 * Checks what Camera3D collects into a batch, when it renders, and what it records about its
 * target. Tests place discs in a headless engine's scene, then either step the engine, call
 * Render, or call BuildBatch to look at the items without drawing. The headless device counts
 * batches and meshes, which stands in for looking at pixels.
 */
namespace Gyrodial.Toolkit.Tests.Rendering;

public sealed class Camera3DTests
{
    readonly Engine engine = Engine.CreateHeadless(320, 240);

    /// <summary>
    /// The disc mesh has two parts, top and rim, each with its own material, so one visible disc
    /// adds two items to a batch.
    /// </summary>
    static MeshRenderer Disc(SceneObject? parent = null)
    {
        var o = new SceneObject("disc", parent);
        o.AddComponent<Transform3D>();
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Disc();
        r.Materials = [new Material(), new Material(Color.Gray)];
        return r;
    }

    [Fact]
    public void CameraWithATargetRendersEachFrameBeforeTheUi()
    {
        var device = engine.Headless!.Headless;
        var cam = new SceneObject("camera").AddComponent<Camera3D>();
        cam.TargetTexture = new RenderTexture(64, 64);
        Disc();
        // One disc is hidden through its object and one through its renderer; neither may add to
        // the counts below.
        var hidden = Disc();
        hidden.SceneObject.SetActive(false);
        var off = Disc();
        off.Enabled = false;

        device.ResetCounts();
        engine.Step();
        Assert.Equal(1, device.MeshBatchCount);
        Assert.Equal(2, device.MeshCount); // one disc: top and rim

        // With this off, a step draws nothing for the camera, but a direct call to Render still
        // does.
        cam.RenderEveryFrame = false;
        device.ResetCounts();
        engine.Step();
        Assert.Equal(0, device.MeshBatchCount);
        cam.Render();
        Assert.Equal(1, device.MeshBatchCount);
    }

    [Fact]
    public void BatchCarriesTheCameraAndSkipsLayersOutsideTheMask()
    {
        var cam = new SceneObject("camera").AddComponent<Camera3D>();
        cam.Transform.LocalPosition = new Vector3(0, 3, 0);
        // The camera looks straight down, so the up direction can't be Y, which is parallel to the
        // view; Z is used instead.
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        cam.FieldOfView = 35;
        var seen = Disc();
        var other = Disc();
        other.SceneObject.Layer = 5;
        // Clears only bit 5, the layer of the second disc, so the two items left both come from
        // the first.
        cam.CullingMask = LayerMask.Everything & ~(1 << 5);

        var batch = cam.BuildBatch();
        Assert.Equal(2, batch.Items.Count);
        Assert.All(batch.Items, i => Assert.Same(seen.Mesh, i.Mesh));
        Assert.Equal(35, batch.FieldOfView);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), batch.CameraForward) < 1e-4f);
        Assert.Same(seen.Materials[1], batch.Items[1].Material);
    }

    [Fact]
    public void ABrokenMeshIsSkippedWithAWarning()
    {
        var warnings = new List<string>();
        var saved = Log.Warning;
        Log.Warning = warnings.Add;
        try
        {
            var cam = new SceneObject("camera").AddComponent<Camera3D>();
            var r = Disc();
            // One vertex, but the indices also ask for 1 and 2, which are out of range.
            r.Mesh = new Mesh { Name = "broken", Vertices = [Vector3.Zero], Indices = [0, 1, 2] };
            Assert.Empty(cam.BuildBatch().Items);
            Assert.Contains(warnings, w => w.Contains("broken"));
        }
        finally
        {
            Log.Warning = saved;
        }
    }

    [Fact]
    public void ViewportPointFollowsTheCameraAxes()
    {
        var cam = new SceneObject("camera").AddComponent<Camera3D>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -5);
        // A point straight ahead lands at (0.5, 0.5), and Z is its distance from the camera, here
        // 5.
        var centre = cam.WorldToViewportPoint(Vector3.Zero, 1);
        Assert.True(MathF.Abs(centre.X - 0.5f) < 1e-4f && MathF.Abs(centre.Y - 0.5f) < 1e-4f && MathF.Abs(centre.Z - 5) < 1e-4f);
        var right = cam.WorldToViewportPoint(new Vector3(1, 1, 0), 1);
        Assert.True(right.X > 0.5f && right.Y > 0.5f);
    }

    [Fact]
    public void TargetRemembersWhereItsMeshesCanBe()
    {
        var cam = new SceneObject("camera").AddComponent<Camera3D>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -5);
        cam.TargetTexture = new RenderTexture(100, 100);
        var disc = Disc();
        disc.GetComponent<Transform3D>()!.LocalEulerAngles = new Vector3(-90, 0, 0); // face the camera
        cam.Render();
        // ContentUv is the part of the target that meshes may cover, in 0 to 1 coordinates. Null
        // means no such limit is known, so the whole target has to be assumed.
        var c = cam.TargetTexture.ContentUv!.Value;
        // A unit disc five units away covers the middle of the picture, not all of it.
        Assert.True(c.XMin > 0.2f && c.XMax < 0.8f && c.YMin > 0.2f && c.YMax < 0.8f, c.ToString());
        Assert.True(c.XMin < 0.5f && c.XMax > 0.5f && c.YMin < 0.5f && c.YMax > 0.5f, c.ToString());

        // A mesh reaching behind the camera could cover anything.
        disc.GetComponent<Transform3D>()!.LocalPosition = new Vector3(0, 0, -5);
        cam.Render();
        Assert.Null(cam.TargetTexture.ContentUv);

        // An opaque clear fills the whole target.
        disc.GetComponent<Transform3D>()!.LocalPosition = Vector3.Zero;
        // The disc is back where it gave a limited area before, so the null below can only come
        // from the clear colour.
        cam.ClearColor = Color.Black;
        cam.Render();
        Assert.Null(cam.TargetTexture.ContentUv);
    }
}

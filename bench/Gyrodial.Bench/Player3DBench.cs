using System.Diagnostics;
using GyrodialApp;
using Raylib_cs;
using TkTexture2D = Gyrodial.Toolkit.Texture2D;
using TkRenderTexture = Gyrodial.Toolkit.RenderTexture;
using TkMesh = Gyrodial.Toolkit.Mesh;

namespace Gyrodial.Bench;

/// <summary>
/// "Player3DScene" turning and tilting, against raylib drawing the same textured disc into a target
/// and showing it; and one style capture of a 1218 × 1218 model, step by step.
/// </summary>
public static class Player3DBench
{
    static PlayerScreen Boot(Engine engine, CompassStyle style) =>
        BenchCompass.Open(engine, "gyrodial-bench3d", Player3DSceneTemplate.Name, Player3DSceneTemplate.Register, style);

    const int ShotFrame = 640;

    /// <summary>P3D_OFF=Name,Name hides those objects of the scene first (Background, TopBar, BottomBar,
    /// View3D, Camera3D, Base), to see where the time goes; P3D_SHOT=FILE saves the picture of one
    /// turning frame, to compare the pictures of two builds.</summary>
    public static (FrameTimer scene, FrameTimer bare, long clears, FrameTimer still) Run(Engine engine, WindowBackend backend, int frames)
    {
        var screen = Boot(engine, CompassStyle.Simple);
        foreach (var name in (Environment.GetEnvironmentVariable("P3D_OFF") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            foreach (var root in engine.Roots)
                if (Find(root, name) is { } o) o.SetActive(false);
        var bytes = Resources.LoadBytes("Items/Simple")!;
        Code.v(bytes);
        var face = TkTexture2D.Decode(bytes, out _)!;
        using var bare = new BareDisc(face);

        int n = 0;
        void Frame(FrameTimer? timer)
        {
            screen?.UpdateHeading(n * 0.5f);
            screen?.UpdateMotion(0, 10 * MathF.Sin(n * 0.05f), 15 * MathF.Sin(n * 0.03f));
            n++;
            timer?.Begin();
            engine.Frame();
            timer?.End();
        }
        var (timer, bareTimer, clears) = InTurns.Measure(frames, backend, Frame, bare.Frames);
        // The picture is taken at a fixed place of the turn, so two builds can be compared whatever the
        // untimed frames counted.
        n = ShotFrame;
        Frame(null);
        if (Environment.GetEnvironmentVariable("P3D_SHOT") is { Length: > 0 } shot) ScreenCapture.CaptureScreenshot(shot);
        // Each quad costs the loop thread in the GL driver whatever its size: the count says how much the scene asks.
        Console.WriteLine($"  quads drawn into the window in the last frame: {backend.FrameQuads}");
        // Then held still: nothing changes, so a frame should allocate nothing at all.
        var still = FrameTimer.Measure(120, engine.Frame);
        return (timer, bareTimer, clears, still);
    }

    /// <summary>
    /// The floor: one textured disc (the same mesh) drawn by raylib in 3D into a 640 × 960 target,
    /// turning and tilting, and the target drawn to the window.
    /// </summary>
    sealed class BareDisc : IDisposable
    {
        readonly int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        readonly Raylib_cs.Mesh mesh;
        readonly Raylib_cs.Material material;
        readonly Raylib_cs.Texture2D tex;
        readonly RenderTexture2D target;
        readonly Raylib_cs.Camera3D camera;
        readonly float distance;
        int frame;

        public BareDisc(TkTexture2D picture)
        {
            var disc = MeshBuilder.Disc(0.5f, 0.028f, 128);
            mesh = ToRaylib(disc, 2 * 2 * Player3DSceneTemplate.DiscRadius);
            Raylib.UploadMesh(ref mesh, false);
            material = Raylib.LoadMaterialDefault();
            unsafe
            {
                fixed (byte* p = picture.RawPixels)
                {
                    var img = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    tex = Raylib.LoadTextureFromImage(img);
                }
            }
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, tex);
            target = Raylib.LoadRenderTexture(w, h);
            distance = h / 2f / MathF.Tan(Player3DSceneTemplate.FieldOfView * MathF.PI / 360f);
            camera = new Raylib_cs.Camera3D(new Vector3(0, 0, distance), Vector3.Zero, Vector3.UnitY, Player3DSceneTemplate.FieldOfView, CameraProjection.Perspective);
        }

        /// <summary>Draws <paramref name="count"/> frames, timing each into <paramref name="timer"/> when there is one.</summary>
        public void Frames(FrameTimer? timer, int count)
        {
            // The camera stands ~1800 units off, past raylib's default far plane (1000), which would clip the
            // whole disc away: the same clip planes as the scene's camera, for these frames only.
            double near = Rlgl.GetCullDistanceNear(), far = Rlgl.GetCullDistanceFar();
            Rlgl.SetClipPlanes(distance / 4, distance * 4);
            for (int k = 0; k < count; k++, frame++)
            {
                int i = frame;
                timer?.Begin();
                var turn = Raymath.MatrixRotateY(i * 0.5f * MathF.PI / 180f);
                var lean = Raymath.MatrixRotateX((Player3DSceneTemplate.ViewAngle + 10 * MathF.Sin(i * 0.05f)) * MathF.PI / 180f);
                var roll = Raymath.MatrixRotateZ(15 * MathF.Sin(i * 0.03f) * MathF.PI / 180f);
                var world = Raymath.MatrixMultiply(Raymath.MatrixMultiply(turn, roll), lean);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Raylib_cs.Color.Blank);
                Raylib.BeginMode3D(camera);
                Raylib.DrawMesh(mesh, material, world);
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
                Raylib.EndDrawing();
                timer?.End();
            }
            Rlgl.SetClipPlanes(near, far);
        }

        public void Dispose()
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadTexture(tex);
            Raylib.UnloadMesh(mesh);
        }
    }

    static Raylib_cs.Mesh ToRaylib(TkMesh m, float scale)
    {
        var idx = m.Indices;
        var mesh = new Raylib_cs.Mesh(m.Vertices.Length, idx.Length / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var n = mesh.NormalsAs<Vector3>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            // Left-handed to raylib's right-handed: negate z.
            var p = m.Vertices[i] * scale;
            v[i] = new Vector3(p.X, p.Y, -p.Z);
            t[i] = m.Uvs[i];
            n[i] = new Vector3(m.Normals[i].X, m.Normals[i].Y, -m.Normals[i].Z);
        }
        for (int i = 0; i < idx.Length; i++) ix[i] = (ushort)idx[i];
        return mesh;
    }

    /// <summary>
    /// Median milliseconds of each step of capturing the "Standard" model (1218 × 1218), over <paramref name="runs"/>
    /// captures, as the screen's capture routine takes them; then the PNG round trip a view that wants bytes pays.
    /// </summary>
    public static void Capture(Engine engine, int runs)
    {
        var screen = Boot(engine, CompassStyle.Simple)!;
        var camera = UISystem.instance.GetCamera()!;
        var scaler = UISystem.instance.GetCanvasScaler()!;
        var dial = screen.GetComponent<Player3D>()!;
        var steps = new[] { "instantiate + build rings", "render (commands queued)", "read back (GPU draws, one copy)", "hand to the face" };
        var times = steps.Select(_ => new List<double>()).ToArray();
        var totals = new List<double>();
        var encode = new List<double>();
        var decode = new List<double>();
        int size = 0;
        for (int run = 0; run < runs + 2; run++)
        {
            var sw = Stopwatch.StartNew();
            double Lap()
            {
                double ms = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                return ms;
            }
            var lap = new double[steps.Length];
            var template = Resources.Load<SceneObject>("Items/Standard")!;
            var inst = SceneObject.Instantiate(template);
            inst.SetParent(screen.transformPrefab!.SceneObject, worldPositionStays: false);
            LayerMask.SetLayerRecursively(inst, screen.transformPrefab.SceneObject.Layer);
            foreach (var ring in inst.GetComponentsInChildren<CompassCircle>(true)) ring.Preview();
            foreach (var ring in inst.GetComponentsInChildren<SpecCircle>(true)) ring.Preview();
            foreach (var ring in inst.GetComponentsInChildren<NumberCircle>(true)) ring.Preview();
            var rt = inst.RectTransform!;
            rt.LocalScale = Vector3.One;
            rt.AnchoredPosition3D = Vector3.Zero;
            lap[0] = Lap();

            int mask = camera.CullingMask;
            var resolution = scaler.ReferenceResolution;
            camera.CullingMask = 1 << LayerMask.NameToLayer("Capture");
            var s = rt.Rect.Size;
            scaler.ReferenceResolution = s;
            var target = new TkRenderTexture((int)s.X, (int)s.Y, 24);
            camera.TargetTexture = target;
            camera.Render();
            lap[1] = Lap();

            var active = TkRenderTexture.Active;
            TkRenderTexture.Active = target;
            var picture = new TkTexture2D((int)s.X, (int)s.Y);
            picture.ReadPixels(new Rect(0, 0, s.X, s.Y), 0, 0);
            picture.Apply();
            TkRenderTexture.Active = active;
            camera.TargetTexture = null;
            target.Destroy();
            lap[2] = Lap();

            size = picture.Width;
            // What a view that wants bytes costs on top, measured beside the path, not in it.
            if (run >= 2)
            {
                var ed = Stopwatch.StartNew();
                var png = picture.EncodeToPng();
                encode.Add(ed.Elapsed.TotalMilliseconds);
                ed.Restart();
                TkTexture2D.Decode(png, out _)?.Destroy();
                decode.Add(ed.Elapsed.TotalMilliseconds);
                sw.Restart();
            }
            dial.LoadPicture(picture);
            lap[3] = Lap();

            SceneObject.Destroy(inst);
            camera.CullingMask = mask;
            scaler.ReferenceResolution = resolution;
            engine.Step();
            if (run < 2) continue; // warm up: JIT, glyph atlas
            for (int k = 0; k < steps.Length; k++) times[k].Add(lap[k]);
            totals.Add(lap.Sum());
        }

        Console.WriteLine($"capture (Standard model, {size} x {size}): median of {runs} captures");
        for (int k = 0; k < steps.Length; k++) Console.WriteLine($"  {steps[k],-34} {Median(times[k]):F1} ms");
        Console.WriteLine($"  {"total",-34} {Median(totals):F1} ms (goal 40 ms)");
        Console.WriteLine($"  {"beside: PNG encode / decode",-34} {Median(encode):F1} / {Median(decode):F1} ms (only for a view that wants bytes)");
        BenchTable.Row("capture", "total ms", Median(totals), "<= 40");

        // The screen's own path: style change to face on the disc, frames included.
        var compass = Global.GetMember<Compass>()!;
        var disc = dial.mGyrodial!;
        var before = disc.FaceTexture;
        var whole = Stopwatch.StartNew();
        compass.Style.Write(CompassStyle.Standard);
        int framesTaken = 0;
        while (ReferenceEquals(disc.FaceTexture, before) && framesTaken < 20)
        {
            engine.Frame();
            framesTaken++;
        }
        Console.WriteLine($"  screen path (LoadResPrefab to LoadImage): {whole.Elapsed.TotalMilliseconds:F1} ms over {framesTaken} frames, waiting panel included");
    }

    internal static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Children) if (Find(c, name) is { } f) return f;
        return null;
    }

    static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}

namespace GyrodialApp;

/// <summary>
/// "Player3DScene": the compass as a disc on a square base, seen from the front and above, tilting
/// with the device; rendered into a picture on the canvas over the background, with the reading
/// and control bars of the flat scene.
/// </summary>
public static class Player3DSceneTemplate
{
    public const string Name = "Player3DScene";

    /// <summary>How far the disc leans back from facing the viewer: the viewer looks down at 55°.</summary>
    public const float ViewAngle = 55f;

    /// <summary>Vertical field of view of the 3D camera; narrow, for a gentle perspective.</summary>
    public const float FieldOfView = 30f;

    /// <summary>Disc radius in tilt-node units; the tilt node doubles it at scale 1 (500 canvas units across).</summary>
    public const float DiscRadius = 125f;

    public const float DiscHeight = 7f;

    /// <summary>Needle scale for the faces every style has (one size); the needles are modelled for it.</summary>
    public const float FaceNeedleScale = Gyrodial.NeedleReferenceWidth / FaceBuilder.Size * Gyrodial.NeedleReferenceScale;

    static readonly Color Lacquer = new(0.36f, 0.11f, 0.07f);
    static readonly Color Brass = new(0.72f, 0.55f, 0.26f);
    static readonly Color Thread = new(0.86f, 0.1f, 0.07f);
    static readonly Color NeedleRed = new(0.9f, 0.12f, 0.08f);
    static readonly Color NeedleDark = new(0.12f, 0.12f, 0.14f);
    static readonly Color PoolFloor = new(0.95f, 0.93f, 0.86f);
    static readonly Color SeaLine = new(0.86f, 0.08f, 0.06f);
    static readonly Color Glass = new(0.78f, 0.88f, 0.95f, 0.2f);
    static readonly Color Glint = new(1f, 1f, 1f, 0.55f);
    static readonly Color Spirit = new(0.66f, 0.76f, 0.36f);
    static readonly Color Bubble = new(0.96f, 0.98f, 0.9f);

    /// <summary>Width of a thread's ribbon in tilt-node units; its red core is the middle third.</summary>
    public const float ThreadWidth = 2.2f;

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        var scene = SceneBuilder.Create<PlayerScene>(Name);
        var screenRt = UIKit.Fill(scene.screenLayer!, "Player3DScreen");
        var o = screenRt.SceneObject;
        // The screen reads the registry when it is made, so the view goes on first.
        var player = o.AddComponent<Player3D>();
        var screen = o.AddComponent<Player3DScreen>();

        CameraTemplates.Background(screen, o);
        CompassScreenKit.GestureArea(screen, o);

        var layer = UIKit.Fill(o, "CompassLayer");
        var group = layer.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        screen.canvasGroups.Add(group);
        var view = UIKit.Box(layer.SceneObject, "View3D", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(GApp.SCR_W, GApp.SCR_H));
        player.rawImage3D = view.SceneObject.AddComponent<RawImage>();
        player.rawImage3D.RaycastTarget = false;
        // Shown once the view has its render target.
        view.SceneObject.SetActive(false);

        var prefab = UIKit.Box(o, "Prefab", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        prefab.SceneObject.AddComponent<Canvas>();
        prefab.SceneObject.Layer = SceneBuilder.CaptureLayer;
        screen.transformPrefab = prefab;

        CompassScreenKit.ReadingBar(screen, o);
        CompassScreenKit.ControlBar(screen, o);
        o.AddComponent<LandscapeLayout>();

        var gyrodial = BuildCompass3D();
        player.mGyrodial = gyrodial;
        screen.object3dCompass = gyrodial.SceneObject;
        // Manual mode has no line on the flat face here; the red needle of the disc stands in for it.
        screen.objectLine = gyrodial.objectRedNeedle;
    }

    /// <summary>The 3D scene: a camera looking along +z at the compass, whose units are canvas units.</summary>
    public static Gyrodial BuildCompass3D()
    {
        var root = new SceneObject("Scene3D");
        var cam = new SceneObject("Camera3D", root).AddComponent<Camera3D>();
        cam.FieldOfView = FieldOfView;
        // From the upper left behind the viewer: the face, leaning towards the camera, is lit almost fully.
        cam.LightDirection = new Vector3(0.3f, -0.6f, 1f);
        cam.AmbientLight = 0.6f;
        cam.Transform.LocalPosition = new Vector3(0, 0, -GApp.SCR_H / 2f / MathF.Tan(FieldOfView * MathF.PI / 360f));

        var compassObj = new SceneObject("Compass3D", root);
        compassObj.AddComponent<Transform3D>();
        var g = compassObj.AddComponent<Gyrodial>();
        g.camera3d = cam;

        var lean = new SceneObject("View", compassObj).AddComponent<Transform3D>();
        lean.LocalEulerAngles = new Vector3(-ViewAngle, 0, 0);

        var tilt = new SceneObject("Tilt", lean.SceneObject).AddComponent<Transform3D>();
        tilt.LocalScale = new Vector3(2, 2, 2);
        g.tranformParent = tilt;
        var t = tilt.SceneObject;
        float top = DiscHeight / 2;

        // The square base the disc turns on.
        float baseSide = DiscRadius * 2.1f, baseHeight = 10f;
        Part(t, "Base", MeshBuilder.Box(new Vector3(baseSide, baseHeight, baseSide)), new Vector3(0, -top - baseHeight / 2, 0), new Material(Lacquer));

        var discObj = new SceneObject("Disc", t);
        var disc = discObj.AddComponent<Transform3D>();
        disc.LocalScale = new Vector3(DiscRadius * 2, DiscRadius * 2, DiscRadius * 2);
        var renderer = discObj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Disc(0.5f, DiscHeight / (DiscRadius * 2), 128);
        renderer.Materials = [new Material(Color.White), new Material(Brass)];
        g.tranformCompass = disc;
        g.meshRenderCompass = renderer;

        // The heaven pool on the disc, turning with it: a brass rim, a pale floor that hides the face's
        // printed pool, and the 海底线 along the face's north-south line. Modelled for a pool of
        // radius 1; the face's own pool sets the scale (Gyrodial.SetPool).
        var pool = new SceneObject("Pool", discObj).AddComponent<Transform3D>();
        g.transformPool = pool;
        g.faceTop = top;
        Part(pool.SceneObject, "Rim", FlatDisc(1.12f, 40), new Vector3(0, 0.05f, 0), new Material(Brass));
        Part(pool.SceneObject, "Floor", FlatDisc(1f, 40), new Vector3(0, 0.08f, 0), new Material(PoolFloor));
        Part(pool.SceneObject, "SeaLine", Ribbon(2f, 0.16f), new Vector3(0, 0.085f, 0), HairMaterial(SeaLine));

        // The heading cursor: a brass pointer at the rim and the needle in the pool, both towards north.
        var cursor = new SceneObject("Cursor", t).AddComponent<Transform3D>();
        g.tranformCursor = cursor;
        Part(cursor.SceneObject, "North", Wedge(16, 18, 4), new Vector3(0, top + 2, DiscRadius + 10), new Material(new Color(0.93f, 0.76f, 0.3f)), yaw: 180);

        var needle = new SceneObject("Needle", cursor.SceneObject).AddComponent<Transform3D>();
        needle.LocalScale = new Vector3(FaceNeedleScale, FaceNeedleScale, FaceNeedleScale);
        var body = new SceneObject("Body", needle.SceneObject).AddComponent<Transform3D>();
        g.transformNeedleBody = body;
        // For a pool of radius 1: the halves end short of the rim, the cap at the pivot.
        float len = 0.84f, wid = 0.16f, thick = 0.05f;
        Part(body.SceneObject, "NorthHalf", MeshBuilder.Needle(len, wid, thick), new Vector3(0, 0, len / 2), new Material(NeedleRed));
        Part(body.SceneObject, "SouthHalf", MeshBuilder.Needle(len, wid, thick), new Vector3(0, 0, -len / 2), new Material(NeedleDark));
        Part(body.SceneObject, "Cap", MeshBuilder.Disc(0.075f, 0.06f, 24), new Vector3(0, thick * 0.4f, 0), new Material(Brass));
        g.transformNeedles = [needle];

        // Manual mode: a red needle from the centre to the rim on the facing axis, fixed to the base.
        var red = new SceneObject("RedNeedle", t);
        red.AddComponent<Transform3D>().LocalPosition = new Vector3(0, top + 2.4f, 0);
        var redMaterial = new Material(NeedleRed);
        Part(red, "Shaft", MeshBuilder.Box(new Vector3(3.2f, 1.6f, DiscRadius)), new Vector3(0, 0, DiscRadius / 2), redMaterial);
        Part(red, "Tip", Wedge(18, 14, 3), new Vector3(0, 0, DiscRadius + 6), redMaterial);
        g.objectRedNeedle = red;
        red.SetActive(false);

        // Drawn after what lies under it: the pool's glass over the needle, then the threads over all.
        var glass = new SceneObject("Glass", t).AddComponent<Transform3D>();
        g.transformGlass = glass;
        Part(glass.SceneObject, "Pane", FlatDisc(1f, 40), new Vector3(0, 0.42f, 0), new Material(Glass) { Lit = false });
        Part(glass.SceneObject, "Glint", Ribbon(1.1f, 0.12f), new Vector3(-0.35f, 0.44f, 0.35f), HairMaterial(Glint), yaw: 45);

        // The red threads across the face, fixed to the base: the facing and sitting axis, lying on
        // the face's plane as hairlines whose soft edges the texture filter smooths at any tilt.
        var threadMaterial = HairMaterial(Thread);
        Part(t, "ThreadZ", Ribbon(DiscRadius * 2, ThreadWidth), new Vector3(0, top + 0.3f, 0), threadMaterial);
        Part(t, "ThreadX", Ribbon(DiscRadius * 2, ThreadWidth), new Vector3(0, top + 0.35f, 0), threadMaterial, yaw: 90);

        // A round level on the base's front right corner: the bubble rises to the high side.
        var level = new SceneObject("Level", t).AddComponent<Transform3D>();
        float corner = baseSide / 2 - 19f, baseTop = -top;
        level.LocalPosition = new Vector3(corner, baseTop, -corner);
        Part(level.SceneObject, "Vial", FlatDisc(10f, 24), new Vector3(0, 1.2f, 0), new Material(Brass));
        Part(level.SceneObject, "Spirit", FlatDisc(8f, 24), new Vector3(0, 1.4f, 0), new Material(Spirit));
        var bubble = Part(level.SceneObject, "Bubble", FlatDisc(2.6f, 16), new Vector3(0, 1.6f, 0), new Material(Bubble));
        g.transformBubble = bubble;
        g.bubbleCentre = bubble.LocalPosition;
        g.bubbleTravel = 8f - 2.6f - 0.4f;
        g.SetPool(DefaultFace.PoolRadius / FaceBuilder.Size);
        return g;
    }

    static Transform3D Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Material material, float yaw = 0)
    {
        var o = new SceneObject(name, parent);
        var tr = o.AddComponent<Transform3D>();
        tr.LocalPosition = at;
        if (yaw != 0) tr.LocalEulerAngles = new Vector3(0, yaw, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return tr;
    }

    /// <summary>
    /// A flat strip in the xz plane along z, facing up, centred at the origin: the texture's u runs
    /// across it, so a hairline picture with soft edges draws an anti-aliased line at any angle.
    /// </summary>
    public static Mesh Ribbon(float length, float width)
    {
        float l = length / 2, w = width / 2;
        return new Mesh
        {
            Name = "Ribbon",
            Vertices = [new(-w, 0, -l), new(w, 0, -l), new(w, 0, l), new(-w, 0, l)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            // Both windings: the strip shows from either side.
            Indices = [0, 2, 1, 0, 3, 2, 0, 1, 2, 0, 2, 3],
        };
    }

    /// <summary>A flat round of <paramref name="radius"/> in the xz plane, facing up: what lies flush on a plate needs no sides.</summary>
    public static Mesh FlatDisc(float radius, int segments)
    {
        var v = new Vector3[segments + 1];
        var uv = new Vector2[segments + 1];
        var idx = new int[segments * 3];
        v[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            v[i + 1] = new Vector3(radius * MathF.Sin(a), 0, radius * MathF.Cos(a));
            uv[i + 1] = new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a));
            int j = i + 1, k = (i + 1) % segments + 1;
            (idx[i * 3], idx[i * 3 + 1], idx[i * 3 + 2]) = (0, j, k);
        }
        return new Mesh { Name = "FlatDisc", Vertices = v, Normals = Enumerable.Repeat(Vector3.UnitY, v.Length).ToArray(), Uvs = uv, Indices = idx };
    }

    /// <summary>An unlit material drawing a hairline across a ribbon: transparent edges, a faint dark rim, the colour in the middle.</summary>
    public static Material HairMaterial(Color color)
    {
        float[] alpha = [0f, 0.45f, 1f, 1f, 0.45f, 0f];
        var tex = new Texture2D(alpha.Length, 2) { Name = "Hairline", Mipmaps = false };
        for (int x = 0; x < alpha.Length; x++)
        {
            // The rim is dark, so the line shows on light and dark faces alike.
            bool rim = alpha[x] < 1f;
            var c = rim ? new Color(0.05f, 0.03f, 0.02f, alpha[x] * 0.6f) : color;
            for (int y = 0; y < 2; y++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return new Material(Color.White, tex) { Lit = false };
    }

    /// <summary>A flat triangular block pointing along +z, centred at the origin.</summary>
    public static Mesh Wedge(float length, float width, float height)
    {
        float h = height / 2, l = length / 2, w = width / 2;
        Vector3 tipT = new(0, h, l), leftT = new(-w, h, -l), rightT = new(w, h, -l);
        Vector3 tipB = new(0, -h, l), leftB = new(-w, -h, -l), rightB = new(w, -h, -l);
        (Vector3, Vector3, Vector3)[] tris =
        [
            (tipT, rightT, leftT), (tipB, leftB, rightB),
            (tipT, leftT, leftB), (tipT, leftB, tipB),
            (tipT, tipB, rightB), (tipT, rightB, rightT),
            (leftT, rightT, rightB), (leftT, rightB, leftB),
        ];
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        foreach (var (a, b, c) in tris)
        {
            var normal = Vector3.Cross(b - a, c - a);
            normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
            if (Vector3.Dot(normal, (a + b + c) / 3) < 0) normal = -normal;
            v.AddRange([a, b, c]);
            n.AddRange([normal, normal, normal]);
        }
        return new Mesh { Name = "Wedge", Vertices = v.ToArray(), Normals = n.ToArray(), Indices = Enumerable.Range(0, v.Count).ToArray() };
    }
}

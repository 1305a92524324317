using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// A perspective camera placed by its object's <see cref="Transform3D"/>, looking along its forward
/// axis. It draws the active <see cref="MeshRenderer"/>s whose layer is in its mask. While enabled it
/// renders every frame before the UI is drawn: into <see cref="TargetTexture"/> when it has one
/// (for a <see cref="RawImage"/> to show), otherwise straight under the UI in the window.
/// </summary>
public sealed class Camera3D : Component
{
    /// <summary>Draw-stage order of the per-frame renders; the UI draws at 100.</summary>
    public const int DrawOrder = 50;

    static readonly List<Camera3D> live = new();
    static readonly List<Camera3D> rendering = new();
    // Kept from render to render, so a steady frame builds its batch without allocating.
    readonly RenderBatch3D frameBatch = new();
    static Engine? hookedEngine;
    static readonly HashSet<Mesh> reported = new();
    RenderTexture? windowTarget;
    Engine? world;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 100f;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Colour the target is cleared to before each render (transparent by default).</summary>
    public Color ClearColor { get; set; } = Color.Clear;

    public int CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Cameras render in rising depth order.</summary>
    public int Depth { get; set; }

    /// <summary>False: render only on <see cref="Render"/> calls.</summary>
    public bool RenderEveryFrame { get; set; } = true;

    /// <summary>Direction the light travels in world space.</summary>
    public Vector3 LightDirection { get; set; } = new(0.3f, -1f, 0.5f);

    /// <summary>Brightness of surfaces facing away from the light (0 to 1), so turned faces stay readable.</summary>
    public float AmbientLight { get; set; } = 0.55f;

    public Transform3D Transform => GetComponent<Transform3D>() ?? SceneObject.AddComponent<Transform3D>();

    protected override void OnEnable()
    {
        world = Engine.Current;
        if (!live.Contains(this)) live.Add(this);
        EnsureHook();
    }

    protected override void OnDisable() => live.Remove(this);

    protected override void OnDestroy()
    {
        live.Remove(this);
        windowTarget?.Destroy();
        windowTarget = null;
    }

    static void EnsureHook()
    {
        var engine = Engine.Current;
        if (hookedEngine == engine) return;
        hookedEngine = engine;
        engine.AddHook(FramePhase.Draw, RenderAll, DrawOrder);
    }

    static void RenderAll()
    {
        // Cameras of a world that was replaced stay behind with it.
        var world = Engine.Current;
        for (int i = live.Count - 1; i >= 0; i--)
            if (live[i].IsDestroyed || live[i].world != world) live.RemoveAt(i);
        // A copy in depth order (stable, as the cameras were enabled): a render may enable or disable cameras.
        rendering.Clear();
        rendering.AddRange(live);
        for (int i = 1; i < rendering.Count; i++)
        {
            var cam = rendering[i];
            int j = i - 1;
            for (; j >= 0 && rendering[j].Depth > cam.Depth; j--) rendering[j + 1] = rendering[j];
            rendering[j + 1] = cam;
        }
        foreach (var cam in rendering)
            if (cam.RenderEveryFrame && cam.IsActiveAndEnabled) cam.RenderNow(true);
        rendering.Clear();
    }

    /// <summary>Renders into <see cref="TargetTexture"/> now (into the window when it has none, during drawing).</summary>
    public void Render() => RenderNow(Graphics.Device.ScreenWidth > 0);

    void RenderNow(bool mayDrawWindow)
    {
        var device = Graphics.Device;
        var target = TargetTexture;
        if (target == null)
        {
            if (!mayDrawWindow) return;
            target = WindowTarget(device);
        }
        if (target.IsDestroyed) return;
        target.Multisample = true;
        var batch = Fill(frameBatch);
        var clear = TargetTexture == null ? Color.Clear : ClearColor;
        target.ContentUv = clear.A <= 0f ? ContentBounds(batch, target) : null;
        device.BeginTarget(target);
        try
        {
            device.Clear(clear);
            device.DrawMeshes(batch);
        }
        finally
        {
            device.EndTarget();
        }
        target.Touch();
        if (TargetTexture == null)
        {
            // The window target goes under the UI as one full-screen picture.
            float w = device.ScreenWidth, h = device.ScreenHeight;
            var q = new Quad
            {
                P0 = new(0, 0), P1 = new(w, 0), P2 = new(w, h), P3 = new(0, h),
                Uv0 = new(0, 0), Uv1 = new(1, 0), Uv2 = new(1, 1), Uv3 = new(0, 1),
            };
            device.DrawQuad(target, q, Color.White);
        }
    }

    RenderTexture WindowTarget(IGraphicsDevice device)
    {
        int w = Math.Max(1, device.ScreenWidth), h = Math.Max(1, device.ScreenHeight);
        if (windowTarget == null || windowTarget.Width != w || windowTarget.Height != h)
        {
            windowTarget?.Destroy();
            windowTarget = new RenderTexture(w, h);
        }
        return windowTarget;
    }

    /// <summary>
    /// The part of the target the meshes can cover: their bounding boxes projected, with a margin; null when a
    /// box reaches behind the camera (then anything may be covered).
    /// </summary>
    Rect? ContentBounds(RenderBatch3D batch, RenderTexture target)
    {
        var view = new View(this, target.Width / (float)target.Height);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var item in batch.Items)
        {
            var b = item.Mesh.Bounds;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
                var v = view.Project(Vector3.Transform(corner, item.World));
                if (v.Z <= NearClipPlane) return null;
                x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X);
                y0 = MathF.Min(y0, 1 - v.Y); y1 = MathF.Max(y1, 1 - v.Y);
            }
        }
        if (x1 < x0) return new Rect(0, 0, 0, 0);
        float mx = 2f / target.Width, my = 2f / target.Height;
        x0 = Math.Clamp(x0 - mx, 0, 1); x1 = Math.Clamp(x1 + mx, 0, 1);
        y0 = Math.Clamp(y0 - my, 0, 1); y1 = Math.Clamp(y1 + my, 0, 1);
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The camera's view and the meshes it sees, as handed to the device.</summary>
    public RenderBatch3D BuildBatch() => Fill(new RenderBatch3D());

    RenderBatch3D Fill(RenderBatch3D batch)
    {
        var t = Transform;
        batch.CameraPosition = t.Position;
        batch.CameraForward = t.Forward;
        batch.CameraUp = t.Up;
        batch.FieldOfView = FieldOfView;
        batch.Near = NearClipPlane;
        batch.Far = FarClipPlane;
        batch.LightDirection = LightDirection;
        batch.Ambient = AmbientLight;
        batch.Items.Clear();
        // Drawing runs no application code, so the tree cannot change under the walk.
        var roots = Engine.Current.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], batch);
        return batch;
    }

    void Collect(SceneObject o, RenderBatch3D batch)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if ((CullingMask & (1 << (o.Layer & 31))) != 0)
        {
            var components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not MeshRenderer r || r.IsDestroyed) continue;
                if (!r.Enabled || r.Mesh is not { } mesh) continue;
                var world = o.GetComponent<Transform3D>()?.LocalToWorldMatrix ?? Matrix4x4.Identity;
                if (mesh.Validate() is { Length: > 0 } problem)
                {
                    if (reported.Add(mesh)) Log.Warning($"mesh '{mesh.Name}' on '{o.Name}' not drawn: {problem}");
                    continue;
                }
                for (int s = 0; s < mesh.SubMeshCount; s++)
                    batch.Items.Add(new MeshDraw(mesh, s, r.MaterialFor(s), world));
            }
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], batch);
    }

    /// <summary>
    /// Where a world point lands in the camera's picture: x and y from 0 to 1 (origin bottom-left),
    /// z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect) => new View(this, aspect).Project(world);

    /// <summary>
    /// The camera's place and axes, worked out once: each of them walks the transform's parents, which
    /// projecting many points would otherwise do for every point.
    /// </summary>
    readonly struct View
    {
        readonly Vector3 position, right, up, forward;
        readonly float f, aspect;

        public View(Camera3D camera, float aspect)
        {
            var t = camera.Transform;
            position = t.Position;
            right = t.Right;
            up = t.Up;
            forward = t.Forward;
            f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            this.aspect = aspect;
        }

        public Vector3 Project(Vector3 world)
        {
            var rel = world - position;
            float x = Vector3.Dot(rel, right), y = Vector3.Dot(rel, up), z = Vector3.Dot(rel, forward);
            if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
            return new Vector3(0.5f + 0.5f * f * x / (aspect * z), 0.5f + 0.5f * f * y / z, z);
        }
    }
}

using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Gyrodial.Toolkit;

/// <summary>
/// Draws through raylib, straight into the window. Every window frame is also kept as a list of
/// its draw commands, so the last frame can be shown again (while a capture renders elsewhere)
/// and read back at any time (screenshots) without an extra full-screen pass each frame.
/// </summary>
internal sealed class RaylibDevice : IGraphicsDevice
{
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    sealed class TexSlot
    {
        public RlTexture Tex;
        public int Version = -1;
        public bool Smooth;
    }

    enum CmdKind { Clear, Quad, PushClip, PopClip }

    readonly record struct Cmd(CmdKind Kind, Texture? Texture, Quad Quad, Color Color, Rect Clip);

    readonly Stack<(RenderTexture? target, List<Rect> clips)> targets = new();
    List<Rect> clips = new();
    List<Cmd> frame = new(), lastFrame = new();
    readonly Dictionary<RenderTexture, (uint fbo, uint color, uint depth)> multisampled = new();
    (uint fbo, uint color, uint depth) windowSamples;
    int windowSamplesWidth, windowSamplesHeight;
    RenderTexture2D readBack;
    bool readBackReady;
    bool inFrame;
    // The window's clear waits for the first thing drawn into the window, so a frame that starts
    // with an opaque backdrop, or with a 3D render into a target, clears the window once.
    bool clearPending;
    Color pendingClear;
    RenderTexture? current;
    // A target's clear waits to see whether the 3D render after it would draw what the target already
    // holds (a scene held still); then both are left out.
    readonly Dictionary<RenderTexture, RenderSnapshot> rendered = new();
    RenderTexture? clearWaiting;
    Color clearWaitingColor;

    /// <summary>3D renders carried out, and those left out because the target already held their picture.</summary>
    internal long MeshRenders { get; private set; }
    internal long MeshRendersKept { get; private set; }

    public bool IsHeadless => false;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Samples per pixel of the window and of the 3D targets (0: no multisampling).</summary>
    public int Samples { get; private set; }

    /// <summary>Quads drawn into the window so far in the frame being drawn.</summary>
    internal int FrameQuads { get; private set; }

    /// <summary>Window clears carried out since the device was made (each frame should add one).</summary>
    internal long WindowClears { get; private set; }

    /// <summary>Asks for <paramref name="samples"/> samples a pixel (0, 2 or 4); the count the driver allows is kept.</summary>
    internal void SetSamples(int samples)
    {
        int allowed = samples <= 0 || !GlDirect.Available ? 0 : Math.Min(samples, GlDirect.MaxSamples());
        if (allowed == Samples) return;
        Samples = allowed;
        DropWindowSamples();
        foreach (var buffers in multisampled.Values) GlDirect.Delete(buffers);
        multisampled.Clear();
        rendered.Clear();
    }

    void DropWindowSamples()
    {
        GlDirect.Delete(windowSamples);
        windowSamples = default;
    }

    public RaylibDevice(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Takes the window's new size; false when it did not change.</summary>
    internal bool Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == ScreenWidth && height == ScreenHeight) return false;
        ScreenWidth = width;
        ScreenHeight = height;
        if (readBackReady) Raylib.UnloadRenderTexture(readBack);
        readBackReady = false;
        DropWindowSamples();
        return true;
    }

    bool Recording => inFrame && current == null;

    /// <summary>Starts a window frame.</summary>
    internal void BeginFrame(Color clearColor)
    {
        quadTexture = 0;
        Raylib.BeginDrawing();
        BindWindow();
        inFrame = true;
        frame.Clear();
        Setup2D();
        clearPending = true;
        pendingClear = clearColor;
        FrameQuads = 0;
    }

    internal void EndFrame()
    {
        quadTexture = 0;
        FlushClear();
        Flush();
        ScissorOff();
        clips.Clear();
        inFrame = false;
        ResolveWindow();
        Raylib.EndDrawing();
        (lastFrame, frame) = (frame, lastFrame);
    }

    /// <summary>Shows the last finished frame again.</summary>
    internal void Present()
    {
        quadTexture = 0;
        Raylib.BeginDrawing();
        BindWindow();
        Setup2D();
        Replay(lastFrame);
        Flush();
        ScissorOff();
        clips.Clear();
        ResolveWindow();
        Raylib.EndDrawing();
    }

    /// <summary>Points drawing at the window: its multisampled buffer when it has one.</summary>
    void BindWindow()
    {
        quadTexture = 0;
        if (Samples <= 0) return;
        if (windowSamples.fbo == 0 || windowSamplesWidth != ScreenWidth || windowSamplesHeight != ScreenHeight)
        {
            DropWindowSamples();
            windowSamples = GlDirect.Create(ScreenWidth, ScreenHeight, Samples);
            windowSamplesWidth = ScreenWidth;
            windowSamplesHeight = ScreenHeight;
        }
        if (windowSamples.fbo != 0) GlDirect.Bind(windowSamples.fbo);
    }

    void ResolveWindow()
    {
        if (Samples > 0 && windowSamples.fbo != 0) GlDirect.Resolve(windowSamples.fbo, 0, ScreenWidth, ScreenHeight);
    }

    /// <summary>Carries out the frame's window clear before the first drawing into the window.</summary>
    void FlushClear()
    {
        if (!clearPending) return;
        clearPending = false;
        if (!inFrame) return;
        ClearWindow(pendingClear);
    }

    void ClearWindow(Color color)
    {
        frame.Add(new Cmd(CmdKind.Clear, null, default, color, default));
        SyncScissor();
        Raylib.ClearBackground(ToRl(color));
        WindowClears++;
    }

    void Replay(List<Cmd> cmds)
    {
        foreach (var c in cmds)
        {
            switch (c.Kind)
            {
                case CmdKind.Clear:
                    SyncScissor();
                    Raylib.ClearBackground(ToRl(c.Color));
                    break;
                case CmdKind.Quad:
                    if (c.Texture == null || !c.Texture.IsDestroyed) Emit(c.Texture, c.Quad, c.Color);
                    break;
                case CmdKind.PushClip: PushClipRaw(c.Clip); break;
                case CmdKind.PopClip: PopClipRaw(); break;
            }
        }
    }

    void Setup2D()
    {
        quadTexture = 0;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Straight alpha for colour, correct coverage for alpha, so transparent targets read back right.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void BeginTarget(RenderTexture? target)
    {
        FlushTargetClear();
        Flush();
        ResolveTarget(current);
        targets.Push((current, clips));
        clips = clipPool.Count > 0 ? clipPool.Pop() : new List<Rect>();
        ScissorOff();
        if (target != null)
        {
            BindTarget(target);
        }
        else if (current != null)
        {
            // Back to the window from inside a target.
            Raylib.EndTextureMode();
            BindWindow();
        }
        current = target;
        Setup2D();
    }

    public void EndTarget()
    {
        quadTexture = 0;
        FlushTargetClear();
        Flush();
        ScissorOff();
        ResolveTarget(current);
        Raylib.EndTextureMode();
        if (current != null) current.Touch();
        if (targets.Count == 0)
        {
            if (inFrame) BindWindow();
            return;
        }
        var (prev, prevClips) = targets.Pop();
        current = prev;
        clips.Clear();
        clipPool.Push(clips);
        clips = prevClips;
        if (prev != null) BindTarget(prev);
        else if (!inFrame) return;
        else BindWindow();
        Setup2D();
    }

    readonly Stack<List<Rect>> clipPool = new();

    /// <summary>Starts drawing into a target: into its multisampled buffer when it asks for one and there are samples.</summary>
    void BindTarget(RenderTexture target)
    {
        quadTexture = 0;
        var rt = RenderTargetOf(target);
        Raylib.BeginTextureMode(rt);
        if (!target.Multisample || Samples <= 0) return;
        if (!multisampled.TryGetValue(target, out var buffers))
        {
            buffers = GlDirect.Create(target.Width, target.Height, Samples);
            multisampled[target] = buffers;
        }
        if (buffers.fbo != 0) GlDirect.Bind(buffers.fbo);
    }

    /// <summary>Averages a multisampled target's samples into its texture.</summary>
    void ResolveTarget(RenderTexture? target)
    {
        if (target == null || !multisampled.TryGetValue(target, out var buffers) || buffers.fbo == 0) return;
        Flush();
        GlDirect.Resolve(buffers.fbo, RenderTargetOf(target).Id, target.Width, target.Height);
    }

    public void Clear(Color color)
    {
        if (current == null && !inFrame) return;
        if (current == null)
        {
            // Nothing drawn into the window yet: this clear replaces the pending one. A clip limits a
            // clear to its rectangle, so then the pending one must happen first.
            if (clearPending && clips.Count == 0)
            {
                pendingClear = color;
                return;
            }
            FlushClear();
            ClearWindow(color);
            return;
        }
        FlushTargetClear();
        if (clips.Count > 0)
        {
            rendered.Remove(current);
            SyncScissor();
            Raylib.ClearBackground(ToRl(color));
            return;
        }
        clearWaiting = current;
        clearWaitingColor = color;
    }

    /// <summary>Carries out a target's waiting clear: what it held is gone.</summary>
    void FlushTargetClear()
    {
        if (clearWaiting == null) return;
        rendered.Remove(clearWaiting);
        clearWaiting = null;
        // It was asked without a clip, so it covers the whole target whatever clip is set now.
        if (scissor != null) ScissorOff();
        Raylib.ClearBackground(ToRl(clearWaitingColor));
    }

    public void DrawQuad(Texture? texture, in Quad q, Color color)
    {
        // Outside a frame the window cannot be drawn into; the next frame draws everything anyway.
        if (current == null && !inFrame) return;
        if (current == null)
        {
            FlushClear();
            FrameQuads++;
        }
        else
        {
            FlushTargetClear();
            rendered.Remove(current);
        }
        if (Recording) frame.Add(new Cmd(CmdKind.Quad, texture, q, color, default));
        Emit(texture, q, color);
    }

    void Emit(Texture? texture, in Quad quad, Color color)
    {
        var q = quad;
        if (!ClipQuad(texture, ref q)) return;
        uint white = WhiteId;
        uint id = TextureIdFor(texture, out bool flipV);
        if (id == 0) id = white;
        var c = ToRl(color);
        // A large plain fill (a translucent bar) on a software rasteriser: the same colour without the
        // texture fetch, which is most of what each of its many pixels costs there; a middling one from
        // the 1×1 white texture, whose fetch is the cheapest and needs no switch of shader.
        var fill = PlainFill(texture, q);
        bool flat = fill == Fill.Flat;
        // An opaque picture drawn untinted replaces what is under it: the same pixels without the blend,
        // and from a shader that only samples, which the software rasteriser draws on a faster path.
        bool opaque = texture is Texture2D { Opaque: true } && c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255
            && Area(q) >= FlatFillArea && (software ??= GlRenderer.IsSoftware) && LoadOnce(ref sampleShader, ref sampleTried, SampleFragment);
        if (opaque)
        {
            Flush();
            Raylib.BeginShaderMode(sampleShader);
            Rlgl.DisableColorBlend();
        }
        if (fill == Fill.White) id = white;
        if (flat)
        {
            quadTexture = 0;
            Raylib.BeginShaderMode(plainShader);
        }
        // The room for four vertices first: then none of the vertex calls below can flush the batch.
        if (RlglImmediate.CheckRenderBatchLimit(4) != 0) quadTexture = 0;
        if (id != quadTexture)
        {
            RlglImmediate.SetTexture(id);
            RlglImmediate.Begin((int)DrawMode.Quads);
            quadTexture = id;
        }
        RlglImmediate.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(q.P0, q.Uv0, flipV);
        Vertex(q.P3, q.Uv3, flipV);
        Vertex(q.P2, q.Uv2, flipV);
        Vertex(q.P1, q.Uv1, flipV);
        RlglImmediate.End();
        // No rlSetTexture(0) after: under GL 3.3 it only checks the batch's room, which the next quad does first.
        if (flat)
        {
            Raylib.EndShaderMode();
            quadTexture = 0;
        }
        if (opaque)
        {
            Flush();
            Rlgl.EnableColorBlend();
            Raylib.EndShaderMode();
        }
    }

    Shader sampleShader;
    bool sampleTried;

    /// <summary>The texel alone: for an untinted picture the default shader's products are by one.</summary>
    internal const string SampleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>An optional shader, compiled on first use; false when the driver would not build it (the caller draws the plain way).</summary>
    static bool LoadOnce(ref Shader shader, ref bool tried, string fragment)
    {
        if (!tried)
        {
            tried = true;
            var made = Raylib.LoadShaderFromMemory(null, fragment);
            if (made.Id != 0 && made.Id != Rlgl.GetShaderIdDefault()) shader = made;
        }
        return shader.Id != 0;
    }

    uint whiteId;

    // The texture of rlgl's current quads draw as the last quad left it, so the next quad with the same
    // texture skips rlSetTexture and rlBegin (each a call through the GC transition); 0 after anything
    // else touched the batch: a flush, a shader, a scissor, a target, the 3D pass.
    uint quadTexture;

    void Flush()
    {
        quadTexture = 0;
        Rlgl.DrawRenderBatchActive();
    }

    // rlgl's 1×1 white texture lives as long as the window.
    uint WhiteId => whiteId != 0 ? whiteId : whiteId = Rlgl.GetTextureIdDefault();

    enum Fill { Textured, White, Flat }

    /// <summary>Pixels a plain quad covers before it is drawn from the white texel, and before it is drawn without a texture (each switch of shader costs two batches).</summary>
    const float WhiteFillArea = 16384, FlatFillArea = 65536;

    /// <summary>The colour alone: the default shader multiplies it by white texels and a white tint, so it draws the same pixels.</summary>
    internal const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    Shader plainShader;
    bool plainTried;
    bool? software;

    Fill PlainFill(Texture? texture, in Quad q)
    {
        if (!Shapes.IsPlain(texture, q)) return Fill.Textured;
        float area = Area(q);
        // Only where fill is the CPU's work: a GPU fills for free and keeps its one batch.
        if (area < WhiteFillArea || !(software ??= GlRenderer.IsSoftware)) return Fill.Textured;
        if (area < FlatFillArea) return Fill.White;
        return LoadOnce(ref plainShader, ref plainTried, PlainFragment) ? Fill.Flat : Fill.White;
    }

    static float Area(in Quad q)
    {
        var a = q.P1 - q.P0;
        var b = q.P3 - q.P0;
        return MathF.Abs(a.X * b.Y - a.Y * b.X);
    }

    static void Vertex(Vector2 p, Vector2 uv, bool flipV)
    {
        RlglImmediate.TexCoord2f(uv.X, flipV ? 1f - uv.Y : uv.Y);
        RlglImmediate.Vertex2f(p.X, p.Y);
    }

    public void DrawMeshes(RenderBatch3D batch)
    {
        quadTexture = 0;
        int w = current?.Width ?? ScreenWidth, h = current?.Height ?? ScreenHeight;
        RenderSnapshot? snapshot = null;
        Color cleared = clearWaitingColor;
        bool fresh = current != null && ReferenceEquals(clearWaiting, current);
        if (fresh)
        {
            // Cleared and drawn again from the same scene: the target already shows it.
            if (rendered.TryGetValue(current!, out snapshot) && snapshot.Matches(batch, cleared, w, h))
            {
                clearWaiting = null;
                MeshRendersKept++;
                return;
            }
        }
        if (current == null) FlushClear();
        else
        {
            FlushTargetClear();
            rendered.Remove(current);
        }
        MeshRenders++;
        SyncScissor();
        Flush();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();

        // The scene is left-handed (z forward), raylib right-handed (z towards the viewer):
        // negating z maps one onto the other without mirroring the picture.
        var eye = FlipZ(batch.CameraPosition);
        var view = Raymath.MatrixLookAt(eye, eye + FlipZ(batch.CameraForward), FlipZ(batch.CameraUp));
        var projection = Raymath.MatrixPerspective(batch.FieldOfView * MathF.PI / 180f, w / (float)Math.Max(1, h), batch.Near, batch.Far);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        try
        {
            if (meshPass.Ready) meshPass.Draw(batch, Raymath.MatrixMultiply(view, projection), this);
            else foreach (var item in batch.Items) Emit(batch, item);
        }
        finally
        {
            Flush();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
        }
        // Only a clear followed by this render is a picture the same scene would draw again.
        if (fresh)
        {
            snapshot ??= new RenderSnapshot();
            snapshot.Record(batch, cleared, w, h);
            rendered[current!] = snapshot;
        }
    }

    static Vector3 FlipZ(Vector3 v) => new(v.X, v.Y, -v.Z);

    readonly MeshPass meshPass = new();

    /// <summary>A picture's GL texture (0 for none or a destroyed one), and whether its rows are stored bottom-up (a GL render target's are).</summary>
    internal uint TextureIdFor(Texture? texture, out bool flipV)
    {
        flipV = false;
        switch (texture)
        {
            case Texture2D { IsDestroyed: false } t2: return Upload(t2).Id;
            case RenderTexture { IsDestroyed: false } rt:
                flipV = true;
                return RenderTargetOf(rt).Texture.Id;
            default: return 0;
        }
    }

    void Emit(RenderBatch3D batch, in MeshDraw item)
    {
        var mesh = item.Mesh;
        var idx = mesh.GetIndices(item.SubMesh);
        if (idx.Length == 0) return;
        var mat = item.Material;
        uint id = TextureIdFor(mat.MainTexture, out bool flipV);
        if (id == 0) id = Rlgl.GetTextureIdDefault();
        var world = item.World;
        var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        // Light and place each vertex once; indices then only look them up.
        int n = verts.Length;
        var placed = System.Buffers.ArrayPool<Vector3>.Shared.Rent(n);
        var shaded = System.Buffers.ArrayPool<RlColor>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = mat.Color;
                if (colors.Length > i) c *= colors[i];
                if (normals.Length > i)
                {
                    var nm = Vector3.TransformNormal(normals[i], normalMatrix);
                    c = batch.Shade(c, nm.LengthSquared() > 0 ? Vector3.Normalize(nm) : nm, mat.Lit);
                }
                shaded[i] = ToRl(c);
                placed[i] = FlipZ(Vector3.Transform(verts[i], world));
            }
            const int chunk = 3 * 1024;
            for (int start = 0; start < idx.Length; start += chunk)
            {
                int end = Math.Min(idx.Length, start + chunk);
                // rlBegin resets the texture when the draw mode changes, so start each chunk from an empty
                // batch, then name the texture after Begin.
                Flush();
                Rlgl.Begin((int)DrawMode.Triangles);
                Rlgl.SetTexture(id);
                for (int k = start; k < end; k++)
                {
                    int i = idx[k];
                    if ((uint)i >= (uint)n) continue;
                    var rc = shaded[i];
                    Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                    var uv = uvs.Length > i ? uvs[i] : Vector2.Zero;
                    Rlgl.TexCoord2f(uv.X, flipV ? 1f - uv.Y : uv.Y);
                    var p = placed[i];
                    Rlgl.Vertex3f(p.X, p.Y, p.Z);
                }
                Rlgl.End();
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Vector3>.Shared.Return(placed);
            System.Buffers.ArrayPool<RlColor>.Shared.Return(shaded);
        }
        Rlgl.SetTexture(0);
    }

    public void PushClip(Rect pixels)
    {
        if (current == null) FlushClear();
        else FlushTargetClear();
        if (Recording) frame.Add(new Cmd(CmdKind.PushClip, null, default, default, pixels));
        PushClipRaw(pixels);
    }

    public void PopClip()
    {
        if (Recording) frame.Add(new Cmd(CmdKind.PopClip, null, default, default, default));
        PopClipRaw();
    }

    void PushClipRaw(Rect pixels)
    {
        var r = clips.Count > 0 ? clips[^1].Intersect(pixels) : pixels;
        // GL follows when something drawn next needs it.
        clips.Add(r);
    }

    void PopClipRaw()
    {
        if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
    }

    // The scissor box set in GL now (null: off). A clip only sets it when a quad needs it: quads
    // inside or outside the clip, and plain axis-aligned rectangles across it, are clipped here,
    // so a clip around them costs no batch flush.
    (int x, int y, int w, int h)? scissor;

    void ScissorOff()
    {
        quadTexture = 0;
        Raylib.EndScissorMode();
        scissor = null;
    }

    static (int x, int y, int w, int h) Box(Rect r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        return (x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    /// <summary>Sets the GL scissor to the current clip (or off without one).</summary>
    void SyncScissor()
    {
        (int x, int y, int w, int h)? wanted = clips.Count == 0 ? null : Box(clips[^1]);
        if (wanted == scissor) return;
        quadTexture = 0;
        if (wanted is { } b) Raylib.BeginScissorMode(b.x, b.y, b.w, b.h);
        else Raylib.EndScissorMode();
        scissor = wanted;
    }

    /// <summary>
    /// Fits a quad to the current clip without the GL scissor where that draws the same pixels:
    /// false when it lies wholly outside (nothing to draw). The scissor is set only for a quad
    /// that crosses the clip and cannot be cut here (turned, or textured).
    /// </summary>
    bool ClipQuad(Texture? texture, ref Quad q)
    {
        if (clips.Count == 0)
        {
            if (scissor != null) SyncScissor();
            return true;
        }
        var box = Box(clips[^1]);
        float x0 = MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X));
        float x1 = MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X));
        float y0 = MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y));
        float y1 = MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y));
        // Pixels are drawn where their centres fall inside, and centres never lie on the box's whole-pixel edges.
        if (x1 <= box.x || x0 >= box.x + box.w || y1 <= box.y || y0 >= box.y + box.h || box.w == 0 || box.h == 0) return false;
        bool inside = x0 >= box.x && x1 <= box.x + box.w && y0 >= box.y && y1 <= box.y + box.h;
        if (!inside && IsUpright(q) && Shapes.IsPlain(texture, q))
        {
            // One colour over an upright rectangle: the part inside the box covers the same pixels.
            float cx0 = MathF.Max(x0, box.x), cx1 = MathF.Min(x1, box.x + box.w);
            float cy0 = MathF.Max(y0, box.y), cy1 = MathF.Min(y1, box.y + box.h);
            q.P0 = new Vector2(cx0, cy0);
            q.P1 = new Vector2(cx1, cy0);
            q.P2 = new Vector2(cx1, cy1);
            q.P3 = new Vector2(cx0, cy1);
            inside = true;
        }
        // A scissor left from another clip would cut even a quad that fits.
        if (!inside || (scissor != null && scissor != box)) SyncScissor();
        return true;
    }

    static bool IsUpright(in Quad q) =>
        (q.P0.Y == q.P1.Y && q.P2.Y == q.P3.Y && q.P0.X == q.P3.X && q.P1.X == q.P2.X)
        || (q.P0.X == q.P1.X && q.P2.X == q.P3.X && q.P0.Y == q.P3.Y && q.P1.Y == q.P2.Y);

    public void ReadPixels(RenderTexture? from, Texture2D into, Rect source, int destX, int destY)
    {
        quadTexture = 0;
        FlushTargetClear();
        Flush();
        var rt = from != null ? RenderTargetOf(from) : RenderLastFrame();
        int w = rt.Texture.Width, h = rt.Texture.Height;
        // Only the part inside both the target and the picture is copied.
        int sx = (int)source.X, sy = (int)source.Y, sw = (int)source.Width, sh = (int)source.Height;
        int dx = destX, dy = destY;
        if (sx < 0) { dx -= sx; sw += sx; sx = 0; }
        if (sy < 0) { dy -= sy; sh += sy; sy = 0; }
        if (dx < 0) { sx -= dx; sw += dx; dx = 0; }
        if (dy < 0) { sy -= dy; sh += dy; dy = 0; }
        sw = Math.Min(sw, Math.Min(w - sx, into.Width - dx));
        sh = Math.Min(sh, Math.Min(h - sy, into.Height - dy));
        if (sw <= 0 || sh <= 0) return;
        if (!GlDirect.CanRead)
        {
            ReadThroughImage(rt, into, sx, sy, sw, sh, dx, dy);
            return;
        }
        // One read of the whole rectangle; GL hands the rows bottom-up, so they are put back in
        // order with one block copy each.
        int row = sw * 4, bytes = row * sh;
        var dst = into.RawPixels;
        bool direct = dx == 0 && sw == into.Width;
        byte[]? rented = direct ? null : System.Buffers.ArrayPool<byte>.Shared.Rent(bytes);
        try
        {
            var buffer = direct ? dst.AsSpan(dy * row, bytes) : rented.AsSpan(0, bytes);
            GlDirect.ReadRgba(rt.Id, sx, h - sy - sh, sw, sh, buffer, BoundFramebuffer());
            if (direct)
            {
                FlipRows(buffer, row, sh);
                return;
            }
            for (int y = 0; y < sh; y++)
                buffer.Slice((sh - 1 - y) * row, row).CopyTo(dst.AsSpan(((dy + y) * into.Width + dx) * 4, row));
        }
        finally
        {
            if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    static void FlipRows(Span<byte> rows, int row, int count)
    {
        byte[] spare = System.Buffers.ArrayPool<byte>.Shared.Rent(row);
        try
        {
            var tmp = spare.AsSpan(0, row);
            for (int top = 0, bottom = count - 1; top < bottom; top++, bottom--)
            {
                var a = rows.Slice(top * row, row);
                var b = rows.Slice(bottom * row, row);
                a.CopyTo(tmp);
                b.CopyTo(a);
                tmp.CopyTo(b);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(spare);
        }
    }

    /// <summary>The framebuffer drawing goes to now: the current target's, the window's buffer, or the window.</summary>
    uint BoundFramebuffer()
    {
        if (current != null)
            return multisampled.TryGetValue(current, out var ms) && ms.fbo != 0 ? ms.fbo : RenderTargetOf(current).Id;
        return inFrame && Samples > 0 ? windowSamples.fbo : 0;
    }

    /// <summary>Without direct GL reads: through raylib's copy of the texture, row by row.</summary>
    static unsafe void ReadThroughImage(RenderTexture2D rt, Texture2D into, int sx, int sy, int sw, int sh, int dx, int dy)
    {
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
        int row = sw * 4;
        for (int y = 0; y < sh; y++)
        {
            int from = ((img.Height - 1 - (sy + y)) * img.Width + sx) * 4; // stored bottom-up
            src.Slice(from, row).CopyTo(into.RawPixels.AsSpan(((dy + y) * into.Width + dx) * 4, row));
        }
        Raylib.UnloadImage(img);
    }

    public void Release(Texture texture)
    {
        if (texture is RenderTexture target && multisampled.Remove(target, out var buffers)) GlDirect.Delete(buffers);
        if (texture is RenderTexture gone)
        {
            rendered.Remove(gone);
            if (ReferenceEquals(clearWaiting, gone)) clearWaiting = null;
        }
        switch (texture.Native)
        {
            case TexSlot slot: Raylib.UnloadTexture(slot.Tex); break;
            case RenderTexture2D rt: Raylib.UnloadRenderTexture(rt); break;
        }
        texture.Native = null;
    }

    unsafe RlTexture Upload(Texture2D t)
    {
        var slot = t.Native as TexSlot;
        if (slot != null && slot.Version == t.Version && slot.Smooth == t.Smooth) return slot.Tex;
        if (t.Width == 0 || t.Height == 0) return new RlTexture { Id = Rlgl.GetTextureIdDefault() };
        Flush();
        // Large pictures (faces) are often drawn smaller than they are: mipmaps keep thin rings clean.
        bool mipmapped = t.Smooth && t.Mipmaps && t.Width >= 256 && t.Height >= 256;
        // A software driver's own mipmap pass is slow, so there the levels come from the CPU, whole
        // with every change of the picture.
        bool cpuLevels = mipmapped && GlRenderer.IsSoftware;
        if (slot != null && (slot.Tex.Width != t.Width || slot.Tex.Height != t.Height || slot.Smooth != t.Smooth || cpuLevels))
        {
            Raylib.UnloadTexture(slot.Tex);
            slot = null;
        }
        fixed (byte* p = t.RawPixels)
        {
            if (slot == null)
            {
                slot = new TexSlot { Tex = cpuLevels ? LoadWithLevels(t) : LoadFlat(t, p), Smooth = t.Smooth };
                if (mipmapped)
                {
                    if (!cpuLevels) Raylib.GenTextureMipmaps(ref slot.Tex);
                    Raylib.SetTextureFilter(slot.Tex, TextureFilter.Trilinear);
                    // Anisotropy adds to the trilinear filter (raylib clamps it to what the driver has); a
                    // software rasterizer would pay several milliseconds a frame for it and goes without.
                    if (t.Anisotropy > 0 && !GlRenderer.IsSoftware)
                        Raylib.SetTextureFilter(slot.Tex, t.Anisotropy >= 16 ? TextureFilter.Anisotropic16X : t.Anisotropy >= 8 ? TextureFilter.Anisotropic8X : TextureFilter.Anisotropic4X);
                }
                else
                {
                    Raylib.SetTextureFilter(slot.Tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                }
                t.Native = slot;
            }
            else if (!t.ChangedAll && slot.Tex.Mipmaps <= 1)
            {
                // Only the rows that changed (glyphs added to an atlas page): a few KB, not the whole page.
                if (t.ChangedTo > t.ChangedFrom)
                    Raylib.UpdateTextureRec(slot.Tex, new Rectangle(0, t.ChangedFrom, t.Width, t.ChangedTo - t.ChangedFrom), p + (long)t.ChangedFrom * t.Width * 4);
            }
            else
            {
                Raylib.UpdateTexture(slot.Tex, p);
                if (slot.Tex.Mipmaps > 1) Raylib.GenTextureMipmaps(ref slot.Tex);
            }
        }
        t.Uploaded();
        slot.Version = t.Version;
        return slot.Tex;
    }

    static unsafe RlTexture LoadFlat(Texture2D t, byte* p)
    {
        var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return Raylib.LoadTextureFromImage(img);
    }

    /// <summary>The picture with all its mipmap levels, made here, in one load.</summary>
    static unsafe RlTexture LoadWithLevels(Texture2D t)
    {
        int levels = TextureMipChain.LevelCount(t.Width, t.Height);
        int bytes = TextureMipChain.ChainBytes(t.Width, t.Height);
        var chain = System.Buffers.ArrayPool<byte>.Shared.Rent(bytes);
        try
        {
            TextureMipChain.Build(t.RawPixels, t.Width, t.Height, chain);
            fixed (byte* c = chain)
            {
                uint id = Rlgl.LoadTexture(c, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, levels);
                return new RlTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(chain);
        }
    }

    /// <summary>The last finished window frame, drawn again into an off-screen target of the window's size.</summary>
    RenderTexture2D RenderLastFrame()
    {
        if (!readBackReady)
        {
            readBack = Raylib.LoadRenderTexture(ScreenWidth, ScreenHeight);
            readBackReady = true;
        }
        var savedClips = clips;
        clips = new List<Rect>();
        ScissorOff();
        Raylib.BeginTextureMode(readBack);
        Setup2D();
        // The frame being drawn has not cleared the window yet when its clear is still pending.
        bool thisFrame = inFrame && current == null;
        Raylib.ClearBackground(thisFrame && clearPending ? ToRl(pendingClear) : new RlColor(0, 0, 0, 255));
        Replay(thisFrame ? frame : lastFrame);
        Flush();
        ScissorOff();
        Raylib.EndTextureMode();
        clips = savedClips;
        if (current != null) BindTarget(current);
        else if (inFrame) BindWindow();
        if (current != null || inFrame)
        {
            Setup2D();
        }
        return readBack;
    }

    static RenderTexture2D RenderTargetOf(RenderTexture rt)
    {
        if (rt.Native is RenderTexture2D r) return r;
        var made = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(made.Texture, rt.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        rt.Native = made;
        return made;
    }

    static RlColor ToRl(Color c)
    {
        Color32 b = c;
        return new RlColor(b.R, b.G, b.B, b.A);
    }
}

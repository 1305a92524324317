/*
 * Turns the canvases in Live into quads on the graphics device, by way of two entry points.
 * DrawScreen covers the window, while RenderCamera handles one camera and brackets its work with
 * BeginTarget and EndTarget. Both have RootCanvases filter and sort the list, then pass each
 * canvas to DrawCanvas, which borrows a context from a shared pool. From there DrawNode walks the
 * scene tree depth first, parents before children, and either draws a node's contents or lets
 * DrawBatched replay recorded quads. Opacity and the recorder travel in the context, so each step
 * that changes them puts them back.
 */
namespace Gyrodial.Toolkit;

/// <summary>
/// Draws a world's canvases in order: camera canvases by camera depth, then overlay canvases, each
/// by sorting layer and order. Each world owns one, with the canvases live in it.
/// </summary>
internal sealed class UIRenderer
{
    /// <summary>Enabled canvases of the world, in the order they were enabled.</summary>
    internal readonly List<Canvas> Live = new();

    // Reused from frame to frame, so drawing a steady frame allocates nothing.
    readonly List<Canvas> screenCanvases = new(), cameraCanvases = new();
    static readonly Stack<UIDrawContext> contexts = new();
    static readonly Comparison<Canvas> drawOrder = DrawOrder;

    /// <summary>True when a camera is rendering into a target, so the window keeps its last frame.</summary>
    public bool ShouldHoldFrame()
    {
        foreach (var c in Live)
            if (c.WorldCamera is { TargetTexture: not null } cam && cam.IsActiveAndEnabled && c.IsActiveAndEnabled) return true;
        return false;
    }

    public void DrawScreen()
    {
        var device = Graphics.Device;
        foreach (var canvas in RootCanvases(null, screenCanvases))
        {
            var cam = canvas.WorldCamera;
            // A canvas whose camera is inactive or has a target is skipped here; one without a
            // camera is drawn with every layer.
            if (cam != null && (!cam.IsActiveAndEnabled || cam.TargetTexture != null)) continue;
            DrawCanvas(device, canvas, cam?.CullingMask ?? LayerMask.Everything, device.ScreenWidth, device.ScreenHeight);
        }
    }

    public static void RenderCamera(UICamera cam, RenderTexture? target)
    {
        var device = Graphics.Device;
        device.BeginTarget(target);
        try
        {
            // Only a target is cleared; with none, the canvases go over what the window already
            // holds.
            if (target != null) device.Clear(cam.ClearColor);
            float width = target?.Width ?? device.ScreenWidth, height = target?.Height ?? device.ScreenHeight;
            var renderer = Engine.Current.Renderer;
            foreach (var canvas in renderer.RootCanvases(cam, renderer.cameraCanvases))
                DrawCanvas(device, canvas, cam.CullingMask, width, height);
        }
        finally
        {
            device.EndTarget();
        }
    }

    internal List<Canvas> RootCanvases(UICamera? only) => RootCanvases(only, new List<Canvas>());

    /// <summary>The root canvases in drawing order, into <paramref name="list"/> (cleared first).</summary>
    internal List<Canvas> RootCanvases(UICamera? only, List<Canvas> list)
    {
        list.Clear();
        foreach (var c in Live)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Null means no filter, so canvases with and without a camera are both kept.
            if (only != null && c.WorldCamera != only) continue;
            list.Add(c);
        }
        list.Sort(drawOrder);
        return list;
    }

    static int DrawOrder(Canvas a, Canvas b)
    {
        // False sorts before true, so a canvas with a camera comes first and overlays land on top.
        int k = (a.WorldCamera == null).CompareTo(b.WorldCamera == null);
        if (k != 0) return k;
        k = (a.WorldCamera?.Depth ?? 0).CompareTo(b.WorldCamera?.Depth ?? 0);
        if (k != 0) return k;
        k = SortingLayers.Order(a.SortingLayerName).CompareTo(SortingLayers.Order(b.SortingLayerName));
        if (k != 0) return k;
        k = a.SortingOrder.CompareTo(b.SortingOrder);
        // List.Sort is not stable, so this last key keeps otherwise equal canvases from swapping
        // places.
        return k != 0 ? k : a.order.CompareTo(b.order);
    }

    static void DrawCanvas(IGraphicsDevice device, Canvas canvas, int mask, float targetWidth, float targetHeight)
    {
        var ctx = contexts.Count > 0 ? contexts.Pop() : new UIDrawContext(device, targetHeight, canvas.ScaleFactor);
        ctx.Reset(device, targetWidth, targetHeight, canvas.ScaleFactor);
        try
        {
            DrawNode(canvas.SceneObject, ctx, mask);
        }
        finally
        {
            ctx.Recorder = null;
            contexts.Push(ctx);
        }
    }

    static void DrawNode(SceneObject o, UIDrawContext ctx, int mask)
    {
        // ActiveSelf is enough, because an inactive parent ends the walk before its children are
        // reached.
        if (!o.ActiveSelf || o.IsDestroyed) return;
        float saved = ctx.Alpha;
        var group = o.GetComponent<CanvasGroup>();
        // Nested groups multiply: 0.5 inside 0.5 gives 0.25, or 0.5 if the inner one ignores its
        // parents.
        if (group != null && group.Enabled)
            ctx.Alpha = group.IgnoreParentGroups ? group.Alpha : ctx.Alpha * group.Alpha;
        // At zero the whole subtree is skipped, even a descendant group that ignores its parents.
        if (ctx.Alpha > 0f)
        {
            var batch = o.GetComponent<StaticBatch>();
            // A batch met while another is recording is drawn as ordinary contents, so its quads
            // join the outer recording.
            if (batch != null && batch.Enabled && ctx.Recorder == null && o.RectTransform != null)
                DrawBatched(o, batch, ctx, mask);
            else
                DrawContents(o, ctx, mask);
        }
        ctx.Alpha = saved;
    }

    static void DrawContents(SceneObject o, UIDrawContext ctx, int mask)
    {
        // The mask hides only this object's own graphics; its children are still visited and
        // tested by their own layers.
        if (((mask >> o.Layer) & 1) != 0)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed) g.Draw(ctx);
        }
        var clip = o.GetComponent<RectMask>();
        bool clipped = clip != null && clip.Enabled && o.RectTransform != null;
        if (clipped)
        {
            var b = o.RectTransform!.WorldBounds;
            float pad = clip!.Padding * ctx.PixelsPerUnit;
            b = new Rect(b.X - pad, b.Y - pad, b.Width + 2 * pad, b.Height + 2 * pad);
            ctx.Device.PushClip(ctx.ToDeviceRect(b));
        }
        // Drawing runs no application code, so the child list cannot change under the loop.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], ctx, mask);
        // Pushed after this object's own graphics, the clip affects only its children, and each
        // push needs this matching pop.
        if (clipped) ctx.Device.PopClip();
    }

    static void DrawBatched(SceneObject o, StaticBatch batch, UIDrawContext ctx, int mask)
    {
        var world = o.RectTransform!.WorldMatrix;
        if (batch.Matches(world, ctx.Alpha, mask, ctx.TargetHeight))
        {
            // Recorded quads already hold device positions and final opacity, so they go straight
            // to the device; passing through DrawRect would apply opacity twice.
            foreach (var (texture, quad, color) in batch.Quads)
                if (texture == null || !texture.IsDestroyed) ctx.Device.DrawQuad(texture, quad, color);
            return;
        }
        // Empties the old recording first, or the new quads would be appended to stale ones.
        batch.Invalidate();
        if (o.GetComponentsInChildren<RectMask>().Count > 0)
        {
            // Clipping is not recorded, so a clipped subtree is drawn as usual.
            DrawContents(o, ctx, mask);
            return;
        }
        // Drawn as usual once, recording every quad.
        ctx.Recorder = batch.Quads;
        try
        {
            DrawContents(o, ctx, mask);
        }
        finally
        {
            ctx.Recorder = null;
        }
        // Set only once drawing has finished: after an exception the batch stays invalid and the
        // partial recording is discarded on the next draw.
        batch.Valid = true;
        batch.World = world;
        batch.Alpha = ctx.Alpha;
        batch.Mask = mask;
        batch.TargetHeight = ctx.TargetHeight;
    }
}

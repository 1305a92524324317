using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>State of one pass over a canvas: device, opacity, and helpers that turn local rectangles into quads.</summary>
internal sealed class UIDrawContext
{
    public UIDrawContext(IGraphicsDevice device, float targetHeight, float pixelsPerUnit)
    {
        Device = device;
        TargetHeight = targetHeight;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Starts afresh for another canvas, so one context serves every frame.</summary>
    public void Reset(IGraphicsDevice device, float targetWidth, float targetHeight, float pixelsPerUnit)
    {
        Device = device;
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
        PixelsPerUnit = pixelsPerUnit;
        Alpha = 1f;
        Quads = 0;
        Recorder = null;
    }

    public IGraphicsDevice Device { get; private set; }

    /// <summary>Height of the target in pixels; world y is up, device y is down.</summary>
    public float TargetHeight { get; private set; }

    /// <summary>Pixels per UI unit of the canvas being drawn (picks text raster sizes).</summary>
    public float PixelsPerUnit { get; private set; }

    public float Alpha { get; set; } = 1f;

    public int Quads { get; private set; }

    /// <summary>When set, quads are also recorded here (static batches).</summary>
    public List<(Texture? texture, Quad quad, Color color)>? Recorder { get; set; }

    /// <summary>A local rectangle of <paramref name="rt"/> with texture coordinates (top-left origin), drawn as a quad.</summary>
    public void DrawRect(RectTransform rt, Rect local, Texture? texture, Rect uv, Color color) =>
        DrawRect(rt.WorldMatrix, local, texture, uv, color);

    public void DrawRect(Matrix3x2 world, Rect local, Texture? texture, Rect uv, Color color)
    {
        if (local.Width == 0 || local.Height == 0) return;
        var c = color;
        c.A *= Alpha;
        if (c.A <= 0f) return;
        var q = new Quad
        {
            // Top-left, top-right, bottom-right, bottom-left on screen.
            P0 = ToDevice(Vector2.Transform(new Vector2(local.XMin, local.YMax), world)),
            P1 = ToDevice(Vector2.Transform(new Vector2(local.XMax, local.YMax), world)),
            P2 = ToDevice(Vector2.Transform(new Vector2(local.XMax, local.YMin), world)),
            P3 = ToDevice(Vector2.Transform(new Vector2(local.XMin, local.YMin), world)),
            Uv0 = new Vector2(uv.XMin, uv.YMin),
            Uv1 = new Vector2(uv.XMax, uv.YMin),
            Uv2 = new Vector2(uv.XMax, uv.YMax),
            Uv3 = new Vector2(uv.XMin, uv.YMax),
        };
        Device.DrawQuad(texture, q, c);
        Recorder?.Add((texture, q, c));
        Quads++;
    }

    /// <summary>Width of the target in pixels.</summary>
    public float TargetWidth { get; set; }

    /// <summary>True when the element is unturned and covers every pixel of the target.</summary>
    public bool CoversTarget(RectTransform rt)
    {
        var m = rt.WorldMatrix;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || TargetWidth <= 0) return false;
        var b = rt.WorldBounds;
        return b.XMin <= 0.5f && b.YMin <= 0.5f && b.XMax >= TargetWidth - 0.5f && b.YMax >= TargetHeight - 0.5f;
    }

    /// <summary>World (y up) to device pixels (y down).</summary>
    public Vector2 ToDevice(Vector2 world) => new(world.X, TargetHeight - world.Y);

    /// <summary>A world-space rectangle (y up) as a device clip rectangle (y down).</summary>
    public Rect ToDeviceRect(Rect world) => new(world.X, TargetHeight - world.YMax, world.Width, world.Height);
}

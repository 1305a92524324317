using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>Draws a sprite (or a plain colour) into the rectangle: whole, nine-sliced, or radially filled.</summary>
public sealed class Image : Graphic
{
    public enum ImageType { Simple, Sliced }

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>For sliced images: how many UI units one border pixel takes.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public override Vector2 PreferredSize => Sprite?.Rect.Size ?? Vector2.Zero;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null || RectTransform == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Rect.Size;
    }

    internal override void Draw(UIDrawContext ctx)
    {
        var rt = RectTransform;
        if (rt == null) return;
        var r = rt.Rect;
        if (Sprite == null)
        {
            // An opaque plain colour over the whole target is the same as clearing it, and far cheaper to fill.
            if (Color.A >= 1f && ctx.Alpha >= 1f && ctx.Recorder == null && ctx.CoversTarget(rt))
            {
                ctx.Device.Clear(Color);
                return;
            }
            var (tex, uv) = Shapes.White;
            ctx.DrawRect(rt, r, tex, uv, Color);
            return;
        }
        if (Type == ImageType.Sliced && Sprite.Border != Vector4.Zero)
        {
            DrawSliced(ctx, rt, r);
            return;
        }
        if (PreserveAspect && Sprite.Rect.Height > 0 && r.Height > 0)
        {
            float aspect = Sprite.Rect.Width / Sprite.Rect.Height;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = new Rect(r.X + (r.Width - w) * rt.Pivot.X, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new Rect(r.X, r.Y + (r.Height - h) * rt.Pivot.Y, r.Width, h);
            }
        }
        ctx.DrawRect(rt, r, Sprite.Texture, Sprite.Uv, Color);
    }

    void DrawSliced(UIDrawContext ctx, RectTransform rt, Rect r)
    {
        var s = Sprite!;
        var tex = s.Texture;
        float tw = tex.Width, th = tex.Height;
        // Border in pixels: left, bottom, right, top; in UI units scaled by the multiplier.
        float bl = s.Border.X, bb = s.Border.Y, br = s.Border.Z, bt = s.Border.W;
        float m = PixelsPerUnitMultiplier <= 0 ? 1 : PixelsPerUnitMultiplier;
        float ul = bl / m, ub = bb / m, ur = br / m, ut = bt / m;
        // Shrink the borders when the rectangle is smaller than they are.
        float fx = ul + ur > r.Width && ul + ur > 0 ? r.Width / (ul + ur) : 1f;
        float fy = ub + ut > r.Height && ub + ut > 0 ? r.Height / (ub + ut) : 1f;
        ul *= fx; ur *= fx; ub *= fy; ut *= fy;

        // On the stack: a sliced panel is drawn every frame.
        ReadOnlySpan<float> xs = [r.XMin, r.XMin + ul, r.XMax - ur, r.XMax];
        ReadOnlySpan<float> ys = [r.YMax, r.YMax - ut, r.YMin + ub, r.YMin]; // top to bottom
        ReadOnlySpan<float> us = [s.Rect.XMin / tw, (s.Rect.XMin + bl) / tw, (s.Rect.XMax - br) / tw, s.Rect.XMax / tw];
        ReadOnlySpan<float> vs = [s.Rect.YMin / th, (s.Rect.YMin + bt) / th, (s.Rect.YMax - bb) / th, s.Rect.YMax / th];
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                var local = Rect.MinMax(xs[ix], ys[iy + 1], xs[ix + 1], ys[iy]);
                var uv = Rect.MinMax(us[ix], vs[iy], us[ix + 1], vs[iy + 1]);
                ctx.DrawRect(rt, local, tex, uv, Color);
            }
    }
}

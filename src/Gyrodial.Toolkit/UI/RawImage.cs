using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>Draws a texture (a camera frame, a render target) with an adjustable uv rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>Texture coordinates (top-left origin); a negative width or height mirrors the picture.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Vector2 PreferredSize => Texture == null ? Vector2.Zero : new Vector2(Texture.Width, Texture.Height);

    public void SetNativeSize()
    {
        if (Texture == null || RectTransform == null) return;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(Texture.Width, Texture.Height);
    }

    internal override void Draw(UIDrawContext ctx)
    {
        var rt = RectTransform;
        if (rt == null) return;
        if (Texture == null)
        {
            ctx.DrawRect(rt, rt.Rect, null, new Rect(0, 0, 1, 1), Color);
            return;
        }
        var r = rt.Rect;
        if (Texture is RenderTexture { ContentUv: Rect c } && UvRect == new Rect(0, 0, 1, 1))
        {
            // Outside its content the target is transparent: draw only the part that has something.
            if (c.Width <= 0 || c.Height <= 0) return;
            var part = Rect.MinMax(r.X + c.XMin * r.Width, r.YMax - c.YMax * r.Height, r.X + c.XMax * r.Width, r.YMax - c.YMin * r.Height);
            ctx.DrawRect(rt, part, Texture, c, Color);
            return;
        }
        ctx.DrawRect(rt, r, Texture, UvRect, Color);
    }
}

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
        ctx.DrawRect(rt, rt.Rect, Texture, UvRect, Color);
    }
}

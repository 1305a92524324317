using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>A region of a texture with a pivot and an optional nine-slice border.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, Vector4 border = default)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
    }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, top-left origin.</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot within the region (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public string Name { get; set; } = "";

    /// <summary>The whole texture with the pivot at its centre.</summary>
    public static Sprite Create(Texture texture, Vector4 border = default) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), border)
        {
            Name = texture is Texture2D t ? t.Name : "",
        };

    /// <summary>Texture coordinates of the region (0..1, top-left origin).</summary>
    public Rect Uv => Texture.Width == 0 || Texture.Height == 0
        ? new Rect(0, 0, 1, 1)
        : new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}

using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>White anti-aliased shapes made once in code, for tinting: rounded rectangles (nine-sliced) and circles.</summary>
public static class Shapes
{
    static readonly Dictionary<(int, int), Sprite> rounded = new();
    static readonly Dictionary<int, Sprite> circles = new();

    /// <summary>
    /// A nine-sliced rounded rectangle with corner <paramref name="radius"/> pixels; with
    /// <paramref name="border"/> above 0 only an outline of that width.
    /// </summary>
    public static Sprite RoundedRect(int radius, int border = 0)
    {
        radius = Math.Clamp(radius, 1, 256);
        if (rounded.TryGetValue((radius, border), out var s) && !s.Texture.IsDestroyed) return s;
        int n = radius * 2 + 2;
        var t = new Texture2D(n, n) { Name = $"rounded{radius}" };
        float c = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance to the rounded outline, with the straight middle collapsed to one pixel column/row.
                float dx = MathF.Max(MathF.Abs(x + 0.5f - c) - 1f, 0), dy = MathF.Max(MathF.Abs(y + 0.5f - c) - 1f, 0);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float outer = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                float a = border > 0 ? outer * (1f - Math.Clamp(radius - border - d + 0.5f, 0f, 1f)) : outer;
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        t.Apply();
        var slices = new Vector4(radius, radius, radius, radius);
        s = Atlased(t, slices) ?? new Sprite(t, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), slices) { Name = t.Name };
        rounded[(radius, border)] = s;
        return s;
    }

    /// <summary>A filled circle <paramref name="diameter"/> pixels across.</summary>
    public static Sprite Circle(int diameter)
    {
        diameter = Math.Clamp(diameter, 2, 1024);
        if (circles.TryGetValue(diameter, out var s) && !s.Texture.IsDestroyed) return s;
        var t = new Texture2D(diameter, diameter) { Name = $"circle{diameter}" };
        float c = diameter / 2f;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(c - d, 0f, 1f) * 255)));
            }
        t.Apply();
        return circles[diameter] = Atlased(t, default) ?? Sprite.Create(t);
    }

    static (Texture? texture, Rect uv)? white;

    /// <summary>
    /// Where plain colours sample from: a white block in the text atlas (so they batch with text and shapes),
    /// or no texture at all without fonts.
    /// </summary>
    public static (Texture? texture, Rect uv) White
    {
        get
        {
            if (white is { } w && (w.texture == null || !w.texture.IsDestroyed)) return w;
            var block = new Texture2D(6, 6) { Name = "white" };
            block.Fill(new Color32(255, 255, 255, 255));
            var sprite = Atlased(block, default);
            if (sprite == null)
            {
                white = (null, new Rect(0, 0, 1, 1));
            }
            else
            {
                // The middle of the block only, so filtering never reaches its edges.
                var t = sprite.Texture;
                var r = sprite.Rect;
                white = (t, new Rect((r.X + 2.5f) / t.Width, (r.Y + 2.5f) / t.Height, 1f / t.Width, 1f / t.Height));
            }
            return white.Value;
        }
    }

    /// <summary>True when the quad samples only plain white: no texture, or inside the white block.</summary>
    internal static bool IsPlain(Texture? texture, in Quad q)
    {
        if (texture == null) return true;
        if (white is not { texture: { } t, uv: var uv } || t != texture) return false;
        return Within(q.Uv0, uv) && Within(q.Uv1, uv) && Within(q.Uv2, uv) && Within(q.Uv3, uv);
    }

    static bool Within(Vector2 p, Rect r) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    /// <summary>
    /// The picture moved into the text atlas, so shapes batch with the labels drawn next to them;
    /// none (keep the picture) without fonts or when it does not fit.
    /// </summary>
    public static Sprite? Atlased(Texture2D whitePicture, Vector4 border)
    {
        if (whitePicture.Width > 256 || whitePicture.Height > 256) return null;
        try
        {
            return FontLibrary.Shared.AddToAtlas(whitePicture, border);
        }
        catch (FontMissingException)
        {
            return null;
        }
    }
}

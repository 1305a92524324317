namespace GyrodialApp;

/// <summary>
/// Drawing pieces for compass faces, built from ordinary UI elements: soft-edged lines (ticks,
/// dividers, circles made of short segments), filled discs and ring item templates.
/// </summary>
public static class FaceKit
{
    static Sprite? line, hline, disc;

    // The faces use the product palette, plus a deeper black for lacquered rims.
    public static readonly Color Paper = Theme.Paper;
    public static readonly Color PaperDeep = Theme.PaperDeep;
    public static readonly Color Ink = Theme.Ink;
    public static readonly Color Cinnabar = Theme.Cinnabar;
    public static readonly Color Gold = Theme.Gold;
    public static readonly Color Lacquer = new(0.067f, 0.059f, 0.055f);

    /// <summary>A white line profile, soft across its width and hard along its length, so turned lines stay smooth.</summary>
    public static Sprite LineSprite => line ??= Profile(acrossX: true);

    static Sprite HorizontalLine => hline ??= Profile(acrossX: false);

    static Sprite Profile(bool acrossX)
    {
        byte[] alpha = [0, 255, 255, 255, 255, 0];
        var t = acrossX ? new Texture2D(6, 4) : new Texture2D(4, 6);
        t.Name = "line";
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, new Color32(255, 255, 255, alpha[acrossX ? x : y]));
        t.Apply();
        // The middle texels along the length, so the ends are not faded.
        var rect = acrossX ? new Rect(0, 1, 6, 2) : new Rect(1, 0, 2, 6);
        return new Sprite(t, rect, new Vector2(0.5f, 0.5f));
    }

    /// <summary>A white anti-aliased disc.</summary>
    public static Sprite DiscSprite
    {
        get
        {
            if (disc != null) return disc;
            const int n = 512;
            var t = new Texture2D(n, n) { Name = "disc" };
            float c = n / 2f, r = c - 2;
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                    byte a = (byte)(Math.Clamp(r - d + 0.5f, 0f, 1f) * 255);
                    t.SetPixel(x, y, new Color32(255, 255, 255, a));
                }
            t.Apply();
            return disc = Sprite.Create(t);
        }
    }

    public static RectTransform Layer(SceneObject parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return rt;
    }

    public static Image Disc(SceneObject parent, string name, float radius, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(radius * 2, radius * 2));
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = DiscSprite;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A straight line from radius r0 to r1 at <paramref name="angle"/> degrees (0 up, clockwise).</summary>
    public static void Radial(SceneObject parent, float r0, float r1, float angle, float width, Color color)
    {
        float a = angle * MathF.PI / 180f, mid = (r0 + r1) / 2;
        var rt = RectTransform.Create("line", parent);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(mid * MathF.Sin(a), mid * MathF.Cos(a)), new Vector2(width + 2, r1 - r0));
        rt.RotationZ = -angle;
        Paint(rt, color);
    }

    /// <summary>A circle outline made of short soft segments.</summary>
    public static RectTransform Circle(SceneObject parent, string name, float radius, float width, Color color)
    {
        var holder = Layer(parent, name);
        int segments = Math.Clamp((int)(radius * 2 * MathF.PI / 6f), 24, 720);
        float step = 360f / segments;
        float length = 2 * radius * MathF.Tan(step * MathF.PI / 360f) + 0.6f;
        for (int i = 0; i < segments; i++)
        {
            float deg = i * step, a = deg * MathF.PI / 180f;
            var rt = RectTransform.Create("seg", holder.SceneObject);
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(radius * MathF.Sin(a), radius * MathF.Cos(a)), new Vector2(length, width + 2));
            rt.RotationZ = -deg;
            Paint(rt, color, horizontal: true);
        }
        return holder;
    }

    /// <summary>Lines between two radii every 360/count degrees, starting at <paramref name="offset"/>.</summary>
    public static RectTransform Spokes(SceneObject parent, string name, float r0, float r1, int count, float offset, float width, Color color)
    {
        var holder = Layer(parent, name);
        for (int i = 0; i < count; i++) Radial(holder.SceneObject, r0, r1, offset + 360f / count * i, width, color);
        return holder;
    }

    /// <summary>Degree ticks pointing inward from <paramref name="outer"/>: every degree, longer every 5 and 10.</summary>
    public static RectTransform Ticks(SceneObject parent, float outer, float shortLen, float midLen, float longLen, Color color)
    {
        var holder = Layer(parent, "Ticks");
        for (int d = 0; d < 360; d++)
        {
            float len = d % 10 == 0 ? longLen : d % 5 == 0 ? midLen : shortLen;
            float w = d % 10 == 0 ? 2.4f : d % 5 == 0 ? 1.8f : 1.2f;
            Radial(holder.SceneObject, outer - len, outer, d, w, color);
        }
        return holder;
    }

    /// <summary>
    /// The template every ring copies for its items: a box with a centred label. A flipped label stands
    /// on its head inside the box, so its bottom faces the centre; <paramref name="lineSpacing"/> sets
    /// the step between stacked characters.
    /// </summary>
    public static SceneObject ItemTemplate(SceneObject ring, float fontSize, Color color, bool bold = false, float box = 80,
        bool flip = false, float lineSpacing = 1f)
    {
        var item = Templates.Build(() =>
        {
            var rt = RectTransform.Create("Item");
            rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(box, box));
            var holder = rt;
            if (flip)
            {
                holder = RectTransform.Create("Label", rt.SceneObject);
                holder.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(box, box));
                holder.RotationZ = 180;
            }
            var label = holder.SceneObject.AddComponent<Text>();
            label.FontSize = fontSize;
            label.Color = color;
            label.Bold = bold;
            label.LineSpacing = lineSpacing;
            label.Alignment = TextAnchor.MiddleCenter;
            label.RaycastTarget = false;
            return rt.SceneObject;
        });
        item.SetParent(ring);
        item.Layer = ring.Layer;
        item.SetActive(false);
        return item;
    }

    /// <summary>A ring element: an empty UI element centred on the face holding ring items.</summary>
    public static T Ring<T>(SceneObject parent, string name, float fontSize, Color color, bool bold = false, float box = 80,
        bool flip = false, float lineSpacing = 1f) where T : Component, new()
    {
        var rt = Layer(parent, name);
        ItemTemplate(rt.SceneObject, fontSize, color, bold, box, flip, lineSpacing);
        return rt.SceneObject.AddComponent<T>();
    }

    /// <summary>Lines between two radii at the given angles (unequal sectors).</summary>
    public static RectTransform Dividers(SceneObject parent, string name, float r0, float r1, IEnumerable<float> angles, float width, Color color)
    {
        var holder = Layer(parent, name);
        foreach (float a in angles) Radial(holder.SceneObject, r0, r1, a, width, color);
        return holder;
    }

    static void Paint(RectTransform rt, Color color, bool horizontal = false)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = horizontal ? HorizontalLine : LineSprite;
        img.Color = color;
        img.RaycastTarget = false;
        rt.SceneObject.Layer = rt.SceneObject.Parent?.Layer ?? 0;
    }
}

/*
 * Builds an icon as a square grid of coverage values, from 0 for empty to 1 for solid. Each shape
 * method passes a distance function, negative inside the shape, to Add, which samples it at the
 * pixel centres and merges the result into the grid. Calls change the painter and return it for
 * chaining, so order matters: Cut erases only what was painted before it. ToSprite turns the
 * finished coverage into the alpha of white pixels.
 */
namespace GyrodialApp;

/// <summary>
/// Paints small white icons from signed-distance shapes (anti-aliased), for tinting:
/// lock, camera, shutter and the like. Coordinates run 0..1 across the icon, y up.
/// </summary>
public sealed class IconPainter
{
    readonly int size;
    readonly float[] cover;

    public IconPainter(int size = 96)
    {
        this.size = size;
        cover = new float[size * size];
    }

    public IconPainter RoundRect(float cx, float cy, float hw, float hh, float r) => Add((x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    });

    public IconPainter Circle(float cx, float cy, float r) => Add((x, y) => Len(x - cx, y - cy) - r);

    public IconPainter Ring(float cx, float cy, float r, float w) => Add((x, y) => MathF.Abs(Len(x - cx, y - cy) - r) - w / 2);

    /// <summary>The upper half of a ring (a lock's shackle), from its centre line up.</summary>
    public IconPainter Arch(float cx, float cy, float r, float w) => Add((x, y) =>
        y >= cy ? MathF.Abs(Len(x - cx, y - cy) - r) - w / 2 : MathF.Min(Len(x - (cx - r), y - cy), Len(x - (cx + r), y - cy)) - w / 2);

    public IconPainter Segment(float ax, float ay, float bx, float by, float w) => Add((x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        // The two ends must differ: a zero-length segment divides 0 by 0, and the resulting NaN
        // fails the comparison in Add, so nothing is painted.
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Len(px - dx * t, py - dy * t) - w / 2;
    });

    /// <summary>Cuts a shape out of what is painted so far.</summary>
    public IconPainter Cut(Func<IconPainter, IconPainter> shape)
    {
        // The hole is painted at the same size so both grids match index for index.
        var hole = shape(new IconPainter(size));
        for (int i = 0; i < cover.Length; i++) cover[i] *= 1f - hole.cover[i];
        return this;
    }

    IconPainter Add(Func<float, float, float> sdf)
    {
        float px = 1f / size;
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
            {
                float x = (i + 0.5f) * px, y = 1f - (j + 0.5f) * px;
                // Coverage is 0.5 on the edge, 1 from half a pixel inside and 0 from half a pixel
                // outside.
                float c = Math.Clamp(0.5f - sdf(x, y) / px, 0f, 1f);
                int k = j * size + i;
                // Keeping the larger value joins overlapping shapes without their soft edges
                // adding up.
                if (c > cover[k]) cover[k] = c;
            }
        return this;
    }

    public Sprite ToSprite(string name)
    {
        var t = new Texture2D(size, size) { Name = name };
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
                t.SetPixel(i, j, new Color32(255, 255, 255, (byte)(cover[j * size + i] * 255)));
        t.Apply();
        return Shapes.Atlased(t, default) ?? Sprite.Create(t);
    }

    static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
}

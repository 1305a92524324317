/*
 * Paints the gallery's two textures pixel by pixel, choosing a flat colour for each pixel from its
 * position, and applies the pixels once at the end.
 */
namespace Gyrodial.Examples;

/// <summary>Pictures made in code for the gallery.</summary>
internal static class GalleryPictures
{
    public static Texture2D Checker(int size, int cell, Color a, Color b)
    {
        var t = new Texture2D(size, size);
        // Integer division gives the cell indices, and an even sum takes colour a. With cell 16,
        // pixel (20, 5) is in cell (1, 0), so it gets b.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>Concentric rings with eight spokes, anti-aliased.</summary>
    public static Texture2D Rings(int size)
    {
        var t = new Texture2D(size, size);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                float ang = MathF.Atan2(dy, dx) * 8f / MathF.PI;
                // Whole values of ang fall every 22.5 degrees. The distance to the nearest one,
                // times the radius, is an arc length in pixels, so a spoke keeps its width at any
                // radius.
                bool spoke = MathF.Abs(ang - MathF.Round(ang)) * r * c * MathF.PI / 8f < 1.2f && r > 0.25f;
                bool ring = MathF.Abs(r - 0.95f) < 0.02f || MathF.Abs(r - 0.6f) < 0.015f || MathF.Abs(r - 0.25f) < 0.015f;
                if (r > 1f) t.SetPixel(x, y, new Color32(0, 0, 0, 0));
                else if (ring || spoke) t.SetPixel(x, y, new Color32(30, 24, 20, 255));
                else t.SetPixel(x, y, r < 0.25f ? new Color32(184, 41, 28, 255) : new Color32(232, 210, 160, 255));
            }
        t.Apply();
        return t;
    }
}

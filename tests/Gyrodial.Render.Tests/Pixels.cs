namespace Gyrodial.Render.Tests;

/// <summary>Colour comparisons with a tolerance for filtering and blending.</summary>
public static class Pixels
{
    public static bool Near(Color32 a, Color32 b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance &&
        Math.Abs(a.B - b.B) <= tolerance && Math.Abs(a.A - b.A) <= tolerance;

    /// <summary>The pixel at a point given with the origin at the bottom-left (UI coordinates).</summary>
    public static Color32 AtUi(Texture2D shot, float x, float y) => shot.GetPixel((int)x, shot.Height - 1 - (int)y);

    public static void AssertNear(Color32 expected, Color32 actual, string where)
    {
        Assert.True(Near(expected, actual), $"{where}: expected {expected}, got {actual}");
    }
}

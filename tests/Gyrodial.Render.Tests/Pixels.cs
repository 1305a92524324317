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

    /// <summary>A render target's picture read back, leaving the active target as it was.</summary>
    public static Texture2D Read(RenderTexture rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var previous = RenderTexture.Active;
        RenderTexture.Active = rt;
        var shot = new Texture2D(rt.Width, rt.Height);
        shot.ReadPixels(new Rect(0, 0, rt.Width, rt.Height), 0, 0);
        RenderTexture.Active = previous;
        return shot;
    }
}

using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>How a root canvas scales its UI units to pixels.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    ScaleMode mode = ScaleMode.ScaleWithScreenSize;
    Vector2 referenceResolution = new(640, 960);
    float match;
    float constantScale = 1f;

    public ScaleMode UiScaleMode { get => mode; set { mode = value; RectTransform.InvalidateAll(); } }

    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; RectTransform.InvalidateAll(); } }

    /// <summary>0 matches the width, 1 the height; in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get => match; set { match = Math.Clamp(value, 0f, 1f); RectTransform.InvalidateAll(); } }

    public float ScaleFactor { get => constantScale; set { constantScale = value; RectTransform.InvalidateAll(); } }

    /// <summary>Pixels per UI unit for a target of the given pixel size.</summary>
    public float ScaleFor(Vector2 pixels)
    {
        if (mode == ScaleMode.ConstantPixelSize) return constantScale;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || pixels.X <= 0 || pixels.Y <= 0) return 1f;
        float lw = MathF.Log2(pixels.X / referenceResolution.X);
        float lh = MathF.Log2(pixels.Y / referenceResolution.Y);
        return MathF.Pow(2, lw + (lh - lw) * match);
    }
}

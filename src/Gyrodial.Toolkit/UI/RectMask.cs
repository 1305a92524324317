namespace Gyrodial.Toolkit;

/// <summary>Clips the drawing (and pointer hits) of the children to this element's rectangle.</summary>
public sealed class RectMask : Component
{
    /// <summary>Extra margin in UI units around the rectangle (negative shrinks it).</summary>
    public float Padding { get; set; }
}

namespace Gyrodial.Toolkit;

/// <summary>A UI element that draws into its rectangle with a colour.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Emits the element's quads; called in tree order during the draw pass.</summary>
    internal abstract void Draw(UIDrawContext ctx);

    /// <summary>The size the element would like to have (native picture size, text size).</summary>
    public virtual System.Numerics.Vector2 PreferredSize => RectTransform?.Rect.Size ?? default;
}

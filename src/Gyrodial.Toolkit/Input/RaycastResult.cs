using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>One element under a screen point: the graphic hit, its object and its place in the draw order.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Vector2 ScreenPosition, int Depth)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}

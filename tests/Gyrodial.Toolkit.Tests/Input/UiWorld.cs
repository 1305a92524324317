namespace Gyrodial.Toolkit.Tests.EventRouting;

/// <summary>A fresh headless world with one canvas at one pixel per unit (640 × 960, origin bottom-left).</summary>
public sealed class UiWorld
{
    public UiWorld()
    {
        Engine = Engine.CreateHeadless(640, 960);
        Root = new SceneObject("Canvas");
        Canvas = Root.AddComponent<Canvas>();
    }

    public Engine Engine { get; }
    public SceneObject Root { get; }
    public Canvas Canvas { get; }

    /// <summary>The screen point of a position relative to the canvas centre.</summary>
    public static Vector2 Screen(float x, float y) => new(320 + x, 480 + y);

    /// <summary>An element centred at <paramref name="center"/> (relative to the parent's centre), with an image unless told not to.</summary>
    public static RectTransform Box(SceneObject parent, string name, Vector2 center, Vector2 size, bool image = true)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), center, size);
        if (image) rt.SceneObject.AddComponent<Image>();
        return rt;
    }
}

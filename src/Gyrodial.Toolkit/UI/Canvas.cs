using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// A UI surface. A root canvas covers its target (the window, or its camera's render target while
/// that camera renders) and scales UI units to pixels with its <see cref="CanvasScaler"/>.
/// </summary>
public sealed class Canvas : Component
{
    static int serial;
    internal int order;

    public int SortingOrder { get; set; }
    public string SortingLayerName { get; set; } = "Default";

    /// <summary>The camera that draws this canvas; none draws it over everything each frame.</summary>
    public UICamera? WorldCamera { get; set; }

    public bool IsRootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>() == null;

    public Canvas? RootCanvas
    {
        get
        {
            Canvas? root = this;
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Pixel size of what the canvas is drawn into right now.</summary>
    public Vector2 TargetSize
    {
        get
        {
            var cam = RootCanvas?.WorldCamera;
            if (cam != null && cam.RenderingTarget is { } rt) return new Vector2(rt.Width, rt.Height);
            var d = Graphics.Device;
            return new Vector2(d.ScreenWidth, d.ScreenHeight);
        }
    }

    /// <summary>Pixels per UI unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas ?? this;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler?.ScaleFor(root.TargetSize) ?? 1f;
        }
    }

    internal override void OnAttached()
    {
        var rt = SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();
        rt.RootPlacement = () =>
        {
            if (!IsRootCanvas) return null;
            var size = TargetSize;
            float s = ScaleFactor;
            if (s <= 0) s = 1;
            return (size / s, size * rt.Pivot, s);
        };
        order = serial++;
    }

    protected override void OnEnable()
    {
        var live = Engine.Current.Renderer.Live;
        if (!live.Contains(this)) live.Add(this);
        RectTransform.InvalidateAll();
    }

    protected override void OnDisable() => Engine.Current.Renderer.Live.Remove(this);

    protected override void OnDestroy() => Engine.Current.Renderer.Live.Remove(this);
}

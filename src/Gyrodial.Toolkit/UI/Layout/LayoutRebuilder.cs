namespace Gyrodial.Toolkit;

/// <summary>
/// Runs the layout of every canvas once a frame, after LateUpdate and before drawing: first all
/// widths top-down (size fitters, then the groups placing their children), then all heights, so
/// wrapped text is measured at its final width. Each world owns one; a resize of the window
/// invalidates every placement, so the next read measures against the new size.
/// </summary>
public sealed class LayoutRebuilder
{
    readonly Engine engine;

    internal LayoutRebuilder(Engine engine)
    {
        this.engine = engine;
        engine.Resized += (_, _) => RectTransform.InvalidateAll();
    }

    internal void RunFrame()
    {
        foreach (var canvas in engine.Renderer.Live.ToArray())
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas && canvas.RectTransform is { } rt) ForceRebuild(rt);
    }

    /// <summary>Lays out <paramref name="root"/> and everything under it now.</summary>
    public static void ForceRebuild(RectTransform root)
    {
        if (root.IsDestroyed) return;
        Walk(root.SceneObject, 0);
        Walk(root.SceneObject, 1);
    }

    static void Walk(SceneObject o, int axis)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.RectTransform != null && HasLayout(o))
        {
            foreach (var c in o.Components)
            {
                if (!c.Enabled || c.IsDestroyed) continue;
                if (c is ContentSizeFitter f) f.Fit(axis);
            }
            foreach (var c in o.Components)
            {
                if (!c.Enabled || c.IsDestroyed) continue;
                if (c is LayoutGroup g) g.SetLayout(axis);
            }
        }
        foreach (var child in o.ChildList.ToArray()) Walk(child, axis);
    }

    static bool HasLayout(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is ContentSizeFitter or LayoutGroup) return true;
        return false;
    }
}

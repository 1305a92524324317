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
    // The canvases at the start of the pass, kept for the next frame so the pass allocates nothing.
    readonly List<Canvas> canvases = new();

    internal LayoutRebuilder(Engine engine)
    {
        this.engine = engine;
        engine.Resized += (_, _) => RectTransform.InvalidateAll();
    }

    internal void RunFrame()
    {
        canvases.Clear();
        canvases.AddRange(engine.Renderer.Live);
        foreach (var canvas in canvases)
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas && canvas.RectTransform is { } rt) ForceRebuild(rt);
        canvases.Clear();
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
        var components = o.components;
        if (o.RectTransform != null && HasLayout(components))
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.Enabled || c.IsDestroyed) continue;
                if (c is ContentSizeFitter f) f.Fit(axis);
            }
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.Enabled || c.IsDestroyed) continue;
                if (c is LayoutGroup g) g.SetLayout(axis);
            }
        }
        // Placing runs no application code, so the children stay as they are; indexing keeps the walk allocation-free.
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], axis);
    }

    static bool HasLayout(List<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ContentSizeFitter or LayoutGroup) return true;
        return false;
    }
}

namespace GyrodialApp;

/// <summary>
/// Keeps the red threads on the face's centre while they live outside the face's group (so they
/// can be clipped to the space between the bars), and keeps them hairlines: whatever the face's
/// scale, the threads and the facing line stay a fixed number of units thick.
/// </summary>
public class ThreadFollow : Component
{
    /// <summary>Thickness in canvas units (pixels at the design size) of a thread's red core and of its dark edge.</summary>
    public const float Hair = 1.5f, Edge = 3.5f, LineHair = 2.5f, LineEdge = 4.5f;

    /// <summary>The face's group, whose position and scale the threads take.</summary>
    public RectTransform? target;

    /// <summary>The fixed scale between the group and the face's own units.</summary>
    public float fit = 1f;

    /// <summary>The threads (edge with its core as the only child), and the manual mode's facing line likewise.</summary>
    public RectTransform[] threads = [];
    public RectTransform? line;

    float scale = float.NaN;

    protected override void LateUpdate()
    {
        var rt = RectTransform;
        if (target == null || rt == null) return;
        // Only on a change: every assignment makes the threads' layout dirty again.
        if (rt.AnchoredPosition != target.AnchoredPosition) rt.AnchoredPosition = target.AnchoredPosition;
        float s = target.LocalScale.X * fit;
        if (s == scale || s <= 0) return;
        scale = s;
        rt.LocalScale = new Vector3(s, s, 1);
        foreach (var t in threads) Thicken(t, Edge / s, Hair / s);
        if (line != null) Thicken(line, LineEdge / s, LineHair / s);
    }

    static void Thicken(RectTransform edge, float outer, float inner)
    {
        // A thread runs along the axis it is stretched on; its thickness is the other one.
        bool vertical = edge.AnchorMin.Y != edge.AnchorMax.Y || (edge.AnchorMin.X == edge.AnchorMax.X && edge.SizeDelta.Y > edge.SizeDelta.X);
        edge.SizeDelta = vertical ? new Vector2(outer, edge.SizeDelta.Y) : new Vector2(edge.SizeDelta.X, outer);
        if (edge.SceneObject.Children.Count > 0 && edge.SceneObject.Children[0].RectTransform is { } core)
            core.SizeDelta = vertical ? new Vector2(inner - outer, 0) : new Vector2(0, inner - outer);
    }
}

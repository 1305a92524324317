namespace GyrodialApp;

/// <summary>
/// A wide window lays the compass screen out side by side: the face on the left in a square of
/// the window's height, the reading bars and the controls in a column on the right. A portrait or
/// nearly square window keeps the stacked layout. Only anchors change, so every bar keeps its own
/// inner layout and comes back as it was when the window turns tall again.
/// </summary>
public sealed class LandscapeLayout : Component
{
    /// <summary>The bars' design width: the column on the right is never narrower.</summary>
    public const float ColumnWidth = 640;

    /// <summary>The face's share of the width: what the bars move out of.</summary>
    public string faceArea = "CompassLayer";

    /// <summary>Elements that go to the column (any that a screen lacks are skipped).</summary>
    public string[] column = ["TopBar", "ReadingStrip", "BottomBar", "PlanBar", "AdjustBar"];

    readonly Dictionary<RectTransform, (Vector2 Min, Vector2 Max)> portrait = new();
    float split = 1f;

    /// <summary>The face column's share of the width in the current layout; 1 when stacked.</summary>
    public float Split => split;

    /// <summary>Where the face column ends (0 to 1 of the width) for a canvas of <paramref name="size"/>; 1 when it stays stacked.</summary>
    public static float SplitFor(Vector2 size)
    {
        if (size.Y <= 0 || size.X - ColumnWidth < size.Y * 0.75f) return 1f;
        float side = MathF.Max(ColumnWidth, size.X - size.Y);
        return (size.X - side) / size.X;
    }

    protected override void LateUpdate()
    {
        var root = SceneObject.RectTransform;
        if (root == null) return;
        float next = SplitFor(root.Rect.Size);
        if (MathF.Abs(next - split) < 1e-4f) return;
        split = next;
        foreach (var child in SceneObject.Children)
        {
            var rt = child.RectTransform;
            if (rt == null) continue;
            bool face = child.Name == faceArea, side = column.Contains(child.Name);
            if (!face && !side) continue;
            if (!portrait.TryGetValue(rt, out var anchors)) portrait[rt] = anchors = (rt.AnchorMin, rt.AnchorMax);
            rt.AnchorMin = new Vector2(Map(anchors.Min.X, face), anchors.Min.Y);
            rt.AnchorMax = new Vector2(Map(anchors.Max.X, face), anchors.Max.Y);
        }
    }

    float Map(float x, bool face) => face ? x * split : split < 1f ? split + x * (1f - split) : x;
}

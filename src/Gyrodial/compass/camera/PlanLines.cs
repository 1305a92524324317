namespace GyrodialApp;

/// <summary>The lines drawn over a floor plan from the face centre: the long threads and the sector borders.</summary>
public static class PlanLines
{
    public static readonly Color Thread = new(0.85f, 0.12f, 0.08f, 0.95f);
    public static readonly Color Edge = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Palace = new(0.12f, 0.28f, 0.62f, 0.8f);
    public static readonly Color Mountain = new(0.55f, 0.16f, 0.10f, 0.6f);

    /// <summary>
    /// The facing and sitting thread (one line through the centre) and the cross thread, each a red
    /// hairline on a faint dark edge so it shows on light and dark plans; the parent turns with the facing line.
    /// </summary>
    public static void Threads(SceneObject parent, float length, float width)
    {
        Ray(parent, "FacingEdge", length, width * 2.2f, 0, Edge, both: true);
        Ray(parent, "Facing", length, width, 0, Thread, both: true);
        Ray(parent, "CrossEdge", length, width * 2.2f, 90, Edge, both: true);
        Ray(parent, "Cross", length, width, 90, Thread with { A = 0.7f }, both: true);
    }

    /// <summary>The border rays of <paramref name="sectors"/>, in face degrees; the parent turns with the face.</summary>
    public static SceneObject Sectors(SceneObject parent, PlanSectors sectors, float length, float width)
    {
        var group = RectTransform.Create(sectors.ToString(), parent);
        group.SizeDelta = Vector2.Zero;
        var color = sectors == PlanSectors.Palaces8 ? Palace : Mountain;
        foreach (float degree in PlanGeometry.Borders(sectors))
            Ray(group.SceneObject, "Border" + degree.ToString(System.Globalization.CultureInfo.InvariantCulture), length, width, -degree, color, both: false);
        return group.SceneObject;
    }

    /// <summary>A line from the parent's origin pointing up when unturned, turned counter-clockwise by <paramref name="turn"/>.</summary>
    static void Ray(SceneObject parent, string name, float length, float width, float turn, Color color, bool both)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Pivot = new Vector2(0.5f, both ? 0.5f : 0f);
        rt.SizeDelta = new Vector2(width, both ? length * 2 : length);
        rt.AnchoredPosition = Vector2.Zero;
        rt.RotationZ = turn;
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
    }
}

namespace GyrodialApp;

/// <summary>The element tree the saved plan is drawn from: the plan, the sector lines, the face, the threads and the caption.</summary>
public static class PlanPicture
{
    public static RectTransform Build(Texture plan, Sprite face, PlanShot.Layout layout, float faceAlpha, PlanSectors sectors, string caption)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(face);
        float w = layout.Width, h = layout.Height;
        var root = RectTransform.Create("PlanPicture");
        root.SizeDelta = new Vector2(w, h);
        var picture = RectTransform.Create("Plan", root.SceneObject);
        picture.SizeDelta = new Vector2(w, h);
        var raw = picture.SceneObject.AddComponent<RawImage>();
        raw.Texture = plan;
        raw.RaycastTarget = false;

        // Lines as thick on the saved plan as on a screen of its width, and long enough to cross it from anywhere.
        float stroke = MathF.Max(1.5f, MathF.Max(w, h) / 640f);
        float reach = (w + h) * 2;
        var sectorsRt = RectTransform.Create("Sectors", root.SceneObject);
        sectorsRt.SizeDelta = Vector2.Zero;
        sectorsRt.AnchoredPosition = layout.FaceCentre;
        sectorsRt.RotationZ = layout.FaceTurn;
        if (sectors != PlanSectors.None)
            PlanLines.Sectors(sectorsRt.SceneObject, sectors, reach, stroke * (sectors == PlanSectors.Palaces8 ? 1.6f : 1f));

        var faceRt = RectTransform.Create("Face", root.SceneObject);
        faceRt.SizeDelta = new Vector2(layout.FaceSize, layout.FaceSize);
        faceRt.AnchoredPosition = layout.FaceCentre;
        faceRt.RotationZ = layout.FaceTurn;
        var image = faceRt.SceneObject.AddComponent<Image>();
        image.Sprite = face;
        image.Color = new Color(1, 1, 1, Math.Clamp(faceAlpha, 0f, 1f));
        image.RaycastTarget = false;

        var threads = RectTransform.Create("Threads", root.SceneObject);
        threads.SizeDelta = Vector2.Zero;
        threads.AnchoredPosition = layout.FaceCentre;
        threads.RotationZ = layout.LineTurn;
        PlanLines.Threads(threads.SceneObject, reach, stroke);
        if (layout.LineShown)
        {
            // The facing end, marked as on screen.
            var tip = RectTransform.Create("Pointer", threads.SceneObject);
            float side = MathF.Max(16f, layout.FaceSize * 0.05f);
            tip.SizeDelta = new Vector2(side, side);
            tip.AnchoredPosition = new Vector2(0, layout.FaceSize * 0.5f + side * 0.7f);
            var tri = tip.SceneObject.AddComponent<Image>();
            tri.Sprite = Icons.Triangle;
            tri.Color = PlanLines.Thread;
            tri.RaycastTarget = false;
        }

        // The caption on a band along the bottom, over the plan so the picture keeps the plan's size.
        float band = MathF.Max(28f, h * 0.05f);
        var strip = RectTransform.Create("Caption", root.SceneObject);
        strip.AnchorMin = new Vector2(0, 0);
        strip.AnchorMax = new Vector2(1, 0);
        strip.Pivot = new Vector2(0.5f, 0);
        strip.SizeDelta = new Vector2(0, band);
        strip.AnchoredPosition = Vector2.Zero;
        var back = strip.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.1f, 0.09f, 0.08f, 0.72f);
        back.RaycastTarget = false;
        var text = UIKit.Label(strip.SceneObject, "Text", caption, band * 0.55f, Theme.White);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return root;
    }
}

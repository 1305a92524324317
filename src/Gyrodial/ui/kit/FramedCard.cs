namespace GyrodialApp;

/// <summary>
/// A rounded face with a rounded line drawn just inside its edge: the dialogs' rice-paper card with its
/// gold rule, and the option rows' plate with the cinnabar frame that marks the chosen one.
/// </summary>
public static class FramedCard
{
    /// <summary>
    /// Paints <paramref name="box"/>: the face on the box itself, or on a full-size child when
    /// <paramref name="faceName"/> is given (a child takes the pointer without being the box's own
    /// graphic), and the line on a child <paramref name="lineName"/> set <paramref name="inset"/> in.
    /// The line never takes the pointer.
    /// </summary>
    public static (Image face, Image line) Paint(RectTransform box, Color face, int corner, Color line, int lineCorner, int lineWidth,
        float inset, string lineName, string? faceName = null)
    {
        var faceImage = UIKit.Panel(faceName == null ? box : UIKit.Fill(box.SceneObject, faceName), face, corner);
        var border = UIKit.Fill(box.SceneObject, lineName);
        border.OffsetMin = new Vector2(inset, inset);
        border.OffsetMax = new Vector2(-inset, -inset);
        var lineImage = border.SceneObject.AddComponent<Image>();
        lineImage.Sprite = Shapes.RoundedRect(lineCorner, lineWidth);
        lineImage.Type = Image.ImageType.Sliced;
        lineImage.Color = line;
        lineImage.RaycastTarget = false;
        return (faceImage, lineImage);
    }

    /// <summary>
    /// A dialog: the full-screen root with its shade and a centred card of rice paper with a gold rule
    /// inside its edge, and under it, when <paramref name="shadow"/> is set, a soft shadow.
    /// </summary>
    public static (RectTransform root, RectTransform card) Dialog(string name, float width, float height, bool shadow = true)
    {
        var root = RectTransform.Create(name);
        root.Stretch();
        UIKit.Shade(root.SceneObject);
        var card = UIKit.Box(root.SceneObject, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(width, height));
        if (shadow)
        {
            var under = UIKit.Fill(card.SceneObject, "Shadow");
            under.OffsetMin = new Vector2(-4, -12);
            under.OffsetMax = new Vector2(4, 0);
            UIKit.Panel(under, new Color(0f, 0f, 0f, 0.28f), Theme.CornerRadius + 4).RaycastTarget = false;
        }
        // The face takes the pointer, so a press on the card never reaches the shade.
        Paint(card, Theme.Paper, Theme.CornerRadius, Theme.Gold with { A = 0.75f }, 12, 2, 10, "Border", faceName: "Face");
        return (root, card);
    }
}

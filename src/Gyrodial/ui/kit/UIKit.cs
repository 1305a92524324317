namespace GyrodialApp;

/// <summary>Builders for the pieces templates are made of, so every panel looks of one hand.</summary>
public static class UIKit
{
    /// <summary>A UI element under <paramref name="parent"/> anchored at a point.</summary>
    public static RectTransform Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(anchor, position, size, pivot);
        return rt;
    }

    /// <summary>A UI element filling its parent.</summary>
    public static RectTransform Fill(SceneObject parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        return rt;
    }

    public static Image Panel(RectTransform rt, Color color, int radius = Theme.CornerRadius)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Shapes.RoundedRect(radius);
        img.Type = Image.ImageType.Sliced;
        img.Color = color;
        return img;
    }

    public static Image Solid(RectTransform rt, Color color)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>A picture on <paramref name="rt"/> that lets pointer hits through.</summary>
    public static Image Picture(RectTransform rt, Sprite sprite, Color color)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A filled circle <paramref name="diameter"/> units across, centred at the middle of its parent.</summary>
    public static Image Dot(SceneObject parent, string name, float diameter, Color color) =>
        Picture(Box(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter, diameter)), Shapes.Circle((int)(diameter * 2)), color);

    public static Text Label(SceneObject parent, string name, string text, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Fill(parent, name);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred title; <paramref name="primary"/> is cinnabar, otherwise paper with ink.</summary>
    public static Button Button(SceneObject parent, string name, string title, Vector2 anchor, Vector2 position, Vector2 size, bool primary = true)
    {
        var rt = Box(parent, name, anchor, position, size);
        var bg = Panel(rt, primary ? Theme.Cinnabar : Theme.PaperDeep, 14);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        Label(rt.SceneObject, "Title", title, Theme.ButtonSize, primary ? Theme.White : Theme.Ink);
        return button;
    }

    /// <summary>A full-screen shade that catches every click behind a dialog.</summary>
    public static Image Shade(SceneObject parent, Color? color = null)
    {
        var rt = Fill(parent, "Shade");
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color ?? Theme.Dim;
        return img;
    }

    /// <summary>Hooks a button to an action of a component found when clicked (the template's wiring).</summary>
    public static void OnClick(Button button, Action action) => button.OnClick.AddListener(action);

    /// <summary>
    /// Makes <paramref name="viewport"/> a clipped window filled with <paramref name="fill"/> (the fill
    /// also catches drags and wheels between rows) and gives it a content box hung from its top edge,
    /// full width and no height yet, for a scroll area or a layout to grow.
    /// </summary>
    public static RectTransform ClipContent(RectTransform viewport, Color fill)
    {
        ArgumentNullException.ThrowIfNull(viewport);
        Solid(viewport, fill);
        return ClipContent(viewport);
    }

    /// <summary>The same for a viewport that already has its own picture (a panel, a rounded plate).</summary>
    public static RectTransform ClipContent(RectTransform viewport)
    {
        ArgumentNullException.ThrowIfNull(viewport);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", viewport.SceneObject);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        return content;
    }

    /// <summary>
    /// Makes <paramref name="viewport"/> a scrolled list on a deep-paper panel: a clipped content box
    /// whose rows stack top down with their own heights, and which grows with them.
    /// </summary>
    public static RectTransform ScrollList(RectTransform viewport)
    {
        ArgumentNullException.ThrowIfNull(viewport);
        Panel(viewport, Theme.PaperDeep, 12);
        var content = ClipContent(viewport);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(8, 8, 8, 8);
        layout.Spacing = 8;
        layout.ChildControlHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        viewport.SceneObject.AddComponent<ScrollRect>().Content = content;
        return content;
    }
}

namespace GyrodialApp;

/// <summary>Pieces of the shell's panels, on top of the option panels' sheet, card and buttons.</summary>
public static class ShellKit
{
    public const float RowHeight = 84;
    public const float RowGap = 12;

    /// <summary>A menu row across the body: title at the left, an optional value or chevron at the right.</summary>
    public static Button Row(SceneObject body, string name, string title, float top, Action? onClick = null, string chevron = "›")
    {
        var b = OptionKit.Button(body, name, title, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, RowHeight), onClick ?? (() => { }), primary: false);
        var rt = b.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0, RowHeight);
        rt.AnchoredPosition = new Vector2(0, -top);
        var label = b.SceneObject.GetComponentInChildren<Text>()!;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform!.OffsetMin = new Vector2(28, 0);
        label.RectTransform.OffsetMax = new Vector2(-80, 0);
        if (chevron.Length > 0)
        {
            var mark = UIKit.Box(b.SceneObject, "Chevron", new Vector2(1f, 0.5f), new Vector2(-36, 0), new Vector2(40, 60));
            UIKit.Label(mark.SceneObject, "Glyph", chevron, 44, Theme.Gold);
        }
        return b;
    }

    /// <summary>A label line of a given height at a distance from the body's top, in the language of the user.</summary>
    public static Text Line(SceneObject body, string name, string text, float top, float height, float size, Color color,
        TextAnchor align = TextAnchor.MiddleLeft, bool translate = true, bool bold = false)
    {
        var row = OptionKit.Row(body, name, top, height);
        var t = UIKit.Label(row.SceneObject, "Text", text, size, color, align, bold);
        if (translate && text.Length > 0) OptionKit.Translate(t);
        return t;
    }

    /// <summary>An information pair: a small caption and its value (a path or an address) below it, wrapped.</summary>
    public static Text Info(SceneObject body, string name, string caption, float top, float height)
    {
        var row = OptionKit.Row(body, name, top, height);
        UIKit.Panel(row, new Color(Theme.PaperDeep.R, Theme.PaperDeep.G, Theme.PaperDeep.B, 0.7f), 12).RaycastTarget = false;
        var cap = UIKit.Label(row.SceneObject, "Caption", caption, Theme.SmallSize - 2, Theme.InkSoft, TextAnchor.UpperLeft);
        cap.RectTransform!.OffsetMin = new Vector2(18, 0);
        cap.RectTransform.OffsetMax = new Vector2(-18, -8);
        OptionKit.Translate(cap);
        var value = UIKit.Label(row.SceneObject, "Value", "", Theme.SmallSize, Theme.Ink, TextAnchor.UpperLeft);
        value.RectTransform!.OffsetMin = new Vector2(18, 6);
        value.RectTransform.OffsetMax = new Vector2(-18, -38);
        // Paths and addresses are shown as they are.
        value.SupportRichText = false;
        return value;
    }
}

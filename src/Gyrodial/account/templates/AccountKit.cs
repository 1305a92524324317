namespace GyrodialApp;

/// <summary>The pieces the account panels add to the option kit: a text field on rice paper, a
/// check box with its caption, and a card's close button.</summary>
public static class AccountKit
{
    public const float FieldHeight = 64;

    /// <summary>A one-line text field placed from the body's top-left, with a translated placeholder.</summary>
    public static InputField Input(SceneObject body, string name, string placeholder, float x, float top, float w, ContentType type, int limit = 0)
    {
        var rt = OptionKit.At(body, name, x, top, w, FieldHeight);
        var bg = UIKit.Panel(rt, Theme.White, 12);
        var rule = UIKit.Box(rt.SceneObject, "Underline", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, 2), new Vector2(0.5f, 0f));
        rule.AnchorMin = new Vector2(0, 0);
        rule.AnchorMax = new Vector2(1, 0);
        rule.OffsetMin = new Vector2(10, 0);
        rule.OffsetMax = new Vector2(-10, 2);
        UIKit.Solid(rule, Theme.Gold).RaycastTarget = false;
        var ph = OptionKit.Translate(UIKit.Label(rt.SceneObject, "Placeholder", placeholder, Theme.BodySize - 2, Theme.InkSoft, TextAnchor.MiddleLeft));
        ph.RectTransform!.OffsetMin = new Vector2(18, 4);
        ph.RectTransform.OffsetMax = new Vector2(-18, -4);
        var text = UIKit.Label(rt.SceneObject, "Text", "", Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        // What the user types is drawn as typed, never as tags.
        text.SupportRichText = false;
        text.RectTransform!.OffsetMin = new Vector2(18, 4);
        text.RectTransform.OffsetMax = new Vector2(-18, -4);
        rt.SceneObject.AddComponent<RectMask>();
        var field = rt.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = ph;
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.TargetGraphic = bg;
        field.Colors = field.Colors with { HighlightedColor = new Color(0.98f, 0.96f, 0.92f), SelectedColor = Color.White };
        return field;
    }

    /// <summary>A check box (a gold frame, a cinnabar fill while on) with a small caption at its right.</summary>
    public static Toggle Check(SceneObject body, string name, string caption, float x, float top, float w, float h)
    {
        var rt = OptionKit.At(body, name, x, top, w, h);
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = UIKit.Box(rt.SceneObject, "Box", new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(36, 36), new Vector2(0.5f, 0.5f));
        var frame = UIKit.Panel(box, Theme.Gold, 8);
        frame.RaycastTarget = false;
        var inner = UIKit.Fill(box.SceneObject, "Inner");
        inner.OffsetMin = new Vector2(3, 3);
        inner.OffsetMax = new Vector2(-3, -3);
        UIKit.Panel(inner, Theme.White, 6).RaycastTarget = false;
        var lit = UIKit.Fill(box.SceneObject, "Lit");
        lit.OffsetMin = new Vector2(8, 8);
        lit.OffsetMax = new Vector2(-8, -8);
        var on = UIKit.Panel(lit, Theme.Cinnabar, 4);
        on.RaycastTarget = false;
        var label = OptionKit.Translate(UIKit.Label(rt.SceneObject, "Caption", caption, Theme.SmallSize, Theme.Ink, TextAnchor.MiddleLeft));
        label.RectTransform!.OffsetMin = new Vector2(52, 0);
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = hit;
        toggle.Graphic = on;
        toggle.IsOn = false;
        return toggle;
    }

    /// <summary>A round "×" in the top-right corner of the card that holds <paramref name="body"/>.</summary>
    public static Button Close(RectTransform body, Action onClick)
    {
        var paper = body.SceneObject.Parent!;
        var b = UIKit.Button(paper, "ButtonClose", "×", new Vector2(1f, 1f), new Vector2(-18, -16), new Vector2(56, 56), primary: false);
        b.RectTransform!.Pivot = new Vector2(1f, 1f);
        b.OnClick.AddListener(onClick);
        return b;
    }
}

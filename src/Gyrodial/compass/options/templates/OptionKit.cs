namespace GyrodialApp;

/// <summary>
/// The pieces the option panels are made of: a bottom sheet or a centred card over a shade, a
/// choice row, a pill switch, a slider and buttons with big touch targets, all in the palette.
/// </summary>
public static class OptionKit
{
    public const float SheetMargin = 16;
    public const float RowHeight = 96;
    public const float ButtonHeight = 84;

    /// <summary>
    /// A full-screen panel root carrying <typeparamref name="T"/>, a shade and a sheet rising from the
    /// bottom edge with its title; returns the sheet's content area (below the title).
    /// </summary>
    public static RectTransform Sheet<T>(string name, string title, float height, out T panel) where T : BasePanel, new()
    {
        var root = RectTransform.Create(name);
        root.Stretch();
        panel = root.SceneObject.AddComponent<T>();
        UIKit.Shade(root.SceneObject);
        var sheet = UIKit.Box(root.SceneObject, "Sheet", new Vector2(0.5f, 0f), new Vector2(0, SheetMargin),
            new Vector2(GApp.SCR_W - SheetMargin * 2, height), new Vector2(0.5f, 0f));
        return Frame(sheet, title);
    }

    /// <summary>The same with a card in the middle of the screen.</summary>
    public static RectTransform Card<T>(string name, string title, Vector2 size, out T panel) where T : BasePanel, new()
    {
        var root = RectTransform.Create(name);
        root.Stretch();
        panel = root.SceneObject.AddComponent<T>();
        UIKit.Shade(root.SceneObject);
        var card = UIKit.Box(root.SceneObject, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return Frame(card, title);
    }

    static RectTransform Frame(RectTransform box, string title)
    {
        // A gold hairline frame around rice paper, the title in ink over a cinnabar seal mark.
        UIKit.Panel(box, Theme.Gold, Theme.CornerRadius + 2);
        var paper = UIKit.Fill(box.SceneObject, "Paper");
        paper.OffsetMin = new Vector2(3, 3);
        paper.OffsetMax = new Vector2(-3, -3);
        UIKit.Panel(paper, Theme.Paper, Theme.CornerRadius);

        var head = UIKit.Box(paper.SceneObject, "Head", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 88), new Vector2(0.5f, 1f));
        head.AnchorMin = new Vector2(0, 1);
        head.AnchorMax = new Vector2(1, 1);
        head.SizeDelta = new Vector2(0, 88);
        // The plate's head takes a faint wash of the theme colour.
        var wash = UIKit.Fill(head.SceneObject, "ThemeWash");
        UIKit.Panel(wash, new Color(1, 1, 1, 0.22f), Theme.CornerRadius).RaycastTarget = false;
        wash.SceneObject.AddComponent<ThemeUI>();
        var seal = UIKit.Box(head.SceneObject, "Seal", new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(12, 34));
        UIKit.Panel(seal, Theme.Cinnabar, 4);
        var caption = UIKit.Label(head.SceneObject, "Title", title, Theme.TitleSize, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        caption.RectTransform!.OffsetMin = new Vector2(56, 0);
        caption.RectTransform.OffsetMax = new Vector2(-24, 0);
        // An empty title is the caller's to fill (the key pad), so it is not a word-table key.
        if (title.Length > 0) Translate(caption);
        var rule = UIKit.Box(head.SceneObject, "Rule", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0, 2));
        rule.AnchorMin = new Vector2(0, 0);
        rule.AnchorMax = new Vector2(1, 0);
        rule.OffsetMin = new Vector2(24, 0);
        rule.OffsetMax = new Vector2(-24, 2);
        UIKit.Solid(rule, new Color(Theme.Gold.R, Theme.Gold.G, Theme.Gold.B, 0.7f));

        var body = UIKit.Fill(paper.SceneObject, "Body");
        body.OffsetMin = new Vector2(24, 20);
        body.OffsetMax = new Vector2(-24, -100);
        return body;
    }

    /// <summary>Makes a fixed label follow the chosen language (its own text is the key).</summary>
    public static Text Translate(Text label)
    {
        if (label.GetComponent<LangText>() == null) label.SceneObject.AddComponent<LangText>();
        return label;
    }

    /// <summary>A button whose title follows the language; primary is cinnabar.</summary>
    public static Button Button(SceneObject parent, string name, string title, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, bool primary = true)
    {
        var b = UIKit.Button(parent, name, title, anchor, position, size, primary);
        var label = b.SceneObject.GetComponentInChildren<Text>();
        if (label != null) Translate(label);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// A button stretched across its parent's width at a height from the top (<paramref name="top"/>
    /// measured downwards), for stacks of actions.
    /// </summary>
    public static Button WideButton(SceneObject parent, string name, string title, float top, Action onClick, bool primary = true, float height = ButtonHeight)
    {
        var b = Button(parent, name, title, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, height), onClick, primary);
        var rt = b.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = new Vector2(0, -top);
        return b;
    }

    /// <summary>
    /// A choice row for an exclusive group: a paper-deep plate, a radio mark at the left, a title and
    /// an optional note; while on, a cinnabar frame and a filled mark.
    /// </summary>
    public static Toggle Choice(SceneObject parent, string name, string title, string? note, RectTransform place, ToggleGroup? group)
    {
        var rt = place;
        rt.SceneObject.Name = name;
        var (plate, frameImg) = FramedCard.Paint(rt, Theme.PaperDeep, 14, Theme.Cinnabar, 14, 4, 0, "Frame");

        var ring = UIKit.Box(rt.SceneObject, "Mark", new Vector2(0f, 0.5f), new Vector2(46, 0), new Vector2(36, 36), new Vector2(0.5f, 0.5f));
        UIKit.Picture(ring, Shapes.Circle(72), Theme.Gold);
        UIKit.Dot(ring.SceneObject, "Hole", 28, Theme.Paper);
        var dotImg = UIKit.Dot(ring.SceneObject, "Dot", 18, Theme.Cinnabar);

        var caption = UIKit.Label(rt.SceneObject, "Title", title, Theme.ButtonSize, Theme.Ink, TextAnchor.MiddleLeft);
        caption.RectTransform!.OffsetMin = new Vector2(84, note == null ? 0 : rt.SizeDelta.Y * 0.38f);
        caption.RectTransform.OffsetMax = new Vector2(-20, 0);
        Translate(caption);
        caption.SceneObject.AddComponent<EllipsisFit>();
        if (note != null)
        {
            var sub = UIKit.Label(rt.SceneObject, "Note", note, Theme.SmallSize, Theme.InkSoft, TextAnchor.MiddleLeft);
            sub.RectTransform!.OffsetMin = new Vector2(84, 8);
            sub.RectTransform.OffsetMax = new Vector2(-20, -rt.SizeDelta.Y * 0.55f);
            Translate(sub);
            sub.SceneObject.AddComponent<EllipsisFit>();
        }

        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = plate;
        toggle.Graphic = dotImg;
        if (group != null) toggle.Group = group;
        var mark = rt.SceneObject.AddComponent<ToggleMark>();
        mark.toggle = toggle;
        mark.onGraphics = [frameImg];
        mark.Refresh(true);
        return toggle;
    }

    /// <summary>A pill switch (cinnabar track and a sliding knob while on) with its title at the left.</summary>
    public static Toggle Switch(SceneObject parent, string name, string title, RectTransform place)
    {
        var rt = place;
        rt.SceneObject.Name = name;
        var plate = UIKit.Panel(rt, Theme.PaperDeep, 14);
        var caption = UIKit.Label(rt.SceneObject, "Title", title, Theme.ButtonSize, Theme.Ink, TextAnchor.MiddleLeft);
        caption.RectTransform!.OffsetMin = new Vector2(28, 0);
        caption.RectTransform.OffsetMax = new Vector2(-150, 0);
        Translate(caption);

        var track = UIKit.Box(rt.SceneObject, "Track", new Vector2(1f, 0.5f), new Vector2(-76, 0), new Vector2(104, 52), new Vector2(0.5f, 0.5f));
        var trackOff = UIKit.Panel(track, Theme.InkSoft, 26);
        trackOff.RaycastTarget = false;
        var lit = UIKit.Fill(track.SceneObject, "Lit");
        var trackOn = UIKit.Panel(lit, Theme.Cinnabar, 26);
        trackOn.RaycastTarget = false;
        var knob = UIKit.Box(track.SceneObject, "Knob", new Vector2(0.5f, 0.5f), new Vector2(-26, 0), new Vector2(42, 42));
        var knobImg = knob.SceneObject.AddComponent<Image>();
        knobImg.Sprite = Shapes.Circle(84);
        knobImg.Color = Theme.Paper;
        knobImg.RaycastTarget = false;

        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = plate;
        toggle.Graphic = trackOn;
        var mark = rt.SceneObject.AddComponent<ToggleMark>();
        mark.toggle = toggle;
        mark.knob = knob;
        mark.knobOff = -26;
        mark.knobOn = 26;
        mark.Refresh(true);
        return toggle;
    }

    /// <summary>A horizontal slider: a paper-deep track, a cinnabar fill and a gold knob.</summary>
    public static Slider Slider(SceneObject parent, string name, RectTransform place, float min, float max, Action<float> onChanged)
    {
        var rt = place;
        rt.SceneObject.Name = name;
        // The whole row catches presses; the track inside is what maps positions to values.
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var track = UIKit.Fill(rt.SceneObject, "Track");
        track.OffsetMin = new Vector2(32, rt.SizeDelta.Y / 2 - 8);
        track.OffsetMax = new Vector2(-32, -(rt.SizeDelta.Y / 2 - 8));
        UIKit.Panel(track, Theme.PaperDeep, 8).RaycastTarget = false;
        var fill = UIKit.Fill(track.SceneObject, "Fill");
        UIKit.Panel(fill, Theme.Cinnabar, 8).RaycastTarget = false;
        // The knob travels inside the track: at either end its edge meets the track's end, never overhangs it.
        var travel = UIKit.Fill(track.SceneObject, "HandleArea");
        travel.OffsetMin = new Vector2(24, 0);
        travel.OffsetMax = new Vector2(-24, 0);
        var handle = UIKit.Box(travel.SceneObject, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        var ring = UIKit.Picture(handle, Shapes.Circle(96), Theme.Gold);
        UIKit.Dot(handle.SceneObject, "Core", 24, Theme.Paper);

        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = ring;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(min);
        slider.OnValueChanged.AddListener(onChanged);
        return slider;
    }

    /// <summary>A box placed from the body's top-left corner (<paramref name="top"/> measured downwards).</summary>
    public static RectTransform At(SceneObject parent, string name, float x, float top, float w, float h) =>
        UIKit.Box(parent, name, new Vector2(0f, 1f), new Vector2(x, -top), new Vector2(w, h), new Vector2(0f, 1f));

    /// <summary>A plain button placed like <see cref="At"/>.</summary>
    public static Button ButtonAt(SceneObject parent, string name, string title, float x, float top, float w, float h, Action onClick, bool primary = true)
    {
        var b = Button(parent, name, title, new Vector2(0f, 1f), Vector2.Zero, new Vector2(w, h), onClick, primary);
        var rt = b.RectTransform!;
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(x, -top);
        return b;
    }

    /// <summary>A small caption line in soft ink.</summary>
    public static Text Note(SceneObject parent, string name, string text, float x, float top, float w, float h, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var box = At(parent, name, x, top, w, h);
        return Translate(UIKit.Label(box.SceneObject, "Text", text, Theme.SmallSize, Theme.InkSoft, align));
    }

    /// <summary>A row anchored across the body at a distance from its top.</summary>
    public static RectTransform Row(SceneObject body, string name, float top, float height)
    {
        var rt = RectTransform.Create(name, body);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = new Vector2(0, -top);
        return rt;
    }
}

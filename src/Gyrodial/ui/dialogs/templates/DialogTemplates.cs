/*
 * Register hands the template registry one builder for each panel, and a builder returns the root
 * of a finished dialog. A builder gets a root and a card from FramedCard.Dialog, adds the panel
 * component to the root, fills the card through the shared helpers and wires the buttons to the
 * panel's methods. The panel's public fields are assigned here, so a builder and its panel class
 * have to change together. Positions hang from the card's top or bottom edge, which lets DialogFit
 * change the height of the confirm and permission cards without moving title or buttons out of
 * place.
 */
namespace GyrodialApp;

/// <summary>
/// The common dialogs: a shade that catches every click behind, and a rice-paper card with a
/// gold inner rule, a title, wrapped body text and buttons at least 68 units tall.
/// Captions are Chinese keys, translated when a copy comes alive.
/// </summary>
public static class DialogTemplates
{
    /// <summary>
    /// Two buttons and the row's spacing take 220 + 28 + 220 = 468 units, which fits the 496 that
    /// ButtonRow leaves on a card 560 wide.
    /// </summary>
    const float ButtonHeight = 72;
    const float ButtonWidth = 220;

    // Card chrome around the body text: title block above, button row below.
    const float BodyTop = 112;
    /// <summary>
    /// The button row ends 36 + 72 = 108 units above the card's bottom, so 136 leaves a gap of 28
    /// under the body text.
    /// </summary>
    const float BodyBottom = 136;

    /// <summary>
    /// Passes the builders as delegates, so no dialog is built by this call.
    /// </summary>
    public static void Register()
    {
        Templates.Register("Panels/ConfirmPanel", BuildConfirm);
        Templates.Register("Panels/WaitingPanel", BuildWaiting);
        Templates.Register("Panels/SelectFuncPanel", BuildSelectFunc);
        Templates.Register("Panels/SelectOpenPanel", BuildSelectOpen);
        Templates.Register("Panels/PermissionPanel", BuildPermission);
    }

    /// <summary>
    /// The least height equals the starting height of 360. Chrome of 112 + 136 and DialogFit's
    /// margin of 36 make 284, so text up to 76 units high leaves the card as it is, and the limit
    /// of 880 is reached at 596.
    /// </summary>
    static SceneObject BuildConfirm()
    {
        var (root, card) = FramedCard.Dialog("ConfirmPanel", 560, 360);
        var panel = root.SceneObject.AddComponent<ConfirmPanel>();
        Title(card, "提示");
        panel.TxtInfo = Body(card, BodyTop, BodyBottom);
        var row = ButtonRow(card);
        var cancel = CaptionButton(row, "ButtonCancel", "取消", primary: false);
        var ok = CaptionButton(row, "ButtonOK", "确定", primary: true);
        // ConfirmPanel.JustOK switches off the parent of this text to hide the button, so the text
        // must stay a direct child of its button.
        panel.TxtCancel = cancel.GetComponentInChildren<Text>();
        panel.TxtOK = ok.GetComponentInChildren<Text>();
        cancel.OnClick.AddListener(panel.OnButtonNo);
        ok.OnClick.AddListener(panel.OnButtonYes);
        root.SceneObject.AddComponent<DialogFit>().Setup(card, panel.TxtInfo, BodyTop + BodyBottom, 360, 880);
        return root.SceneObject;
    }

    static SceneObject BuildWaiting()
    {
        var (root, card) = FramedCard.Dialog("WaitingPanel", 520, 420);
        var panel = root.SceneObject.AddComponent<WaitingPanel>();
        // The title is a placeholder until WaitingPanel.SetItem writes the localised one.
        panel.textTitle = Title(card, "");

        // The pivot is the centre, so the spinner turns in place, 180 units below the card's top.
        // The corner radius of 38 is half of 76, which makes the rounded rectangle a circle.
        var spinner = UIKit.Box(card.SceneObject, "Spinner", new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(76, 76), new Vector2(0.5f, 0.5f));
        var ring = spinner.SceneObject.AddComponent<Image>();
        ring.Sprite = Shapes.RoundedRect(38, 7);
        ring.Type = Image.ImageType.Sliced;
        ring.Color = Theme.PaperDeep;
        // Anchored to the ring's top edge and lowered by 3.5, half of the 7 given to the ring, so
        // the dot is centred on the stroke. As a child of the spinner it travels round with it.
        var arc = UIKit.Box(spinner.SceneObject, "Dot", new Vector2(0.5f, 1f), new Vector2(0, -3.5f), new Vector2(16, 16), new Vector2(0.5f, 0.5f));
        Tint(arc.SceneObject.AddComponent<Image>(), Shapes.Circle(32), Theme.Cinnabar);
        spinner.SceneObject.AddComponent<Spin>();

        // Shares the spinner's place and size, because WaitingFace shows one of the two at a time.
        var done = UIKit.Box(card.SceneObject, "Done", new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(76, 76), new Vector2(0.5f, 0.5f));
        Tint(done.SceneObject.AddComponent<Image>(), Shapes.Circle(152), Theme.Cinnabar);
        Check(done.SceneObject);

        panel.textTips = UIKit.Label(card.SceneObject, "Tips", "", Theme.BodySize, Theme.InkSoft);
        // Starts 236 units below the top, 18 under the spinner's lower edge at 218, and leaves 420
        // - 236 - 136 = 48 units for the text.
        Place(panel.textTips.RectTransform!, 44, 136, -44, -236);

        var row = ButtonRow(card);
        var close = CaptionButton(row, "ButtonClose", "关闭窗口", primary: true);
        close.OnClick.AddListener(panel.OnButtonClose);
        panel.objectClose = close.SceneObject;
        // WaitingFace polls the close button's active state, so WaitingPanel needs only to hide or
        // show that button for spinner and check mark to follow.
        root.SceneObject.AddComponent<WaitingFace>().Setup(panel.objectClose, spinner.SceneObject, done.SceneObject);
        return root.SceneObject;
    }

    static SceneObject BuildSelectFunc()
    {
        var (root, card) = FramedCard.Dialog("SelectFuncPanel", 600, 500);
        var panel = root.SceneObject.AddComponent<SelectFuncPanel>();
        Title(card, "分享");
        // The three arrays run in parallel and need equal lengths. The position is also the number
        // passed to SelectFuncPanel.OnButtonClick, so reordering them changes which action
        // registered through SetItem a tile runs.
        string[] captions = ["分享给好友", "分享到朋友圈", "复制链接"];
        Action<SceneObject>[] icons = [IconFriends, IconMoments, IconLink];
        Color[] colors = [Theme.Cinnabar, Theme.Gold, Theme.Ink];
        var tiles = UIKit.Box(card.SceneObject, "Choices", new Vector2(0.5f, 1f), new Vector2(0, -124), new Vector2(540, 214), new Vector2(0.5f, 1f));
        var layout = tiles.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The tiles keep the size they are created with; the group only places them. Three tiles
        // and two gaps take 3 * 164 + 2 * 18 = 528 of the 540 units.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 18;
        for (int i = 0; i < captions.Length; i++)
        {
            // The listener needs its own copy: a for loop has one variable for all its rounds, so
            // capturing i would make every tile report 3.
            int idx = i;
            var tile = UIKit.Box(tiles.SceneObject, "Choice_" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(164, 214));
            var bg = UIKit.Panel(tile, Theme.PaperDeep, 16);
            var button = tile.SceneObject.AddComponent<Button>();
            button.TargetGraphic = bg;
            button.OnClick.AddListener(() => panel.OnButtonClick(idx));
            var badge = UIKit.Box(tile.SceneObject, "Icon", new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(96, 96), new Vector2(0.5f, 1f));
            Tint(badge.SceneObject.AddComponent<Image>(), Shapes.Circle(192), colors[i]);
            icons[i](badge.SceneObject);
            // Room for two lines: translations run longer than the Chinese.
            var label = Caption(UIKit.Label(tile.SceneObject, "Caption", captions[i], Theme.SmallSize, Theme.Ink));
            label.LineSpacing = 1.05f;
            // The badge ends 20 + 96 = 116 units below the tile's top; the caption starts at 124
            // and gets 214 - 124 - 10 = 80 units of height.
            Place(label.RectTransform!, 8, 10, -8, -124);
        }
        var row = ButtonRow(card);
        // Cancel goes straight to closing, so no registered action runs.
        CaptionButton(row, "ButtonCancel", "取消", primary: false).OnClick.AddListener(panel.OnButtonClose);
        return root.SceneObject;
    }

    /// <summary>
    /// The choices are 80 units high and cover 132 to 212 and 226 to 306 below the card's top, 14
    /// apart. The button row begins at 470 - 108 = 362, so a third choice would not fit without a
    /// taller card.
    /// </summary>
    static SceneObject BuildSelectOpen()
    {
        var (root, card) = FramedCard.Dialog("SelectOpenPanel", 520, 470);
        var panel = root.SceneObject.AddComponent<SelectOpenPanel>();
        Title(card, "选择图片");
        var a = WideChoice(card, "ButtonA", "相册", -132, IconAlbum);
        // Glyph also takes a sprite and a size, so a lambda adapts it to the one-argument icon
        // callback.
        var b = WideChoice(card, "ButtonB", "拍照", -226, badge => Glyph(badge, Icons.Camera, 50));
        a.OnClick.AddListener(panel.OnButtonA);
        b.OnClick.AddListener(panel.OnButtonB);
        var row = ButtonRow(card);
        CaptionButton(row, "ButtonCancel", "取消", primary: false).OnClick.AddListener(panel.OnButtonClose);
        return root.SceneObject;
    }

    static SceneObject BuildPermission()
    {
        // The seal reaches 52 units down into the card, so the title block moves down and the body
        // starts 36 lower than on the other dialogs, at 148.
        const float top = BodyTop + 36;
        var (root, card) = FramedCard.Dialog("PermissionPanel", 560, 400);
        var panel = root.SceneObject.AddComponent<PermissionPanel>();

        // A seal on the card's top edge.
        var seal = UIKit.Box(card.SceneObject, "Seal", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(104, 104), new Vector2(0.5f, 0.5f));
        Tint(seal.SceneObject.AddComponent<Image>(), Shapes.Circle(208), Theme.Paper);
        var sealInner = UIKit.Box(seal.SceneObject, "Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        Tint(sealInner.SceneObject.AddComponent<Image>(), Shapes.Circle(168), Theme.Cinnabar);
        Glyph(sealInner.SceneObject, Icons.Locked, 76);

        var title = Title(card, "权限说明");
        // Title places itself at -30 and its rule at -98; both are overridden here to clear the
        // seal.
        title.RectTransform!.AnchoredPosition = new Vector2(0, -64);
        // Found by the name that Title gives it, so the two must agree. The lozenge is a child of
        // the rule and moves with it.
        var rule = card.SceneObject.Find("Rule")?.RectTransform;
        if (rule != null) rule.AnchoredPosition = new Vector2(0, -130);
        panel.TxtInfo = Body(card, top, BodyBottom);
        var row = ButtonRow(card);
        CaptionButton(row, "ButtonOK", "确定", primary: true).OnClick.AddListener(panel.OnButtonOK);
        // The chrome uses the lowered top: 148 + 136 plus the margin of 36 is 320, so the card
        // starts to grow once the text is higher than 80 units.
        root.SceneObject.AddComponent<DialogFit>().Setup(card, panel.TxtInfo, top + BodyBottom, 400, 880);
        return root.SceneObject;
    }

    // --- text ---

    /// <summary>The title across the card's top, with a gold rule and a cinnabar lozenge under it.</summary>
    static Text Title(RectTransform card, string caption)
    {
        var text = Caption(UIKit.Label(card.SceneObject, "Title", caption, Theme.TitleSize, Theme.Ink, bold: true));
        var rt = text.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // With the anchors stretched across the card, a width of -64 means the card's width less
        // 32 on each side.
        rt.SizeDelta = new Vector2(-64, 56);
        rt.AnchoredPosition = new Vector2(0, -30);

        var rule = UIKit.Box(card.SceneObject, "Rule", new Vector2(0.5f, 1f), new Vector2(0, -98), new Vector2(180, 2), new Vector2(0.5f, 0.5f));
        // Decoration takes no raycasts, so it cannot catch a click.
        UIKit.Solid(rule, Theme.Gold).RaycastTarget = false;
        var lozenge = UIKit.Box(rule.SceneObject, "Lozenge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(11, 11));
        lozenge.RotationZ = 45;
        UIKit.Solid(lozenge, Theme.Cinnabar).RaycastTarget = false;
        return text;
    }

    /// <summary>The wrapped body text between the title block and the button row.</summary>
    static Text Body(RectTransform card, float top, float bottom)
    {
        var text = UIKit.Label(card.SceneObject, "TxtInfo", "", Theme.BodySize, Theme.Ink);
        // The anchors stretch with the card, so the text area gains whatever height DialogFit
        // adds.
        Place(text.RectTransform!, 44, bottom, -44, -top);
        text.LineSpacing = 1.2f;
        // Wrapping makes the preferred height depend on the width, which is why DialogFit watches
        // both text and width.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }

    /// <summary>
    /// For labels whose caption is a fixed key; it returns the same label so that calls can be
    /// nested. Body and tips texts go without it, as they are written at run time by their panels.
    /// </summary>
    static Text Caption(Text label)
    {
        label.SceneObject.AddComponent<LangCaption>();
        return label;
    }

    /// <summary>
    /// Stretches over the parent, with the offsets measured from its lower left and upper right
    /// corners, so insets at the right and top are negative. For example, 8, 10, -8, -124 in a tile
    /// of 164 by 214 gives 148 by 80.
    /// </summary>
    static void Place(RectTransform rt, float left, float bottom, float right, float top)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(right, top);
    }

    // --- buttons ---

    /// <summary>The row of buttons along the card's bottom; its visible buttons sit centred.</summary>
    static RectTransform ButtonRow(RectTransform card)
    {
        var row = RectTransform.Create("Buttons", card.SceneObject);
        row.AnchorMin = new Vector2(0, 0);
        row.AnchorMax = new Vector2(1, 0);
        row.Pivot = new Vector2(0.5f, 0);
        row.SizeDelta = new Vector2(-64, ButtonHeight);
        row.AnchoredPosition = new Vector2(0, 36);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Buttons keep their own size; the group sets only their positions, centred with 28 units
        // between them.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 28;
        return row;
    }

    static Button CaptionButton(RectTransform row, string name, string caption, bool primary)
    {
        // The anchor and zero position are only starting values, since the row's layout group
        // places the button.
        var button = UIKit.Button(row.SceneObject, name, caption, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight), primary);
        Caption(button.GetComponentInChildren<Text>()!);
        return button;
    }

    /// <summary>A full-width choice with an icon badge at its left.</summary>
    static Button WideChoice(RectTransform card, string name, string caption, float y, Action<SceneObject> icon)
    {
        // The pivot is at the top, so y is the distance of the choice's upper edge from the card's
        // top, given as a negative number.
        var rt = UIKit.Box(card.SceneObject, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(420, 80), new Vector2(0.5f, 1f));
        var bg = UIKit.Panel(rt, Theme.PaperDeep, 16);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var badge = UIKit.Box(rt.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(56, 56), new Vector2(0f, 0.5f));
        Tint(badge.SceneObject.AddComponent<Image>(), Shapes.Circle(112), Theme.Cinnabar);
        icon(badge.SceneObject);
        var label = Caption(UIKit.Label(rt.SceneObject, "Caption", caption, Theme.ButtonSize, Theme.Ink));
        // The badge ends at 16 + 56 = 72. An inset of 80 clears it, and the same inset at the
        // right keeps the caption centred on the whole button.
        Place(label.RectTransform!, 80, 0, -80, 0);
        return button;
    }

    // --- icons, drawn from circles and rounded rectangles in white on a coloured badge ---

    static Image Tint(Image image, Sprite sprite, Color color)
    {
        image.Sprite = sprite;
        image.Color = color;
        // Icon parts let clicks through to the button beneath them.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The position is measured from the parent's centre and the rotation is in degrees.
    /// </summary>
    static Image Shape(SceneObject parent, string name, Vector2 pos, Vector2 size, Sprite sprite, Color color, float rotation = 0)
    {
        var rt = UIKit.Box(parent, name, new Vector2(0.5f, 0.5f), pos, size);
        rt.RotationZ = rotation;
        var image = Tint(rt.SceneObject.AddComponent<Image>(), sprite, color);
        // A sprite with a border is sliced, so its corners keep their shape when stretched; one
        // without a border is drawn whole.
        if (sprite.Border != default) image.Type = Image.ImageType.Sliced;
        return image;
    }

    static void IconFriends(SceneObject badge)
    {
        // The translucent figure is created first so that the solid one lies over it.
        var back = new Color(1f, 1f, 1f, 0.7f);
        Shape(badge, "HeadB", new Vector2(14, 14), new Vector2(18, 18), Shapes.Circle(36), back);
        Shape(badge, "BodyB", new Vector2(14, -10), new Vector2(30, 20), Shapes.RoundedRect(9), back);
        Shape(badge, "HeadA", new Vector2(-8, 10), new Vector2(24, 24), Shapes.Circle(48), Theme.White);
        Shape(badge, "BodyA", new Vector2(-8, -18), new Vector2(40, 26), Shapes.RoundedRect(12), Theme.White);
    }

    static void IconMoments(SceneObject badge)
    {
        Shape(badge, "Ring", Vector2.Zero, new Vector2(52, 52), Shapes.RoundedRect(26, 6), Theme.White);
        for (int i = 0; i < 6; i++)
        {
            // Six blades stand 60 degrees apart on a circle of radius 12. The angle is in radians
            // for the position, while the rotation is in degrees; its extra 30 tilts each blade
            // equally off the tangent, which gives the swirl.
            float a = i * MathF.PI / 3;
            Shape(badge, "Blade" + i, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 12, new Vector2(6, 20), Shapes.RoundedRect(3), Theme.White, i * 60 + 30);
        }
    }

    static void IconLink(SceneObject badge)
    {
        // Both links lie along the same diagonal. Their centres are about 25 units apart and each
        // is 40 long, so they overlap by about 15 and look chained.
        Shape(badge, "LinkA", new Vector2(-9, -9), new Vector2(40, 22), Shapes.RoundedRect(11, 5), Theme.White, 45);
        Shape(badge, "LinkB", new Vector2(9, 9), new Vector2(40, 22), Shapes.RoundedRect(11, 5), Theme.White, 45);
    }

    static void IconAlbum(SceneObject badge)
    {
        Shape(badge, "Frame", Vector2.Zero, new Vector2(34, 28), Shapes.RoundedRect(5, 3), Theme.White);
        Shape(badge, "Sun", new Vector2(6, 4), new Vector2(8, 8), Shapes.Circle(16), Theme.Gold);
        Shape(badge, "Hill", new Vector2(-5, -6), new Vector2(16, 4), Shapes.RoundedRect(2), Theme.White);
    }

    /// <summary>A picture from the shared icon set, white and centred on its badge.</summary>
    static void Glyph(SceneObject badge, Sprite sprite, float size) =>
        Shape(badge, "Glyph", Vector2.Zero, new Vector2(size, size), sprite, Theme.White);

    /// <summary>A check mark: two rounded strokes.</summary>
    static void Check(SceneObject badge)
    {
        // The strokes lean opposite ways and their lower ends meet near (-4, -12), left of the
        // centre; moving or turning one alone opens the corner.
        Shape(badge, "Short", new Vector2(-11, -3), new Vector2(8, 22), Shapes.RoundedRect(4), Theme.White, 45);
        Shape(badge, "Long", new Vector2(7, 2), new Vector2(8, 40), Shapes.RoundedRect(4), Theme.White, -38);
    }
}

namespace GyrodialApp;

/// <summary>
/// The text panels: a tall rice-paper card with the title, a scrolling text column with a gold
/// rule either side, and a close button; the web-text panel adds a centred tip for loading and
/// failures; the contact panel is layout only.
/// </summary>
public static class TextPanelTemplates
{
    const float CardWidth = 600;
    const float CardHeight = 860;

    public static void Register()
    {
        Templates.Register("Panels/WebTextPanel", BuildWebText);
        Templates.Register("Panels/ContentPanel", BuildContent);
        Templates.Register("Panels/ContactPanel", BuildContact);
    }

    static SceneObject BuildWebText()
    {
        var (root, card, panel) = Frame<WebTextPanel>("WebTextPanel");
        panel.textCaption = Title(card, "");
        panel.textContent = Scroller(card);
        panel.textTips = UIKit.Label(card.SceneObject, "Tips", "", Theme.BodySize, Theme.InkSoft);
        panel.textTips.HorizontalOverflow = HorizontalWrapMode.Wrap;
        panel.textTips.LineSpacing = 1.2f;
        panel.textTips.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth - 120, 200));
        panel.textTips.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    static SceneObject BuildContent()
    {
        var (root, card, panel) = Frame<ContentPanel>("ContentPanel");
        // The caption of a packaged text is its own first line.
        panel.TxtContent = Scroller(card, top: 44);
        return root.SceneObject;
    }

    static SceneObject BuildContact()
    {
        var (root, card, panel) = Frame<BasePanel>("ContactPanel", height: 700);
        Title(card, "联系我们");
        // The emblem takes its picture's own size (160 × 160) when it starts.
        var seal = UIKit.Box(card.SceneObject, "Seal", new Vector2(0.5f, 1f), new Vector2(0, -122), new Vector2(160, 160), new Vector2(0.5f, 1f));
        seal.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var code = seal.SceneObject.AddComponent<CodeImage>();
        code.CodeText = Resources.LoadBytes(CodeImage.SEAL_RESOURCE);
        var body = UIKit.Label(card.SceneObject, "Body", "", Theme.BodySize, Theme.Ink, TextAnchor.UpperLeft);
        body.SupportRichText = false;
        body.LineSpacing = 1.25f;
        body.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(CardWidth - 96, 260), new Vector2(0.5f, 1f));
        body.Value = Global.Lang(ContactText);
        return root.SceneObject;
    }

    /// <summary>The contact panel's words: who makes the product and how to reach them.</summary>
    public const string ContactText = "天池罗经由塔恩维克软件工作室制作。\n问题与建议，请使用启动页的“反馈”，我们会尽快回复。\n使用共用服务器时，账号与帖子的问题也可以联系该服务器的运营者。";

    static (RectTransform root, RectTransform card, T panel) Frame<T>(string name, float height = CardHeight) where T : BasePanel, new()
    {
        var (root, card) = FramedCard.Dialog(name, CardWidth, height);
        var panel = root.SceneObject.AddComponent<T>();
        var close = UIKit.Button(card.SceneObject, "ButtonClose", Global.Lang("返回"), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(240, 72));
        close.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        close.OnClick.AddListener(panel.OnButtonClose);
        return (root, card, panel);
    }

    static Text Title(RectTransform card, string caption)
    {
        var title = UIKit.Label(card.SceneObject, "Title", Global.Lang(caption), Theme.TitleSize, Theme.Ink, bold: true);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(CardWidth - 64, 56), new Vector2(0.5f, 1f));
        var rule = UIKit.Box(card.SceneObject, "Rule", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(180, 2), new Vector2(0.5f, 0.5f));
        UIKit.Solid(rule, Theme.Gold).RaycastTarget = false;
        var lozenge = UIKit.Box(rule.SceneObject, "Lozenge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(11, 11));
        lozenge.RotationZ = 45;
        UIKit.Solid(lozenge, Theme.Cinnabar).RaycastTarget = false;
        return title;
    }

    /// <summary>The clipped, dragged and wheeled text column; the label grows with its text.</summary>
    static Text Scroller(RectTransform card, float top = 124)
    {
        var viewport = UIKit.Fill(card.SceneObject, "Viewport");
        viewport.OffsetMin = new Vector2(40, 136);
        viewport.OffsetMax = new Vector2(-40, -top);
        // A clear picture so drags between lines reach the scroll area.
        var content = UIKit.ClipContent(viewport, Color.Clear);
        var text = content.SceneObject.AddComponent<Text>();
        text.FontSize = Theme.BodySize - 2;
        text.Color = Theme.Ink;
        text.Alignment = TextAnchor.UpperLeft;
        text.LineSpacing = 1.3f;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // Texts from files and the server are shown as they are, never as markup.
        text.SupportRichText = false;
        text.RaycastTarget = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = MovementType.Elastic;

        foreach (float x in new[] { 28f, CardWidth - 28 })
        {
            var side = UIKit.Box(card.SceneObject, "Side", new Vector2(0f, 0.5f), new Vector2(x, 0), new Vector2(1, 10));
            side.AnchorMin = new Vector2(0, 0);
            side.AnchorMax = new Vector2(0, 1);
            side.OffsetMin = new Vector2(x, 136);
            side.OffsetMax = new Vector2(x + 1.5f, -top);
            UIKit.Solid(side, Theme.Gold with { A = 0.5f }).RaycastTarget = false;
        }
        return text;
    }
}

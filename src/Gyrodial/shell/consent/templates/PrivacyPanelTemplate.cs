/*
 * Builds the consent dialog and connects it to PrivacyPanelEx. Register, called from
 * ShellTemplates, hands the private Build to Templates under the panel's path. Build places
 * everything at fixed offsets from the card's top edge, except the two answer buttons, which are
 * measured from the bottom. Link and Disc make the repeated pieces. Only accepting needs the panel
 * instance, for its continuation and recorded versions; the other handlers are static.
 */
namespace GyrodialApp;

/// <summary>
/// The consent panel: a seal on the card's edge, the welcome and what the application keeps, the
/// three texts as links, the "updated" marker and the refuse and accept buttons.
/// </summary>
public static class PrivacyPanelTemplate
{
    const float W = 580;
    const float H = 820;

    /// <summary>
    /// Build passes the whole string to Global.Lang, and the result has to fit the 492 by 292 body
    /// text.
    /// </summary>
    public const string Welcome =
        "欢迎使用天池罗经！\n罗盘、相机画面和截图都在本机处理，不含广告，也不追踪你。登录后，服务器只保存你的账号和你发布的内容。\n请阅读以下条款，点击“同意”即表示你已阅读并同意：";

    public static void Register() => Templates.Register("Panels/PrivacyPanelEx", Build);

    static SceneObject Build()
    {
        var (root, card) = FramedCard.Dialog("PrivacyPanelEx", W, H);
        var panel = root.SceneObject.AddComponent<PrivacyPanelEx>();
        var o = card.SceneObject;

        // A centre pivot on the card's top edge leaves half the seal, 48, standing out above the
        // card.
        var seal = UIKit.Box(o, "Seal", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(96, 96), new Vector2(0.5f, 0.5f));
        Disc(seal, 96, Theme.Paper);
        // The smaller disc leaves a paper-coloured ring 9 wide: (96 - 78) / 2.
        var inner = UIKit.Box(seal.SceneObject, "Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(78, 78));
        Disc(inner, 78, Theme.Cinnabar);
        UIKit.Label(inner.SceneObject, "Mark", Global.Lang("约"), 38, Theme.White, bold: true);

        var title = UIKit.Label(o, "Title", Global.Lang("用户协议与隐私政策"), Theme.TitleSize, Theme.Ink, bold: true);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(W - 64, 56), new Vector2(0.5f, 1f));

        var marker = UIKit.Box(o, "HasUpdate", new Vector2(0.5f, 1f), new Vector2(0, -122), new Vector2(300, 40), new Vector2(0.5f, 1f));
        UIKit.Panel(marker, Theme.Cinnabar, 12).RaycastTarget = false;
        UIKit.Label(marker.SceneObject, "Text", Global.Lang("条款已更新，请重新阅读"), Theme.SmallSize, Theme.White);
        panel.objectHasUpdate = marker.SceneObject;
        // Hidden until PrivacyPanelEx.Start, which shows it only when consent was already given
        // once, so a first-time reader is not told of an update.
        marker.SceneObject.SetActive(false);

        var body = UIKit.Label(o, "Body", Global.Lang(Welcome), Theme.BodySize - 2, Theme.Ink, TextAnchor.UpperLeft);
        body.LineSpacing = 1.25f;
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Runs from 178 to 470 below the top edge, between the marker's end at 162 and the first
        // link at 478.
        body.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0, -178), new Vector2(W - 88, 292), new Vector2(0.5f, 1f));

        // Links are 60 high and 68 apart, which leaves gaps of 8; the last ends at 674, 34 above
        // the answer buttons.
        Link(o, "ButtonAgreement", "《用户协议》", -478, PrivacyPanelEx.OnButtonUserAgreement);
        Link(o, "ButtonPrivacy", "《隐私政策》", -546, PrivacyPanelEx.OnButtonPrivacy);
        Link(o, "ButtonTips", "权限说明", -614, PrivacyPanelEx.OnButtonTips);

        var no = UIKit.Button(o, "ButtonNo", Global.Lang("不同意"), new Vector2(0.5f, 0f), new Vector2(-130, 40), new Vector2(220, 72), primary: false);
        // With the pivot at the bottom, 40 is the clearance under the button; a centred pivot
        // would leave only 4.
        no.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        no.OnClick.AddListener(PrivacyPanelEx.OnButtonNo);
        // The centres at -130 and 130 with a width of 220 leave 40 between the two buttons.
        var yes = UIKit.Button(o, "ButtonYes", Global.Lang("同意"), new Vector2(0.5f, 0f), new Vector2(130, 40), new Vector2(220, 72));
        yes.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        yes.OnClick.AddListener(panel.OnButtonYes);
        return root.SceneObject;
    }

    /// <summary>A text link on a pale plate, full width of the card.</summary>
    static void Link(SceneObject card, string name, string caption, float y, Action onClick)
    {
        // The pivot is at the top, so y is where the plate's upper edge lies, negative below the
        // card's top.
        var rt = UIKit.Box(card, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(W - 88, 60), new Vector2(0.5f, 1f));
        var plate = UIKit.Panel(rt, Theme.PaperDeep, 12);
        var button = rt.SceneObject.AddComponent<Button>();
        // The plate is the button's graphic, so the full width responds and not just the caption.
        button.TargetGraphic = plate;
        button.OnClick.AddListener(onClick);
        var label = UIKit.Label(rt.SceneObject, "Caption", Global.Lang(caption), Theme.BodySize - 2, Theme.Cinnabar, TextAnchor.MiddleLeft);
        label.RectTransform!.OffsetMin = new Vector2(24, 0);
        var arrow = UIKit.Label(rt.SceneObject, "Arrow", "›", Theme.TitleSize, Theme.Gold, TextAnchor.MiddleRight);
        arrow.RectTransform!.OffsetMax = new Vector2(-20, 0);
    }

    /// <summary>
    /// The size must equal the rect's own, since it only chooses the sprite: the circle is
    /// requested at twice that size, 192 for the 96 disc.
    /// </summary>
    static void Disc(RectTransform rt, int size, Color color)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = Shapes.Circle(size * 2);
        img.Color = color;
        img.RaycastTarget = false;
    }
}

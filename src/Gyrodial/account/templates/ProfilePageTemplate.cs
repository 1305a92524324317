namespace GyrodialApp;

/// <summary>The account page, opened as a card from the badge: the route and account name, and
/// the PIN, sign-out and cancellation buttons. Its content is a <see cref="ProfilePage"/> of its
/// own, so the community scene can carry the same page as a tab.</summary>
public static class ProfilePageTemplate
{
    public const string Path = "Panels/" + ProfilePage.PANEL_NAME;

    public static SceneObject Build()
    {
        var body = OptionKit.Card<BasePanel>(ProfilePage.PANEL_NAME, "我的帐号", new Vector2(580, 580), out var panel);
        AccountKit.Close(body, panel.OnButtonClose);
        var content = UIKit.Fill(body.SceneObject, "Page");
        var page = content.SceneObject.AddComponent<ProfilePage>();
        var o = content.SceneObject;
        const float W = 526;

        var plate = OptionKit.At(o, "Account", 0, 0, W, 150);
        UIKit.Panel(plate, Theme.PaperDeep, 14);
        var seal = UIKit.Box(plate.SceneObject, "Seal", new Vector2(0f, 0.5f), new Vector2(72, 0), new Vector2(96, 96), new Vector2(0.5f, 0.5f));
        var sealImg = seal.SceneObject.AddComponent<Image>();
        sealImg.Sprite = Shapes.Circle(192);
        sealImg.Color = Theme.Cinnabar;
        sealImg.RaycastTarget = false;
        UIKit.Label(seal.SceneObject, "Glyph", "帐", 44, Theme.White, bold: true);
        page.textPlat = UIKit.Label(plate.SceneObject, "TextPlat", "", Theme.SmallSize, Theme.InkSoft, TextAnchor.LowerLeft);
        Place(page.textPlat, 140, 80, -16, -22);
        page.textAccount = UIKit.Label(plate.SceneObject, "TextAccount", "", Theme.BodySize, Theme.Ink, TextAnchor.UpperLeft, bold: true);
        page.textAccount.SupportRichText = false;
        Place(page.textAccount, 140, 20, -16, -76);

        OptionKit.ButtonAt(o, "ButtonChangePin", "修改PIN码", 0, 178, W, 76, ProfilePage.OnButtonChangePin, primary: false);
        OptionKit.ButtonAt(o, "ButtonLogout", "退出登录", 0, 272, W, 76, ProfilePage.OnButtonLogout);
        OptionKit.ButtonAt(o, "ButtonCancelAccount", "注销帐号", 0, 366, W, 76, page.OnButtonCancelAccount, primary: false);
        return panel.SceneObject;
    }

    static void Place(Text label, float left, float bottom, float right, float top)
    {
        var rt = label.RectTransform!;
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(right, top);
    }
}

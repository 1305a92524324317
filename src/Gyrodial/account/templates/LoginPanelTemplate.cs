/*
 * Builds the sign-in card in code and returns the panel's scene object. Build asks OptionKit for a
 * card, which yields both the body to fill and the LoginPanel component, then stores the input
 * fields and the check box on that panel and gives its handlers to the buttons. Positions are
 * fixed numbers within a 546-wide content area, so moving one block means shifting the ones below
 * it by hand.
 */
namespace GyrodialApp;

/// <summary>The sign-in card: e-mail and password, user number and PIN, the provider and demo
/// routes, and the agreement check box.</summary>
public static class LoginPanelTemplate
{
    public const string Path = "Panels/" + LoginPanel.PANEL_NAME;
    /// <summary>
    /// ChangePinPanelTemplate limits its field with this same constant, so a PIN that can be set
    /// there also fits the sign-in field.
    /// </summary>
    public const int PinLength = 6;

    public static SceneObject Build()
    {
        var body = OptionKit.Card<LoginPanel>(LoginPanel.PANEL_NAME, "登录", new Vector2(600, 920), out var panel);
        var o = body.SceneObject;
        const float W = 546;
        AccountKit.Close(body, panel.OnButtonClose);

        OptionKit.Note(o, "MailCaption", "邮箱登录", 0, 0, W, 30);
        panel.inputMail = AccountKit.Input(o, "InputMail", "邮箱地址", 0, 36, W, ContentType.EmailAddress, 254);
        panel.inputPassword = AccountKit.Input(o, "InputPassword", "密码", 0, 110, W, ContentType.Password, 128);
        OptionKit.ButtonAt(o, "ButtonLogin", "邮箱登录", 0, 186, W, 72, panel.OnButtonLogin);
        OptionKit.Note(o, "MailNote", "新邮箱将自动注册，密码至少8位", 0, 262, W, 28);

        OptionKit.Note(o, "PinCaption", "用户号登录", 0, 306, W, 30);
        // The two fields share one row: 264 wide, a gap of 18, then 264 from x 282, which ends at
        // 546, the full width.
        panel.inputUid = AccountKit.Input(o, "InputUid", "用户号", 0, 342, 264, ContentType.IntegerNumber, 12);
        panel.inputPin = AccountKit.Input(o, "InputPin", "6位PIN码", 282, 342, 264, ContentType.IntegerNumber, PinLength);
        OptionKit.ButtonAt(o, "ButtonLoginPin", "PIN码登录", 0, 418, W, 72, panel.OnButtonLoginPin);

        OptionKit.Note(o, "OtherCaption", "其他方式", 0, 510, W, 30);
        (string Name, string Title, Action Click)[] routes =
        [
            ("ButtonWX", "微信", panel.OnButtonLoginWX),
            ("ButtonQQ", "QQ", panel.OnButtonLoginQQ),
            ("ButtonHW", "华为", panel.OnButtonLoginHW),
            ("ButtonApple", "Apple", panel.OnButtonLoginApple),
        ];
        const float gap = 10;
        // Four buttons and three gaps fill the row: (546 - 30) / 4 = 129, so they start at 0, 139,
        // 278 and 417. A fifth route needs both the 3 and the 4 changed.
        float w = (W - gap * 3) / 4;
        for (int i = 0; i < routes.Length; i++)
            OptionKit.ButtonAt(o, routes[i].Name, routes[i].Title, i * (w + gap), 546, w, 64, routes[i].Click, primary: false);
        OptionKit.ButtonAt(o, "ButtonDemo", "体验帐号", 0, 622, W, 64, panel.OnButtonLoginDemo, primary: false);

        panel.toggleAgree = AccountKit.Check(o, "ToggleAgree", "我已阅读并同意《用户协议》和《隐私条款》", 0, 708, W, 60);
        return panel.SceneObject;
    }
}

/*
 * Builds the pairing card as rows stacked downwards, with `top` as the running offset. The labels
 * for host values start empty and the QR image without a texture; Build stores them in the fields
 * of PhonePairPanel, whose Refresh fills them from the host's state. That panel skips null fields,
 * so a row left unassigned here stays blank without an error.
 */
namespace GyrodialApp;

/// <summary>
/// The pairing card: the QR code on white, the address under it, the pairing code large in cinnabar,
/// the state and report lines, three short steps, the certificate's fingerprint and two buttons.
/// </summary>
public static class PhonePairPanelTemplate
{
    public const string Path = "Panels/PhonePairPanel";

    const float W = 560;

    public static SceneObject Build()
    {
        var body = OptionKit.Card<PhonePairPanel>("PhonePairPanel", "用手机作罗盘感应器", new Vector2(W + 48, 928), out var panel);
        var b = body.SceneObject;
        float side = PhonePairPanel.QrSide;

        // With a side of 300 the frame is 316 square and starts at x = (560 − 316) / 2 = 122,
        // leaving 8 pixels of white round the code.
        var frame = OptionKit.At(b, "Qr", (W - side - 16) / 2, 0, side + 16, side + 16);
        UIKit.Panel(frame, Theme.White, 8).RaycastTarget = false;
        var qr = UIKit.Box(frame.SceneObject, "Code", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        panel.imageQr = qr.SceneObject.AddComponent<RawImage>();
        // The frame, not the image, is what the panel switches off when there is no address, so
        // the white card goes too.
        panel.objectQr = frame.SceneObject;
        panel.imageQr.RaycastTarget = false;

        float top = side + 24;
        panel.textAddress = Plain(b, "Address", top, 34, Theme.SmallSize - 2, Theme.Ink);
        top += 38;
        var row = OptionKit.At(b, "CodeRow", 0, top, W, 60);
        panel.objectCodeRow = row.SceneObject;
        var caption = OptionKit.Note(row.SceneObject, "Caption", "配对码", 0, 0, 170, 60, TextAnchor.MiddleRight);
        caption.Color = Theme.InkSoft;
        var code = OptionKit.At(row.SceneObject, "Code", 186, 0, W - 186, 60);
        panel.textCode = UIKit.Label(code.SceneObject, "Text", "", 48, Theme.Cinnabar, TextAnchor.MiddleLeft, bold: true);
        panel.textCode.SupportRichText = false;
        // Each step is the row's height plus a gap, here 60 + 6, so changing a height means
        // changing its step as well.
        top += 66;
        panel.textState = Plain(b, "State", top, 64, Theme.SmallSize + 2, Theme.Ink);
        // The failed state appends the host's error text, which may need more than the 64 pixels
        // given.
        panel.textState.VerticalOverflow = VerticalWrapMode.Overflow;
        top += 64;
        panel.textRate = Plain(b, "Rate", top, 30, Theme.SmallSize - 2, Theme.InkSoft);
        top += 36;
        var steps = OptionKit.Note(b, "Steps", "1. 手机与电脑连接同一个网络\n2. 用手机扫描二维码，或在浏览器中输入上面的地址\n3. 浏览器提示连接不安全时，核对下面的证书指纹后继续访问", 0, top, W, 118);
        steps.FontSize = Theme.SmallSize - 3;
        steps.LineSpacing = 1.05f;
        top += 122;
        panel.textFingerprint = Plain(b, "Fingerprint", top, 66, 14, Theme.InkSoft);
        top += 74;
        // Two buttons of 272 with a gap of 16 fill the 560 width.
        const float Half = (W - 16) / 2;
        OptionKit.ButtonAt(b, "ButtonRelease", "换一部手机", 0, top, Half, 72, panel.OnButtonRelease, primary: false);
        OptionKit.ButtonAt(b, "ButtonClose", "完成", Half + 16, top, Half, 72, panel.OnButtonClose);
        return panel.SceneObject;
    }

    /// <summary>A centred line for values from the host: drawn as they are, never as rich text.</summary>
    static Text Plain(SceneObject parent, string name, float top, float h, float size, Color color)
    {
        var box = OptionKit.At(parent, name, 0, top, W, h);
        var t = UIKit.Label(box.SceneObject, "Text", "", size, color);
        t.SupportRichText = false;
        return t;
    }
}

namespace GyrodialApp;

/// <summary>
/// The about card: the emblem (five quick taps open the log), name, version, company and
/// copyright, then the server in use and the data folder.
/// </summary>
public static class DomainPanelTemplate
{
    public const string Path = "Panels/DomainPanel";

    const float W = 540;

    public static SceneObject Build()
    {
        // The card is 48 wider than the 540 its parts are laid out in.
        var body = OptionKit.Card<DomainPanel>("DomainPanel", "关于", new Vector2(W + 48, 880), out var panel);
        var b = body.SceneObject;

        var emblem = OptionKit.At(b, "Emblem", (W - 128) / 2, 0, 128, 128);
        // The emblem has to take pointer hits, or the TapGesture below would get no taps.
        UIKit.Picture(emblem, Shapes.Circle(256), Theme.Gold).RaycastTarget = true;
        UIKit.Dot(emblem.SceneObject, "Ink", 116, Theme.Ink);
        UIKit.Dot(emblem.SceneObject, "Paper", 100, Theme.Paper);
        UIKit.Label(emblem.SceneObject, "Glyph", "罗", 60, Theme.Cinnabar, bold: true);
        var tap = emblem.SceneObject.AddComponent<TapGesture>();
        tap.NumberOfTapsRequired = 5;
        tap.StateUpdated += DomainPanel.TapGestureExecuted;

        Info(ShellKit.Line(b, "AppName", "", 140, 52, Theme.TitleSize, Theme.Ink, TextAnchor.MiddleCenter, bold: true), AppInfoText.Style.AppName);
        // This text is a pattern with an open slot, and translate: false keeps OptionKit.Translate
        // away from the label.
        Info(ShellKit.Line(b, "Version", "版本 {0}", 196, 36, Theme.BodySize, Theme.InkSoft, TextAnchor.MiddleCenter, translate: false), AppInfoText.Style.VerString);
        Info(ShellKit.Line(b, "Company", "", 236, 36, Theme.SmallSize, Theme.InkSoft, TextAnchor.MiddleCenter), AppInfoText.Style.Company);
        var desc = ShellKit.Line(b, "Desc", "一台电脑即是一面罗盘：二十四山、坐向度数，离线也能用；联网部分只连接你所用的服务器。", 284, 96, Theme.SmallSize, Theme.Ink, TextAnchor.MiddleCenter);
        desc.LineSpacing = 1.15f;

        panel.textServer = ShellKit.Info(b, "Server", "当前服务器", 396, 88);
        // This box starts 12 below the server box, which ends at 396 + 88 = 484; a taller box
        // pushes everything under it down.
        panel.textData = ShellKit.Info(b, "DataFolder", "数据文件夹", 496, 110);

        Info(ShellKit.Line(b, "Copyright", "", 620, 34, Theme.SmallSize - 2, Theme.InkSoft, TextAnchor.MiddleCenter), AppInfoText.Style.Copyright);
        OptionKit.WideButton(b, "ButtonClose", "完成", 668, panel.OnButtonClose, primary: false);
        return panel.SceneObject;
    }

    static void Info(Text label, AppInfoText.Style style) => label.SceneObject.AddComponent<AppInfoText>().style = style;
}

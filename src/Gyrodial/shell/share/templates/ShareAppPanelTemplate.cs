/*
 * Builds a card whose choice buttons come from the caption table and report their index to
 * SelectFuncPanel.OnButtonClick, so the order of the captions decides which number each press
 * sends.
 */
namespace GyrodialApp;

/// <summary>The application's share chooser: four wide buttons, one a destination.</summary>
public static class ShareAppPanelTemplate
{
    public const string Path = "Panels/" + GFunc.SHARE_APP_PANEL;

    static readonly string[] Captions = ["分享给微信好友", "分享到微信朋友圈", "分享给QQ好友", "分享到QQ空间"];

    const float Step = 96;

    public static SceneObject Build()
    {
        var body = OptionKit.Card<SelectFuncPanel>(GFunc.SHARE_APP_PANEL, "分享", new Vector2(560, 150 + Step * (Captions.Length + 1)), out var panel);
        var b = body.SceneObject;
        for (int i = 0; i < Captions.Length; i++)
        {
            // Each button needs its own copy: the closures would otherwise share i, and every
            // press would report 4.
            int idx = i;
            OptionKit.WideButton(b, "Choice_" + i, Captions[i], Step * i, () => panel.OnButtonClick(idx), primary: i == 0);
        }
        OptionKit.WideButton(b, "ButtonClose", "取消", Step * Captions.Length, panel.OnButtonClose, primary: false);
        return panel.SceneObject;
    }
}

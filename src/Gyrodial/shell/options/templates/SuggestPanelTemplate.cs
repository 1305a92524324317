/*
 * Builds the suggestion card from a text and two buttons; BasePanel itself is the panel class,
 * since closing is the only thing asked of it.
 */
namespace GyrodialApp;

/// <summary>"SuggestPanel": how to tell the makers what to improve, as a plain card without code of its own.</summary>
public static class SuggestPanelTemplate
{
    public const string Path = "Panels/SuggestPanel";

    const string Body = "欢迎告诉我们你的想法：哪里读数不准、哪个罗盘样式难看、还想要什么功能。\n\n应用内的意见反馈即将上线，上线后可以直接提交问题、附上截图，并在这里看到回复。\n\n在那之前，请在关于页面查看当前版本，反馈时一并告诉我们，便于核对。";

    public static SceneObject Build()
    {
        var body = OptionKit.Card<BasePanel>("SuggestPanel", "意见建议", new Vector2(560, 700), out var panel);
        var b = body.SceneObject;
        var text = ShellKit.Line(b, "Body", Body, 0, 330, Theme.BodySize - 2, Theme.Ink, TextAnchor.UpperLeft);
        text.LineSpacing = 1.2f;
        // The empty action leaves the press to the FuncButton added below, whose style is Domain.
        var about = OptionKit.WideButton(b, "ButtonDomain", "关于", 372, () => { }, primary: false);
        about.SceneObject.AddComponent<FuncButton>().style = FuncButton.Style.Domain;
        // Adding ButtonHeight + 12 keeps a gap of 12 under the button above.
        OptionKit.WideButton(b, "ButtonClose", "知道了", 372 + OptionKit.ButtonHeight + 12, panel.OnButtonClose);
        return panel.SceneObject;
    }
}

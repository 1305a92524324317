/*
 * Builds the option sheet as a column of equal rows with a closing button under them. A row's
 * action is either a static OptionPanel method or a component added to the row. PersonalAds makes
 * the one row with a switch and hands its lit part to PersonalAdsOptionItem, which shows or hides
 * it.
 */
namespace GyrodialApp;

/// <summary>The application's option sheet: theme and custom colour, personalised advertising, programs and rhythms, sharing them, suggestions, about.</summary>
public static class OptionPanelTemplate
{
    public const string Path = "Panels/OptionPanel";

    const float Step = ShellKit.RowHeight + ShellKit.RowGap;

    public static SceneObject Build()
    {
        // Eight steps of 84 + 12 = 96 hold seven rows and the closing button, and the sheet comes
        // to 900; a further row needs one more step here.
        var body = OptionKit.Sheet<OptionPanel>("OptionPanel", "设置", 100 + 20 + Step * 8 + 12, out var panel);
        var b = body.SceneObject;
        float top = 0;
        // No action is passed, so ShellKit.Row fills in an empty one and the press is left to the
        // FuncButton.
        ShellKit.Row(b, "ButtonTheme", "主题颜色", top).SceneObject.AddComponent<FuncButton>().style = FuncButton.Style.Theme;
        ShellKit.Row(b, "ButtonBGColor", "自定义颜色", top += Step, OptionPanel.OnButtonBGColor);
        PersonalAds(b, top += Step);
        ShellKit.Row(b, "ButtonProgramRhythm", "过程与节奏", top += Step, OptionPanel.OnButtonProgramRhythm);
        ShellKit.Row(b, "ButtonShareFile", "分享过程或节奏", top += Step, OptionPanel.OnButtonShareFile);
        ShellKit.Row(b, "ButtonSuggest", "意见建议", top += Step, OptionPanel.OnButtonSuggest);
        ShellKit.Row(b, "ButtonDomain", "关于", top += Step, OptionPanel.OnButtonDomain);
        OptionKit.WideButton(b, "ButtonClose", "完成", top + Step, panel.OnButtonClose);
        return panel.SceneObject;
    }

    /// <summary>The advertising row: a pill at the right whose lit track shows the host's setting.</summary>
    static void PersonalAds(SceneObject body, float top)
    {
        var row = ShellKit.Row(body, "ItemPersonalAds", "个性化广告", top, chevron: "");
        var track = UIKit.Box(row.SceneObject, "Track", new Vector2(1f, 0.5f), new Vector2(-76, 0), new Vector2(104, 52), new Vector2(0.5f, 0.5f));
        UIKit.Panel(track, Theme.InkSoft, 26).RaycastTarget = false;
        // The knob centres lie 26 to either side of the middle, which keeps a knob of 42 at 52 -
        // 26 - 21 = 5 from the track's end.
        UIKit.Dot(track.SceneObject, "KnobOff", 42, Theme.Paper).RectTransform!.AnchoredPosition = new Vector2(-26, 0);
        // KnobOn is a child of this overlay, so switching the one object turns track colour and
        // knob together.
        var lit = UIKit.Fill(track.SceneObject, "Lit");
        var on = UIKit.Panel(lit, Theme.Cinnabar, 26);
        on.RaycastTarget = false;
        UIKit.Dot(lit.SceneObject, "KnobOn", 42, Theme.Paper).RectTransform!.AnchoredPosition = new Vector2(26, 0);
        row.SceneObject.AddComponent<PersonalAdsOptionItem>().toggle = on;
    }
}

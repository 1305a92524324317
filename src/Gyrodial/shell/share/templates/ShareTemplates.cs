/*
 * Ties the sharing panels' paths to the methods that build them, and builds four of those panels
 * here. Register only hands over the methods; a panel comes into being when its builder is called.
 * Each builder makes a card or sheet around a panel component, wires the buttons to that component
 * or to static methods, and returns the panel's object. Texts that change at run time are assigned
 * to the panel's members, so the panel can fill them later.
 */
namespace GyrodialApp;

/// <summary>The sharing panels: the destination chooser, the share sheet, the shared item, files, programs and rhythms.</summary>
public static class ShareTemplates
{
    const float Step = 96;

    public static void Register()
    {
        Templates.Register(ShareAppPanelTemplate.Path, ShareAppPanelTemplate.Build);
        Templates.Register(FilePanelTemplate.Path, FilePanelTemplate.Build);
        Templates.Register(FilePanelTemplate.FileRowPath, FilePanelTemplate.BuildFileRow);
        Templates.Register(FilePanelTemplate.PresetRowPath, FilePanelTemplate.BuildPresetRow);
        Templates.Register("Panels/SelectSharePanel", BuildSelectShare);
        Templates.Register("Panels/ShareOptionPanel", BuildShareOption);
        Templates.Register("Panels/ShareInfoPanel", BuildShareInfo);
        Templates.Register("Panels/ProgramRhythmPanel", BuildProgramRhythm);
    }

    static SceneObject BuildSelectShare()
    {
        // Three buttons at a step of 96 need 288, which with the 150 for the rest of the card
        // makes 438.
        var body = OptionKit.Card<SelectSharePanel>("SelectSharePanel", "分享", new Vector2(560, 150 + Step * 3), out var panel);
        var b = body.SceneObject;
        OptionKit.WideButton(b, "ButtonSession", "分享给微信好友", 0, panel.OnButtonShareSession);
        OptionKit.WideButton(b, "ButtonTimeline", "分享到微信朋友圈", Step, panel.OnButtonShareTimeline, primary: false);
        OptionKit.WideButton(b, "ButtonClose", "取消", Step * 2, panel.OnButtonClose, primary: false);
        return panel.SceneObject;
    }

    static SceneObject BuildShareOption()
    {
        // The extra 64 is the band for the hint above the four buttons: 150 + 64 + 384 - 36 = 562.
        var body = OptionKit.Card<ShareOptionPanel>("ShareOptionPanel", "分享", new Vector2(560, 150 + 64 + Step * 4 - 36), out var panel);
        var b = body.SceneObject;
        OptionKit.Note(b, "Hint", "分享的过程或节奏会生成链接，对方在应用中打开即可保存。", 0, 0, 512, 56, TextAnchor.UpperLeft);
        // The hint is 56 high, so the buttons start 8 below it.
        float top = 64;
        OptionKit.WideButton(b, "ButtonShareProgram", "分享过程", top, panel.OnButtonShareProgram);
        OptionKit.WideButton(b, "ButtonShareRhythm", "分享节奏", top + Step, panel.OnButtonShareRhythm);
        OptionKit.WideButton(b, "ButtonShareApp", "分享应用", top + Step * 2, ShareOptionPanel.OnButtonShareApp, primary: false);
        OptionKit.WideButton(b, "ButtonClose", "取消", top + Step * 3, panel.OnButtonClose, primary: false);
        return panel.SceneObject;
    }

    static SceneObject BuildShareInfo()
    {
        var body = OptionKit.Card<ShareInfoPanel>("ShareInfoPanel", "收到的分享", new Vector2(580, 516), out var panel);
        var b = body.SceneObject;
        // No translation here, because SharedItem.Caption already translates the kind and adds the
        // sender's own name for the item, which is no key of the word tables.
        panel.textCaption = ShellKit.Line(b, "Caption", "", 0, 170, Theme.TitleSize, Theme.Ink, TextAnchor.MiddleCenter, translate: false);
        panel.textUrl = ShellKit.Info(b, "Url", "下载地址", 184, 92);
        // Two buttons and a gap of 16 fill the width: (580 - 48 - 16) / 2 = 258, so the second
        // runs from 274 to 532.
        float half = (580 - 48 - 16) / 2f;
        OptionKit.ButtonAt(b, "ButtonClose", "取消", 0, 300, half, OptionKit.ButtonHeight, panel.OnButtonClose, primary: false);
        OptionKit.ButtonAt(b, "ButtonOK", "下载并保存", half + 16, 300, half, OptionKit.ButtonHeight, panel.OnButtonOK);
        return panel.SceneObject;
    }

    static SceneObject BuildProgramRhythm()
    {
        const float RowStep = ShellKit.RowHeight + ShellKit.RowGap;
        // Six row steps cover the five rows and the closing button; a further row needs this count
        // raised too.
        var body = OptionKit.Sheet<ProgramRhythmPanel>("ProgramRhythmPanel", "过程与节奏", 100 + 20 + 76 + RowStep * 6 + 12, out var panel);
        var b = body.SceneObject;
        panel.textState = ShellKit.Line(b, "State", "", 0, 64, Theme.SmallSize, Theme.InkSoft, translate: false);
        float top = 76;
        ShellKit.Row(b, "ButtonSaveProgram", "保存当前设置为过程", top, ProgramRhythmPanel.OnButtonSaveProgram);
        // The assignment moves top down one step and passes the new value, so the rows land at 76,
        // 76 + RowStep and so on. The calls must stay in screen order, and top ends on the last
        // row, which is why the closing button adds one more step.
        ShellKit.Row(b, "ButtonOpenProgram", "应用过程", top += RowStep, ProgramRhythmPanel.OnButtonOpenProgram);
        panel.textRecord = Untranslated(ShellKit.Row(b, "ButtonRecord", "录制节奏", top += RowStep, ProgramRhythmPanel.OnButtonRecord));
        panel.textPlay = Untranslated(ShellKit.Row(b, "ButtonPlay", "播放节奏", top += RowStep, ProgramRhythmPanel.OnButtonPlay));
        ShellKit.Row(b, "ButtonShare", "分享过程或节奏", top += RowStep, ProgramRhythmPanel.OnButtonShare);
        OptionKit.WideButton(b, "ButtonClose", "完成", top + RowStep, panel.OnButtonClose);
        return panel.SceneObject;
    }

    /// <summary>A row title the panel sets itself, as its state changes.</summary>
    static Text Untranslated(Button row)
    {
        var label = row.SceneObject.GetComponentInChildren<Text>()!;
        // With the translating component gone, the title the panel writes is not replaced by the
        // row's first caption.
        SceneObject.DestroyImmediate(label.GetComponent<LangText>());
        return label;
    }
}

/*
 * Builds the widget trees of the two administrator cards in code. Each method makes a card with
 * its panel component, stores the widgets in the panel's fields, wires the buttons to the panel's
 * methods and returns the panel's object. The panels skip a missing widget in many places, so a
 * field left unset here tends to show up as missing data and not as an error.
 */
namespace GyrodialApp;

/// <summary>The administrator's two editors: the answer card and the problem-type card.</summary>
public static class FBAdminTemplates
{
    /// <summary>
    /// The usable width is 552, and the rows below are divided from it.
    /// </summary>
    const float W = 600, Inner = W - 48;

    public static SceneObject BuildAnswer()
    {
        const float H = 900;
        var body = OptionKit.Card<FBAnswerPanel>("FBAnswerPanel", "回复反馈", new Vector2(W, H), out var panel);
        var b = body.SceneObject;
        AccountKit.Close(body, panel.OnButtonClose);
        // Two lines: the administrator's title (app, state, type, version, time) rarely fits in one.
        panel.TxtTitle = OptionKit.Note(b, "TxtTitle", "", 0, 0, Inner, 64, TextAnchor.UpperLeft);
        // The box starts at 68. FitContent can stretch it to 240, so it ends at 308 at most, 12
        // above the answer input at 320.
        var box = OptionKit.At(b, "ContentBox", 0, 68, Inner, 200);
        UIKit.Panel(box, Theme.White, 8).RaycastTarget = false;
        var text = UIKit.Label(box.SceneObject, "TxtContent", "", Theme.SmallSize, Theme.Ink, TextAnchor.UpperLeft);
        // The question is a user's text, so markup in it is shown as typed.
        text.SupportRichText = false;
        // The margins of 10 above and below make up the 20 that FitContent adds to the text
        // height.
        text.RectTransform!.OffsetMin = new Vector2(12, 10);
        text.RectTransform.OffsetMax = new Vector2(-12, -10);
        // The mask cuts off what a long question has beyond the box's greatest height.
        box.SceneObject.AddComponent<RectMask>();
        panel.TxtContent = text;
        panel.InputAnswer = AccountKit.Input(b, "InputAnswer", "回复内容", 0, 320, Inner, ContentType.Standard, 2000);
        panel.InputAnswer.LineType = LineType.MultiLineNewline;
        // The input ends at 480, which leaves 20 before the link field at 500; a taller one needs
        // the rows below moved too.
        panel.InputAnswer.RectTransform!.SizeDelta = new Vector2(Inner, 160);
        // An answer of several lines starts at the top of its box, as the question's description does.
        if (panel.InputAnswer.TextComponent != null) panel.InputAnswer.TextComponent.Alignment = TextAnchor.UpperLeft;
        if (panel.InputAnswer.Placeholder is Text ph) ph.Alignment = TextAnchor.UpperLeft;
        panel.InputComment = AccountKit.Input(b, "InputComment", "备注链接（选填）", 0, 500, Inner, ContentType.Standard, 500);
        panel.TogglePublic = AccountKit.Check(b, "TogglePublic", "公开回复", 0, 580, Inner, 56);
        // The starting value until SetItem sets the toggle from the question's state.
        panel.TogglePublic.IsOn = true;
        // The row is counted up from the bottom, so the buttons end at 780 whatever their height.
        // Two halves of 270 and a gap of 12 fill the 552.
        float row = H - 100 - 20 - OptionKit.ButtonHeight, half = (Inner - 12) / 2;
        OptionKit.ButtonAt(b, "ButtonDelete", "删除", 0, row, half, OptionKit.ButtonHeight, panel.OnButtonDelete, primary: false);
        OptionKit.ButtonAt(b, "ButtonSubmit", "提交", half + 12, row, half, OptionKit.ButtonHeight, panel.OnButtonSubmit);
        return panel.SceneObject;
    }

    public static SceneObject BuildReason()
    {
        const float H = 640;
        var body = OptionKit.Card<FBReasonPanel>("FBReasonPanel", "问题类型", new Vector2(W, H), out var panel);
        var b = body.SceneObject;
        AccountKit.Close(body, panel.OnButtonClose);
        panel.InputAppId = AccountKit.Input(b, "InputAppId", "appid", 0, 0, Inner, ContentType.Standard, 64);
        panel.InputCaption = AccountKit.Input(b, "InputCaption", "名称", 0, 80, Inner, ContentType.Standard, 40);
        panel.InputComment = AccountKit.Input(b, "InputComment", "说明", 0, 160, Inner, ContentType.Standard, 500);
        // This starts as Check leaves it; SetItem sets it from the type's visible flag.
        panel.ChkVisible = AccountKit.Check(b, "ChkVisible", "可见", 0, 240, Inner, 56);
        // Three buttons of 176 with gaps of 12 start at 0, 188 and 376 and end at 552.
        float row = H - 100 - 20 - OptionKit.ButtonHeight, third = (Inner - 24) / 3;
        OptionKit.ButtonAt(b, "ButtonAdd", "添加", 0, row, third, OptionKit.ButtonHeight, panel.OnButtonAdd, primary: false);
        OptionKit.ButtonAt(b, "ButtonMod", "修改", third + 12, row, third, OptionKit.ButtonHeight, panel.OnButtonMod);
        OptionKit.ButtonAt(b, "ButtonDel", "删除", (third + 12) * 2, row, third, OptionKit.ButtonHeight, panel.OnButtonDel, primary: false);
        return panel.SceneObject;
    }
}

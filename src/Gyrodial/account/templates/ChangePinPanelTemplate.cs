namespace GyrodialApp;

/// <summary>The PIN card: one six-digit field, a note that an empty one removes the PIN, and confirm.</summary>
public static class ChangePinPanelTemplate
{
    public const string Path = "Panels/ChangePinPanel";

    public static SceneObject Build()
    {
        var body = OptionKit.Card<ChangePinPanel>("ChangePinPanel", "修改PIN码", new Vector2(560, 420), out var panel);
        var o = body.SceneObject;
        const float W = 506;
        AccountKit.Close(body, panel.OnButtonClose);
        panel.inputNewPin = AccountKit.Input(o, "InputNewPin", "新的6位PIN码", 0, 10, W, ContentType.IntegerNumber, LoginPanelTemplate.PinLength);
        OptionKit.Note(o, "Note", "留空则删除PIN码，之后不能用用户号登录", 0, 84, W, 56);
        OptionKit.ButtonAt(o, "ButtonConfirm", "确定", 0, 200, W, 72, panel.OnButtonConfirm);
        return panel.SceneObject;
    }
}

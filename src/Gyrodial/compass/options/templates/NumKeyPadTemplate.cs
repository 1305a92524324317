/*
 * Builds the number pad's object tree and gives its texts and key handlers to a NumKeyPad
 * component. Build takes the body from OptionKit.Card, then stacks the entry, range line, digit
 * rows and action row by offsets from the top. Key places each pad button by its column, while the
 * panel's own methods react to the presses.
 */
namespace GyrodialApp;

/// <summary>The key pad: a centred card with the entry, the range, a 3 × 4 pad and OK.</summary>
public static class NumKeyPadTemplate
{
    public const string Path = "Panels/NumKeyPad";

    /// <summary>
    /// Three keys and two gaps fill W: (444 - 28) / 3 is about 138.67, so column 2 runs from 305.33
    /// to 444. The literal 14 must stay equal to Gap.
    /// </summary>
    const float W = 444, KeyW = (W - 2 * 14) / 3, KeyH = 84, Gap = 14;

    public static SceneObject Build()
    {
        // The frame insets the body by 27 on each side, so a card W + 54 wide leaves exactly W.
        // Its height leaves 634, and the last row ends at 546 + 84 = 630.
        var body = OptionKit.Card<NumKeyPad>("NumKeyPad", "", new Vector2(W + 54, 760), out var panel);
        var b = body.SceneObject;
        // The card's own title line carries the caller's title.
        panel.textCaption = panel.SceneObject.FindDeep("Title")?.GetComponent<Text>();

        var entry = OptionKit.At(b, "Entry", 0, 0, W, 96);
        UIKit.Panel(entry, Theme.White, 14);
        var digits = UIKit.Label(entry.SceneObject, "Digits", "0", 54, Theme.Ink, TextAnchor.MiddleRight, bold: true);
        digits.RectTransform!.OffsetMax = new Vector2(-24, 0);
        panel.TxtSpeed = digits;
        panel.textBottom = OptionKit.Note(b, "Range", "", 0, 102, W, 34, TextAnchor.MiddleCenter);

        Action[] keys =
        [
            panel.OnButtonNum1, panel.OnButtonNum2, panel.OnButtonNum3,
            panel.OnButtonNum4, panel.OnButtonNum5, panel.OnButtonNum6,
            panel.OnButtonNum7, panel.OnButtonNum8, panel.OnButtonNum9,
        ];
        float top = 146;
        // keys[i] must handle digit i + 1. Integer division gives the row: i = 5 is key 6, in
        // column 2 of row 1, at 146 + 98 = 244.
        for (int i = 0; i < 9; i++)
            Key(b, "ButtonNum" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), i % 3, top + i / 3 * (KeyH + Gap), keys[i]);
        float last = top + 3 * (KeyH + Gap);
        Key(b, "ButtonClear", "清除", 0, last, panel.OnButtonClear, small: true);
        Key(b, "ButtonNum0", "0", 1, last, panel.OnButtonNum0);
        Key(b, "ButtonBackspace", "⌫", 2, last, panel.OnButtonBackspace);

        float actions = last + KeyH + Gap + 8;
        OptionKit.ButtonAt(b, "ButtonHowTo", "?", 0, actions, KeyW, OptionKit.ButtonHeight, panel.OnButtonHowTo, primary: false);
        OptionKit.ButtonAt(b, "ButtonOK", "确定", KeyW + Gap, actions, W - KeyW - Gap, OptionKit.ButtonHeight, panel.OnButtonOK);
        return panel.SceneObject;
    }

    static void Key(SceneObject parent, string name, string title, int col, float top, Action onClick, bool small = false)
    {
        var b = OptionKit.ButtonAt(parent, name, title, col * (KeyW + Gap), top, KeyW, KeyH, onClick, primary: false);
        var label = b.SceneObject.GetComponentInChildren<Text>();
        if (label != null && !small) label.FontSize = 40;
    }
}

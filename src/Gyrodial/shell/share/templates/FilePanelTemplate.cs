/*
 * Builds the file chooser and its two kinds of row in code. Build lays out the list and two
 * alternative bottom bars, then assigns the parts to the members of FilePanel, which is how the
 * panel gets hold of them. The rows come from BuildFileRow and BuildPresetRow by way of
 * Templates.Build, and both rest on the Row and Caption helpers. ShareTemplates registers the
 * panel and the rows under the three path constants.
 */
namespace GyrodialApp;

/// <summary>
/// The file chooser: a card with the caption, a scrolling list of rows (presets marked, own files with a
/// delete button), and below it either a cancel button (open) or a name field with save (save).
/// </summary>
public static class FilePanelTemplate
{
    public const string Path = "Panels/FilePanel";
    public const string FileRowPath = "Rows/ProFileItem";
    public const string PresetRowPath = "Rows/ProPresetItem";

    const float Width = 592, ListHeight = 470, RowHeight = 76;

    public static SceneObject Build()
    {
        // The height is 470 + 340 = 810: the list, a gap of 20 and a bar of 200 take 690, which
        // leaves 120 for the rest of the card. The caption is empty because the opener sets it
        // through SetTitle.
        var body = OptionKit.Card<FilePanel>("FilePanel", "", new Vector2(Width, ListHeight + 340), out var panel);
        var b = body.SceneObject;
        // The search starts one level above the body, where the card's title is found by its name;
        // First throws if no text there is called "Title".
        panel.textCaption = body.SceneObject.Parent!.GetComponentsInChildren<Text>().First(t => t.Name == "Title");

        var view = OptionKit.At(b, "List", 0, 0, Width - 48, ListHeight);
        var content = UIKit.ScrollList(view);
        panel.transformListContent = content;
        var empty = UIKit.Label(view.SceneObject, "Empty", "还没有保存的文件", Theme.BodySize - 2, Theme.InkSoft);
        OptionKit.Translate(empty);
        panel.objEmpty = empty.SceneObject;

        var fileRow = Templates.Build(BuildFileRow);
        fileRow.SetParent(content.SceneObject);
        // The pattern row lives inside the list, so it is switched off to keep it from showing as
        // an entry.
        fileRow.SetActive(false);
        panel.prefabFileItem = fileRow;
        var presetRow = Templates.Build(BuildPresetRow);
        presetRow.SetParent(content.SceneObject);
        presetRow.SetActive(false);
        panel.prefabPresetItem = presetRow;

        // Both bars start at 470 + 20 = 490 and take the same space, so just one of them may be
        // active at a time.
        float below = ListHeight + 20;
        var open = OptionKit.Row(b, "PanelOpen", below, 200);
        OptionKit.Note(open.SceneObject, "Hint", "点按一行选用；预设有说明，自己的文件可删除。", 0, 0, Width - 48, 100, TextAnchor.MiddleCenter);
        OptionKit.WideButton(open.SceneObject, "ButtonCancel", "取消", 120, panel.OnButtonClose, primary: false);
        panel.objPanelOpen = open.SceneObject;

        var save = OptionKit.Row(b, "PanelSave", below, 200);
        var s = save.SceneObject;
        OptionKit.Note(s, "NameCaption", "文件名", 0, 0, 200, 36);
        // The field stops at the length ShareFileName allows, so a longer name cannot be typed.
        panel.inputField = AccountKit.Input(s, "InputName", "输入文件名", 0, 40, Width - 48, ContentType.Standard, ShareFileName.MaxLength);
        // Two buttons and a gap of 16 fill the width: (592 - 48 - 16) / 2 = 264, so the second
        // runs from 280 to 544.
        float half = (Width - 48 - 16) / 2;
        OptionKit.ButtonAt(s, "ButtonCancel", "取消", 0, 120, half, OptionKit.ButtonHeight, panel.OnButtonClose, primary: false);
        OptionKit.ButtonAt(s, "ButtonSave", "保存", half + 16, 120, half, OptionKit.ButtonHeight, panel.OnButtonSave);
        panel.objPanelSave = s;
        // The panel starts with the open bar showing; saving needs the two switched over.
        save.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    static RectTransform Row(string name, out Button button)
    {
        var rt = RectTransform.Create(name);
        rt.SizeDelta = new Vector2(Width - 64, RowHeight);
        var plate = UIKit.Panel(rt, Theme.Paper, 12);
        button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = plate;
        return rt;
    }

    static Text Caption(RectTransform row, float right)
    {
        var caption = UIKit.Label(row.SceneObject, "Caption", "", Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        caption.RectTransform!.OffsetMin = new Vector2(24, 0);
        // The right edge is pulled in to leave room for the row's button: 120 holds its width of
        // 100 and its inset of 14, with 6 to spare.
        caption.RectTransform.OffsetMax = new Vector2(-right, 0);
        // File names are shown as typed, never as tags.
        caption.SupportRichText = false;
        caption.SceneObject.AddComponent<EllipsisFit>();
        return caption;
    }

    /// <summary>A user's file: its name, and a delete button at the right.</summary>
    public static SceneObject BuildFileRow()
    {
        var rt = Row("ProFileItem", out var button);
        var item = rt.SceneObject.AddComponent<ProFileItem>();
        item.TxtCaption = Caption(rt, 120);
        button.OnClick.AddListener(item.OnButtonClick);
        var del = OptionKit.Button(rt.SceneObject, "ButtonDel", "删除", new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(100, 56), item.OnButtonDel, primary: false);
        del.GetComponentInChildren<Text>()!.FontSize = Theme.SmallSize;
        return rt.SceneObject;
    }

    /// <summary>A packaged preset: a gold seal "预设", its name, and a button that shows its description.</summary>
    public static SceneObject BuildPresetRow()
    {
        var rt = Row("ProPresetItem", out var button);
        var item = rt.SceneObject.AddComponent<ProPresetItem>();
        var seal = UIKit.Box(rt.SceneObject, "Seal", new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(68, 40));
        // The seal lets taps through, so a press on it still chooses the row.
        UIKit.Panel(seal, Theme.Gold, 8).RaycastTarget = false;
        OptionKit.Translate(UIKit.Label(seal.SceneObject, "Text", "预设", Theme.SmallSize - 2, Theme.White));
        item.TxtCaption = Caption(rt, 120);
        // This must follow Caption, which sets the left edge to 24: the seal ends at 16 + 68 = 84,
        // and 104 leaves a gap of 20.
        item.TxtCaption.RectTransform!.OffsetMin = new Vector2(104, 0);
        button.OnClick.AddListener(item.OnButtonClick);
        var desc = OptionKit.Button(rt.SceneObject, "ButtonDesc", "说明", new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(100, 56), item.OnButtonDesc, primary: false);
        desc.GetComponentInChildren<Text>()!.FontSize = Theme.SmallSize;
        return rt.SceneObject;
    }
}

/*
 * Builds the sheet whose two toggles set OptMagicPanel's pending method, which only the Apply
 * button's handler writes.
 */
namespace GyrodialApp;

/// <summary>The sensor-method sheet: two choice rows and Apply; Cancel (or the back key) discards.</summary>
public static class OptMagicPanelTemplate
{
    public const string Path = "Panels/OptMagicPanel";

    const float W = 554, Half = (W - 16) / 2;

    public static SceneObject Build()
    {
        var body = OptionKit.Sheet<OptMagicPanel>("OptMagicPanel", "感应方式", 520, out var panel);
        var b = body.SceneObject;
        // The group is made first because each Choice joins it on creation; its height is 108 + 16
        // + 108 = 232.
        var group = OptionKit.At(b, "Methods", 0, 0, W, 232).SceneObject.AddComponent<ToggleGroupPro>();
        panel.toggleGroupMagic = group;
        var g = group.SceneObject;
        // Choice renames the placed box from "D" to the constant, the name by which the panel
        // selects a toggle and recognises the one pressed.
        OptionKit.Choice(g, OptMagicPanel.TOGGLE_DIRECTION, "方向感应器", "由系统直接给出朝向，反应平稳", OptionKit.At(g, "D", 0, 0, W, 108), group);
        OptionKit.Choice(g, OptMagicPanel.TOGGLE_MAGNETIC, "磁场感应器", "由磁场与重力计算朝向，适用更多设备", OptionKit.At(g, "M", 0, 124, W, 108), group);
        OptionKit.Note(b, "Hint", "更换后，罗盘将改用所选感应器转动", 0, 244, W, 36, TextAnchor.MiddleCenter);
        // Wired straight to closing, so the pending method is dropped.
        OptionKit.ButtonAt(b, "ButtonCancel", "取消", 0, 296, Half, OptionKit.ButtonHeight, panel.OnButtonClose, primary: false);
        OptionKit.ButtonAt(b, "ButtonApply", "应用", Half + 16, 296, Half, OptionKit.ButtonHeight, panel.OnButtonApply);
        return panel.SceneObject;
    }
}

/*
 * Shows one string as a clickable chip. Build wires the click to lpfnClick, and whoever sets that
 * callback decides which chip is chosen through SetChosen.
 */
using GyrodialApp;

namespace Gyrodial.Examples;

/// <summary>A chip of the lab's short list; a click makes it the chosen one.</summary>
public sealed class LabStyleItem : BaseListItem<string>
{
    public Text? textName;
    public Image? background;
    public Action<LabStyleItem>? lpfnClick;

    public override void UpdateUI()
    {
        if (textName != null) textName.Value = m_Value;
    }

    /// <summary>
    /// Recolours this chip only; the caller must clear the one chosen before.
    /// </summary>
    public void SetChosen(bool chosen)
    {
        if (background != null) background.Color = chosen ? Theme.Cinnabar : Theme.PaperDeep;
        if (textName != null) textName.Color = chosen ? Theme.White : Theme.Ink;
    }

    public static SceneObject Build()
    {
        var rt = RectTransform.Create("Style");
        rt.SizeDelta = new Vector2(96, 56);
        var item = rt.SceneObject.AddComponent<LabStyleItem>();
        item.background = UIKit.Panel(rt, Theme.PaperDeep, 14);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = item.background;
        // The callback is looked up at click time, so it may be set after Build; while it is null,
        // a click does nothing.
        button.OnClick.AddListener(() => item.lpfnClick?.Invoke(item));
        item.textName = UIKit.Label(rt.SceneObject, "Name", "", Theme.SmallSize, Theme.Ink);
        return rt.SceneObject;
    }
}

/*
 * Builds the card for one lab topic and fills it. Build lays out the objects and hands the three
 * labels to the row component; SetItem later writes a topic into them, so one built card can show
 * one topic after another.
 */
using System.Globalization;
using GyrodialApp;

namespace Gyrodial.Examples;

/// <summary>The on-screen row of a lab topic: a paper card with a numbered seal, a title and a byline.</summary>
public sealed class LabRow : BaseScrollItemUI<LabTopic>
{
    public const float Height = 120;
    public Text? textIndex, textTitle, textInfo;

    public override void SetItem(LabTopic value, SceneObject parent)
    {
        base.SetItem(value, parent);
        // Index counts from zero and the seal from one, so the topic with Index 0 shows 1.
        if (textIndex != null) textIndex.Value = (value.Index + 1).ToString(CultureInfo.InvariantCulture);
        if (textTitle != null) textTitle.Value = value.Title;
        if (textInfo != null) textInfo.Value = $"{value.Author} · {value.Replies} 回复";
    }

    public static SceneObject Build()
    {
        var rt = RectTransform.Create("Row");
        rt.SizeDelta = new Vector2(600, Height);
        var row = rt.SceneObject.AddComponent<LabRow>();
        UIKit.Panel(rt, Theme.White, 14);
        // The seal spans 24 to 88 from the left edge; the labels start at 108, which leaves 20
        // between.
        var seal = UIKit.Box(rt.SceneObject, "Seal", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(64, 64), new Vector2(0, 0.5f));
        var disc = seal.SceneObject.AddComponent<Image>();
        disc.Sprite = Shapes.Circle(64);
        disc.Color = Theme.Cinnabar;
        row.textIndex = UIKit.Label(seal.SceneObject, "Index", "", Theme.SmallSize, Theme.White, bold: true);
        row.textTitle = UIKit.Label(rt.SceneObject, "Title", "", Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        // The insets divide the 120-high card: title from 54 to 108 above the bottom edge, byline
        // from 14 to 54, so a new Height needs new insets.
        row.textTitle.RectTransform!.OffsetMin = new Vector2(108, 54);
        row.textTitle.RectTransform.OffsetMax = new Vector2(-20, -12);
        row.textTitle.HorizontalOverflow = HorizontalWrapMode.Overflow;
        row.textInfo = UIKit.Label(rt.SceneObject, "Info", "", Theme.SmallSize, Theme.InkSoft, TextAnchor.MiddleLeft);
        row.textInfo.RectTransform!.OffsetMin = new Vector2(108, 14);
        row.textInfo.RectTransform.OffsetMax = new Vector2(-20, -66);
        return rt.SceneObject;
    }
}

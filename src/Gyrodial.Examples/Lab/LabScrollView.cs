/*
 * Places fixed-height topic cards down the scroll content: CreateListItem works out a card's
 * rectangle, and CreateObject puts the built object there.
 */
using GyrodialApp;

namespace Gyrodial.Examples;

/// <summary>Lab topics as cards of one height, a little apart, inset from the sides.</summary>
public sealed class LabScrollView : BaseScrollView<LabTopic>
{
    public const float Gap = 12, Inset = 16;

    public override BaseScrollItem<LabTopic>? CreateListItem(int idx)
    {
        float width = (tranformListItemParent?.RectTransform?.Rect.Width ?? 640) - 2 * Inset;
        // Tops run downwards from zero: card 0 has its top at -12 and its bottom at -132.
        float top = idx == 0 ? -Gap : NextRowTop(idx, Gap);
        var item = new BaseScrollItem<LabTopic>();
        item.SetRect(Inset, top - LabRow.Height, width, LabRow.Height);
        return item;
    }

    public override SceneObject? CreateObject(BaseScrollItem<LabTopic> item)
    {
        SceneObject? obj = base.CreateObject(item);
        if (obj != null) PlaceObject(obj, item);
        return obj;
    }
}

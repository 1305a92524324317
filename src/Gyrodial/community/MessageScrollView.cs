using System.Globalization;

namespace GyrodialApp;

/// <summary>The scroll list of messages, rows laid out by <see cref="RowLayout"/>.</summary>
public class MessageScrollView : BaseScrollView<MessageConfig>
{
    Vector2 Template => prefabListItem?.RectTransform?.SizeDelta ?? new Vector2(600, 120);

    public override BaseScrollItem<MessageConfig>? CreateListItem(int idx)
    {
        Rect r = RowLayout.RowRect(idx, Template);
        var item = new MessageScrollItem();
        item.SetRect(r.X, r.Y, r.Width, r.Height);
        return item;
    }

    public override SceneObject? CreateObject(BaseScrollItem<MessageConfig> item)
    {
        SceneObject? obj = base.CreateObject(item);
        if (obj != null) PlaceObject(obj, item);
        return obj;
    }

    public override void InitListItems(IList<MessageConfig>? list, bool append)
    {
        base.InitListItems(list, append);
        GDebug.LogFormat("AppendItems:{0}", GetItemCount().ToString(CultureInfo.InvariantCulture));
        if (tranformListItemParent?.RectTransform is { } content)
            content.SizeDelta = new Vector2(content.SizeDelta.X, RowLayout.ContentHeight(GetItemCount(), Template.Y, spaceTail?.RectTransform?.Rect.Height ?? 0));
    }
}

using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// A scroll list whose rows are laid out one under the other by <see cref="RowLayout"/>, each the
/// size of the row template; the cards and the messages differ only in their rows.
/// </summary>
public abstract class RowScrollView<TConfig, TItem> : BaseScrollView<TConfig>
    where TItem : BaseScrollItem<TConfig>, new()
{
    /// <summary>The row size when the template has none.</summary>
    protected abstract Vector2 DefaultRow { get; }

    Vector2 Template => prefabListItem?.RectTransform?.SizeDelta ?? DefaultRow;

    public override BaseScrollItem<TConfig>? CreateListItem(int idx)
    {
        Rect r = RowLayout.RowRect(idx, Template);
        var item = new TItem();
        item.SetRect(r.X, r.Y, r.Width, r.Height);
        return item;
    }

    public override SceneObject? CreateObject(BaseScrollItem<TConfig> item)
    {
        SceneObject? obj = base.CreateObject(item);
        if (obj != null) PlaceObject(obj, item);
        return obj;
    }

    public override void InitListItems(IList<TConfig>? list, bool append)
    {
        base.InitListItems(list, append);
        GDebug.LogFormat("AppendItems:{0}", GetItemCount().ToString(CultureInfo.InvariantCulture));
        if (tranformListItemParent?.RectTransform is { } content)
            content.SizeDelta = new Vector2(content.SizeDelta.X, RowLayout.ContentHeight(GetItemCount(), Template.Y, spaceTail?.RectTransform?.Rect.Height ?? 0));
    }
}

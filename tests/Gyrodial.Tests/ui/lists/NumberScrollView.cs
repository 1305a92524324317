namespace Gyrodial.Tests.ui.lists;

/// <summary>
/// Rows of one height under each other; with <see cref="Reversed"/> the list runs bottom to top
/// (row 0 lowest), which a view cannot search by order and must walk whole.
/// </summary>
public sealed class NumberScrollView : BaseScrollView<int>
{
    public const float RowHeight = 100;
    public readonly List<string> Journal = new();
    public bool Reversed;
    public int ReversedCount;

    public override BaseScrollItem<int>? CreateListItem(int idx)
    {
        var item = new NumberScrollItem { Index = idx, Journal = Journal };
        float top = Reversed ? -(ReversedCount - 1 - idx) * RowHeight : NextRowTop(idx, 0);
        item.SetRect(0, top - RowHeight, 600, RowHeight);
        return item;
    }

    public override SceneObject? CreateObject(BaseScrollItem<int> item)
    {
        SceneObject? obj = base.CreateObject(item);
        if (obj != null) PlaceObject(obj, item);
        return obj;
    }

    /// <summary>Values of the row objects alive under the content, in tree order.</summary>
    public List<int> AliveRows() =>
        tranformListItemParent!.Children.Where(c => !c.IsDestroyed && c.ActiveSelf)
            .Select(c => c.GetComponent<NumberRow>()).Where(r => r != null).Select(r => r!.m_Value).ToList();
}

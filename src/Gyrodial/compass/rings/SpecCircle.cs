/*
 * Places text items at the angles read from ItemText, so sectors may differ in width.
 * TextRing.Preview clears the ring, then LoadText fills ListItems and SetCircle copies the
 * template once per entry.
 */
namespace GyrodialApp;

/// <summary>A ring whose items stand at the angles their text resource gives (unequal sectors).</summary>
public class SpecCircle : TextRing
{
    public TextAsset? ItemText;
    public List<SpecCircleItem> ListItems = new();

    protected override void Place() => SetCircle(ListItems.Count, Radius);

    /// <summary>
    /// An item without a numeric angle gets 0 and stands at the top; an xscale of 0 keeps the
    /// template's own scale. When ItemText is missing or has no content array, ListItems keeps its
    /// earlier entries.
    /// </summary>
    public override void LoadText() => ReadItems(ItemText, ListItems, e => new SpecCircleItem
    {
        text = Word(e),
        focus = Focus(e),
        angle = Number(e, "angle"),
        xscale = Number(e, "xscale"),
    });

    public void SetCircle(int count, float radius)
    {
        for (int idx = 0; idx < ListItems.Count; idx++)
            CreateItem(idx.ToString(System.Globalization.CultureInfo.InvariantCulture), idx, radius, ListItems[idx].angle, ListItems[idx].xscale);
        StaticBatch.Combine(SceneObject);
    }

    protected SceneObject? CreateItem(string name, int idx, float radius, float angle, float xscale)
    {
        if (prefabItem == null) return null;
        var item = idx < ListItems.Count ? ListItems[idx] : null;
        Color? focus = IsFocus && item is { focus: true } ? FocusYellow : null;
        return PlaceItem(prefabItem, name, radius, angle, xscale, item?.text ?? "", focus);
    }
}

/*
 * Spreads text items around a full circle at equal steps. TextRing.Preview clears the ring, calls
 * LoadText to fill ListItems, then Place, which builds one copy of the template per item through
 * SetCircle and CreateItem.
 */
namespace GyrodialApp;

/// <summary>A ring of text items spaced evenly around its centre, the first at <see cref="Angle"/>.</summary>
public class CompassCircle : TextRing
{
    public Color ColorFocus = FocusYellow;
    public float Angle;
    public TextAsset? ItemText;
    public List<CompassCircleItem> ListItems = new();

    protected override void Place() => SetCircle(ListItems.Count, Radius, Angle);

    public override void LoadText() => ReadItems(ItemText, ListItems, e => new CompassCircleItem
    {
        text = Word(e),
        focus = Focus(e),
        xscale = Number(e, "xscale"),
    });

    public void SetCircle(int count, float radius, float angle)
    {
        for (int idx = 0; idx < count; idx++)
        {
            float xscale = idx < ListItems.Count ? ListItems[idx].xscale : 0f;
            // With 24 items and Angle 0 the step is 15°, so idx 3 stands at 45°, clockwise from
            // the top.
            CreateItem(idx.ToString(System.Globalization.CultureInfo.InvariantCulture), idx, radius, 360f / count * idx + angle, xscale);
        }
        StaticBatch.Combine(SceneObject);
    }

    protected SceneObject? CreateItem(string name, int idx, float radius, float angle, float xscale)
    {
        if (prefabItem == null) return null;
        var item = idx < ListItems.Count ? ListItems[idx] : null;
        // Null leaves the label in the template's own colour.
        Color? focus = IsFocus && item is { focus: true } ? ColorFocus : null;
        return PlaceItem(prefabItem, name, radius, angle, xscale, item?.text ?? "", focus);
    }
}

/*
 * Writes computed degree numbers around a circle, with no text resource. TextRing.Preview clears
 * the ring, has LoadText rebuild ListItems from Angle, then has Place create a template copy for
 * each entry at its own angle.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>A ring of degree numbers every <see cref="Angle"/> degrees, 0 at the top.</summary>
public class NumberCircle : TextRing
{
    public int Angle = 5;
    public List<NumberCircleItem> ListItems = new();

    protected override void Place() => SetCircle(ListItems.Count, Radius);

    public override void LoadText()
    {
        ListItems.Clear();
        // A zero step would divide by zero below; the ring stays empty instead.
        if (Angle == 0) return;
        // Whole-number division sets the count: 5 gives 72 numbers, 0 to 355, and 7 gives 51,
        // ending at 350.
        for (int i = 0; i < 360 / Angle; i++)
            ListItems.Add(new NumberCircleItem { text = (i * Angle).ToString(CultureInfo.InvariantCulture), angle = i * Angle });
    }

    public void SetCircle(int count, float radius)
    {
        for (int idx = 0; idx < ListItems.Count; idx++)
            CreateItem(idx.ToString(CultureInfo.InvariantCulture), idx, radius, ListItems[idx].angle);
        StaticBatch.Combine(SceneObject);
    }

    protected SceneObject? CreateItem(string name, int idx, float radius, float angle)
    {
        if (prefabItem == null) return null;
        var item = idx < ListItems.Count ? ListItems[idx] : null;
        Color? focus = IsFocus && item is { focus: true } ? FocusYellow : null;
        return PlaceItem(prefabItem, name, radius, angle, 0f, item?.text ?? "", focus);
    }
}

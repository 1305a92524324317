namespace GyrodialApp;

/// <summary>A ring of text items spaced evenly around its centre, the first at <see cref="Angle"/>.</summary>
public class CompassCircle : Component
{
    public bool IsFocus;
    public Color ColorFocus = RingBuilder.FocusYellow;
    public float Angle;
    public float Radius = 100;
    public SceneObject? prefabItem;
    public TextAsset? ItemText;
    public List<CompassCircleItem> ListItems = new();

    protected override void Start() => Preview();

    public void Preview()
    {
        prefabItem = RingBuilder.TemplateOf(this, prefabItem);
        if (prefabItem == null) return;
        Reset(false);
        LoadText();
        SetCircle(ListItems.Count, Radius, Angle);
    }

    public void Reset(bool manual) => RingBuilder.Reset(this, prefabItem, manual);

    public void LoadText() => RingBuilder.ReadItems(this, ItemText, ListItems, e => new CompassCircleItem
    {
        text = RingBuilder.Word(e),
        focus = RingBuilder.Focus(e),
        xscale = RingBuilder.Number(e, "xscale"),
    });

    public void SetCircle(int count, float radius, float angle)
    {
        for (int idx = 0; idx < count; idx++)
        {
            float xscale = idx < ListItems.Count ? ListItems[idx].xscale : 0f;
            CreateItem(idx.ToString(System.Globalization.CultureInfo.InvariantCulture), idx, radius, 360f / count * idx + angle, xscale);
        }
        StaticBatch.Combine(SceneObject);
    }

    protected SceneObject? CreateItem(string name, int idx, float radius, float angle, float xscale)
    {
        if (prefabItem == null) return null;
        var item = idx < ListItems.Count ? ListItems[idx] : null;
        Color? focus = IsFocus && item is { focus: true } ? ColorFocus : null;
        return RingBuilder.CreateItem(this, prefabItem, name, radius, angle, xscale, item?.text ?? "", focus);
    }
}

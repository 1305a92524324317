namespace GyrodialApp;

/// <summary>
/// What the three text rings share: the item template, radius and focus switch, and the build order —
/// template found, ring cleared, items read, items placed — run when the ring starts and on every Preview.
/// </summary>
public abstract class TextRing : Component
{
    public bool IsFocus;
    public float Radius = 100;
    public SceneObject? prefabItem;

    protected override void Start() => Preview();

    public void Preview()
    {
        prefabItem = RingBuilder.TemplateOf(this, prefabItem);
        if (prefabItem == null) return;
        Reset(false);
        LoadText();
        Place();
    }

    public void Reset(bool manual) => RingBuilder.Reset(this, prefabItem, manual);

    public abstract void LoadText();

    /// <summary>Lays the items out: each ring's SetCircle with its own arguments.</summary>
    protected abstract void Place();
}

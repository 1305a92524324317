namespace GyrodialApp;

/// <summary>
/// Shows a toggle's state on more than one graphic: some only while on, some only while off, and
/// an optional knob that slides between two places (the pill switch).
/// </summary>
public sealed class ToggleMark : Component
{
    public Toggle? toggle;
    public Graphic[] onGraphics = [];
    public Graphic[] offGraphics = [];
    public RectTransform? knob;
    public float knobOff, knobOn;

    bool? shown;

    protected override void LateUpdate() => Refresh(false);

    /// <summary>Applies the state at once (templates call it so the first frame is right).</summary>
    public void Refresh(bool force)
    {
        if (toggle == null) return;
        bool on = toggle.IsOn;
        if (!force && shown == on) return;
        shown = on;
        foreach (var g in onGraphics) if (!g.IsDestroyed) g.Enabled = on;
        foreach (var g in offGraphics) if (!g.IsDestroyed) g.Enabled = !on;
        if (knob != null && !knob.IsDestroyed)
            knob.AnchoredPosition = new Vector2(on ? knobOn : knobOff, knob.AnchoredPosition.Y);
    }
}

/*
 * Resizes the box in LateUpdate when the label's text differs from the last one measured; nothing
 * happens until Setup supplies both.
 */
namespace GyrodialApp;

/// <summary>Sizes a tip's box to its text, between a least and a greatest width.</summary>
public sealed class TipFit : Component
{
    RectTransform? box;
    Text? label;
    float min, max;
    /// <summary>
    /// Differs from an empty label, so the first pass still sizes the box.
    /// </summary>
    string last = "\0";

    public void Setup(RectTransform box, Text label, float minWidth, float maxWidth)
    {
        this.box = box;
        this.label = label;
        min = minWidth;
        max = maxWidth;
    }

    protected override void LateUpdate()
    {
        if (box == null || label == null || label.Value == last) return;
        last = label.Value;
        float w = Math.Clamp(label.PreferredWidth + 56, min, max);
        // Width goes in first, so PreferredHeight is read against it.
        box.SizeDelta = new Vector2(w, box.SizeDelta.Y);
        float h = label.PreferredHeight + 20;
        box.SizeDelta = new Vector2(w, Math.Max(84, h));
    }
}

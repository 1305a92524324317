namespace Gyrodial.Examples;

/// <summary>A frame drawn around whichever control has the keyboard focus.</summary>
public sealed class FocusRing : Component
{
    const float Margin = 4;

    protected override void LateUpdate()
    {
        var rt = RectTransform!;
        var target = EventSystem.Current.Selected?.RectTransform;
        var image = GetComponent<Image>();
        if (image == null) return;
        image.Enabled = target != null;
        if (target == null || rt.ParentRect == null) return;
        // Place the frame over the target's bounds, in the parent's space.
        var b = target.WorldBounds;
        if (!rt.ParentRect.ScreenToLocal(new Vector2(b.XMin, b.YMin), out var min) || !rt.ParentRect.ScreenToLocal(new Vector2(b.XMax, b.YMax), out var max)) return;
        var pr = rt.ParentRect.Rect;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        var pos = min - pr.Position - new Vector2(Margin);
        var size = max - min + new Vector2(2 * Margin);
        if (rt.AnchoredPosition != pos) rt.AnchoredPosition = pos;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }
}

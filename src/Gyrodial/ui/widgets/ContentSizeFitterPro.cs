namespace GyrodialApp;

/// <summary>
/// A content size fitter that, after sizing its element, sizes the followers of its
/// <see cref="ContentSizeFitterGroup"/>: a bubble behind a text that grows with it, for example.
/// </summary>
public class ContentSizeFitterPro : ContentSizeFitter
{
    public ContentSizeFitterGroup? _group;
    public RectTransform? _rect;

    public override void SetLayoutVertical()
    {
        base.SetLayoutVertical();
        _group ??= GetComponent<ContentSizeFitterGroup>();
        _rect ??= RectTransform;
        if (_group == null || _rect == null) return;
        var own = _rect.Rect.Size;
        foreach (var item in _group.items)
        {
            if (item == null || item.IsDestroyed || item.Rect is not { } target) continue;
            float h = own.Y + item.Pandding.Y;
            float w = own.X + item.Pandding.X;
            if (item.IsMinOpen)
            {
                h = MathF.Max(h, item.LimitValue.Y);
                w = MathF.Max(w, item.LimitValue.X);
            }
            target.SizeDelta = new Vector2(w, h);
        }
    }
}

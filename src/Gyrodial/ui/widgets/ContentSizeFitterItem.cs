namespace GyrodialApp;

/// <summary>An element that follows a fitted element's size, plus its padding, with an optional minimum.</summary>
public class ContentSizeFitterItem : Component
{
    public RectTransform? _rect;
    public Vector2 _padding = Vector2.Zero;
    public bool _isMinOpen;
    public Vector2 _limitValue = Vector2.Zero;

    public RectTransform? Rect => _rect ??= RectTransform;
    public Vector2 Pandding => _padding;
    public bool IsMinOpen => _isMinOpen;
    public Vector2 LimitValue => _limitValue;
}

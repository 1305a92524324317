namespace GyrodialApp;

/// <summary>
/// A pull area of a scroll view (the refresh head or the load-more tail), a child of the content.
/// Idle, then ready (wholly pulled into view), then playing (its action started) until <see cref="Stop"/>.
/// </summary>
public class ScrollSpace : BaseUI
{
    public bool isReady;
    public bool isPlaying;
    public Action? lpfnCallback;

    protected override void Start()
    {
        isReady = false;
        isPlaying = false;
    }

    /// <summary>True when the area is shown and lies wholly inside <paramref name="rect"/> vertically (content coordinates).</summary>
    public virtual bool HintRect(Rect rect)
    {
        if (!SceneObject.ActiveInHierarchy || !Extent(out float c, out float e)) return false;
        return rect.Y + rect.Height > c + e && rect.Y < c - e;
    }

    public virtual void Ready() => isReady = true;

    /// <summary>Starts playing; false when it already plays.</summary>
    public virtual bool Play()
    {
        if (isPlaying) return false;
        isPlaying = true;
        return true;
    }

    public virtual void Stop()
    {
        isReady = false;
        isPlaying = false;
    }

    /// <summary>Stores the action; an area without one is hidden.</summary>
    public void SetCallback(Action? action)
    {
        lpfnCallback = action;
        Show(action != null);
    }

    public void Run() => lpfnCallback?.Invoke();

    /// <summary>Shows or hides the area; it never shows without an action.</summary>
    public void Show(bool show) => SceneObject.SetActive(show && lpfnCallback != null);

    public bool ReadyPlay() => isReady && Play();

    /// <summary>The vertical centre and half-height of the area relative to its parent's top edge.</summary>
    bool Extent(out float center, out float half)
    {
        center = half = 0;
        RectTransform? rt = RectTransform;
        RectTransform? parent = rt?.ParentRect;
        if (rt == null || parent == null || !Matrix3x2.Invert(parent.WorldMatrix, out Matrix3x2 toParent)) return false;
        float y0 = float.MaxValue, y1 = float.MinValue;
        foreach (Vector2 corner in rt.GetWorldCorners())
        {
            float y = Vector2.Transform(corner, toParent).Y;
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }
        float top = parent.Rect.YMax;
        center = (y0 + y1) / 2 - top;
        half = (y1 - y0) / 2;
        return true;
    }
}

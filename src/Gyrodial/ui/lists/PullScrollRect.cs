namespace GyrodialApp;

/// <summary>
/// A scroll area whose wheel can pull the content down past its top, as a drag can. A wheel has
/// no release, so a few steps up at the top (within a short while) pull the content down by
/// <see cref="WheelPullDistance"/> in even shares, and the usual spring back acts as the release.
/// Anywhere else the wheel scrolls as usual and never overscrolls.
/// </summary>
public class PullScrollRect : ScrollRect
{
    /// <summary>Wheel steps up at the top that make one whole pull; 0 turns wheel pulls off.</summary>
    public int WheelPullSteps { get; set; } = 3;

    /// <summary>How far a whole wheel pull moves the content below its top.</summary>
    public float WheelPullDistance { get; set; } = 120;

    /// <summary>Steps further apart than this many seconds start a new pull.</summary>
    public float WheelPullWindow { get; set; } = 0.6f;

    float pulled;
    float lastStep = float.NegativeInfinity;

    public override void OnScroll(PointerEventData eventData)
    {
        RectTransform? content = Content;
        bool atTop = content != null && content.AnchoredPosition.Y <= 0.5f;
        if (content == null || !atTop || eventData.ScrollDelta.Y <= 0 || WheelPullSteps <= 0
            || !IsActiveAndEnabled || !Vertical || IsDragging || MovementType != MovementType.Elastic)
        {
            pulled = 0;
            base.OnScroll(eventData);
            return;
        }
        if (Time.GameTime - lastStep > WheelPullWindow) pulled = 0;
        lastStep = Time.GameTime;
        pulled += eventData.ScrollDelta.Y;
        float share = MathF.Min(1f, pulled / WheelPullSteps);
        Vector2 pos = content.AnchoredPosition;
        float y = -WheelPullDistance * share;
        if (y < pos.Y)
        {
            pos.Y = y;
            content.AnchoredPosition = pos;
        }
        StopMovement();
        if (share >= 1f) pulled = 0;
        eventData.Use();
    }
}

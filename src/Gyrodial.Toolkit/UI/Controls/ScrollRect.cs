/*
 * Turns pointer, wheel and scrollbar input into changes of the content's anchored position, and
 * carries on the motion once per frame. The handlers and the position setters move the content at
 * once, while LateUpdate applies coasting and spring-back, measures drag speed, refreshes the
 * scrollbars and raises OnValueChanged. They share the two bounds fields, which hold both
 * rectangles in the view's local space. Those are only as fresh as the last UpdateBounds, so it
 * must run before CalculateOffset or any other reading of the bounds.
 */
using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// A scroll area: its <see cref="Content"/> moves inside the <see cref="Viewport"/> by drag (with
/// inertia after release), by wheel, or by setting <see cref="NormalizedPosition"/>. An elastic area
/// lets the content be pulled past its ends, resisting more the further, and springs back with a
/// critically damped motion taking about <see cref="Elasticity"/> seconds. The content position is
/// its anchored position: for content anchored at the top, y is 0 at the top and grows as the user
/// scrolls down (negative while pulled down past the top).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? content, viewport;
    Scrollbar? horizontalScrollbar, verticalScrollbar;
    /// <summary>
    /// The first pair is rewritten by UpdateBounds; the prev pair keeps what LateUpdate last
    /// reported, so that it can detect a change.
    /// </summary>
    Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    /// <summary>
    /// pointerStart is in the view's local space and contentStart is an anchored position; both
    /// stay fixed for the whole drag.
    /// </summary>
    Vector2 velocity, prevPosition, pointerStart, contentStart;
    /// <summary>
    /// While hasPrev is false the prev fields are not to be relied on: the next LateUpdate takes no
    /// drag speed from them and fills them without raising OnValueChanged.
    /// </summary>
    bool dragging, updatingScrollbars, hasPrev;

    public ControlEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The visible window; the area's own rectangle when unset.</summary>
    public RectTransform? Viewport { get => viewport; set => viewport = value; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the spring back from an overscroll takes (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// Also decides whether a drag builds up speed. When off, LateUpdate zeroes any velocity on an
    /// axis that is not springing back.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>UI units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Content speed in UI units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set
        {
            // The old bar must be unhooked before the field changes, or it would go on steering
            // this area. Clearing hasPrev makes the next LateUpdate push size and value to the new
            // bar even if nothing moved.
            horizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
            horizontalScrollbar = value;
            horizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalFromBar);
            hasPrev = false;
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set
        {
            verticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalFromBar);
            verticalScrollbar = value;
            verticalScrollbar?.OnValueChanged.AddListener(SetVerticalFromBar);
            hasPrev = false;
        }
    }

    void SetHorizontalFromBar(float v)
    {
        if (!updatingScrollbars) SetNormalizedPosition(v, 0);
    }

    void SetVerticalFromBar(float v)
    {
        if (!updatingScrollbars) SetNormalizedPosition(v, 1);
    }

    RectTransform? View => viewport ?? RectTransform;

    /// <summary>
    /// Ends coasting only: content beyond an elastic limit still springs back, because LateUpdate
    /// acts on the offset as well as on the velocity.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    protected override void Awake() => _ = EventSystem.Current;

    protected override void OnDisable()
    {
        // OnDrag needs this flag, so a drag cut short by disabling does not resume afterwards; it
        // takes a new OnBeginDrag.
        dragging = false;
        velocity = Vector2.Zero;
    }

    // ---- position ----

    /// <summary>0..1 per axis: x 0 at the left, y 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // With practically nothing hidden the division below would blow up, so the answer is
            // just 0 or 1, depending on which side of the view's edge the content starts.
            if (contentBounds.Width <= viewBounds.Width || contentBounds.Width - viewBounds.Width < 0.001f)
                return viewBounds.XMin > contentBounds.XMin ? 1 : 0;
            return (viewBounds.XMin - contentBounds.XMin) / (contentBounds.Width - viewBounds.Width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (contentBounds.Height <= viewBounds.Height || contentBounds.Height - viewBounds.Height < 0.001f)
                return viewBounds.YMin > contentBounds.YMin ? 1 : 0;
            return (viewBounds.YMin - contentBounds.YMin) / (contentBounds.Height - viewBounds.Height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Places one axis (0 is x, 1 is y) without looking at Horizontal, Vertical or the limits: a
    /// value outside 0..1 puts the content past an end. Non-finite values are dropped so that they
    /// never reach the anchored position.
    /// </summary>
    void SetNormalizedPosition(float value, int axis)
    {
        if (content == null || !float.IsFinite(value)) return;
        UpdateBounds();
        float contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float hidden = contentSize - viewSize;
        // With content 300 high in a view of 100, 200 is hidden: value 1 puts the content's bottom
        // 200 below the view's, so the tops meet, and value 0 makes the bottoms meet.
        float wantMin = viewMin - value * hidden;
        var pos = content.AnchoredPosition;
        float now = axis == 0 ? pos.X : pos.Y;
        // Bounds and anchored position have different origins, so only the distance between wanted
        // and present edge is carried over.
        float target = now + wantMin - contentMin;
        if (MathF.Abs(target - now) > 0.01f)
        {
            if (axis == 0) pos.X = target; else pos.Y = target;
            content.AnchoredPosition = pos;
            // Leftover speed would carry the content away from the position just set.
            if (axis == 0) velocity.X = 0; else velocity.Y = 0;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Drag, wheel and inertia all write through here, which holds a disabled axis at its present
    /// position whatever the caller worked out.
    /// </summary>
    void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var now = content.AnchoredPosition;
        if (!Horizontal) position.X = now.X;
        if (!Vertical) position.Y = now.Y;
        if (position != now)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // A press halts coasting content even if no drag follows.
        if (eventData.Button == 0) velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || content == null || View is not { } view) return;
        UpdateBounds();
        // If the pointer can't be mapped into the view, dragging stays unset and the later OnDrag
        // calls do nothing.
        if (!view.ScreenToLocal(eventData.Position, out pointerStart)) return;
        contentStart = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != 0 || !IsActiveAndEnabled || content == null || View is not { } view) return;
        if (!view.ScreenToLocal(eventData.Position, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag, not from the last event, so the elastic resistance
        // below is applied once to the full pull and does not pile up.
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The position now sits at the limit, and part of the pull is given back. Pulled 50
            // past the top of a 200 high view, offset.Y is 50 and RubberDelta about 24.2, so the
            // content rests about 24.2 past the end.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // The velocity gathered during the drag is left in place for LateUpdate to coast on.
        if (eventData.Button == 0) dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel away from the user shows what is above: the content moves down.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            // In a one-way area the stronger wheel axis drives the only direction there is, so a
            // sideways wheel also scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        // A wheel never overscrolls, elastic or not: it has no release to spring back from.
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - content.AnchoredPosition);
        velocity = Vector2.Zero;
        SetContentAnchoredPosition(position);
        eventData.Use();
    }

    // ---- motion ----

    protected override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.DeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A zero dt must not get through, as SmoothDamp divides by it. During a drag the pointer
        // alone sets the position.
        if (dt > 0 && !dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135 a speed of 1000 is about 135 after one second, however many frames
                    // that took. Speeds under 1 are cut to 0, since decay alone would never end.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0) { position.X = p; velocity.X = v; }
                else { position.Y = p; velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped)
            {
                // The bounds still describe the content before this step, so the planned move is
                // passed in as the delta.
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }

        if (dragging && Inertia && dt > 0 && hasPrev)
        {
            var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
            // Blends towards the newest speed to smooth out jitter: at dt 0.02 it takes 20% of the
            // difference. Holding the pointer still gives a new speed of 0, so a pause before
            // release fades the throw.
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10));
        }

        // Changes from any source are noticed here, including a resized view or content, so
        // listeners hear of them in LateUpdate and not inside the setter. The prev values are
        // stored after the listeners run, so a move made by a listener through NormalizedPosition
        // is not reported again.
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.AnchoredPosition != prevPosition)
        {
            UpdateScrollbars(offset);
            if (hasPrev) OnValueChanged.Invoke(NormalizedPosition);
            prevPosition = content.AnchoredPosition;
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            hasPrev = true;
        }
    }

    void UpdateScrollbars(Vector2 offset)
    {
        // Writing a bar's Value can call back into SetHorizontalFromBar or SetVerticalFromBar,
        // which would move the content and kill its velocity. The finally block restores the flag
        // even if a listener throws; otherwise the bars would stay ignored.
        updatingScrollbars = true;
        try
        {
            if (horizontalScrollbar != null)
            {
                // The handle shrinks while overscrolled: view 100 and content 400 give 0.25, but
                // 0.2 with an offset of 20.
                horizontalScrollbar.Size = contentBounds.Width > 0
                    ? Math.Clamp((viewBounds.Width - MathF.Abs(offset.X)) / contentBounds.Width, 0f, 1f) : 1f;
                horizontalScrollbar.Value = HorizontalNormalizedPosition;
            }
            if (verticalScrollbar != null)
            {
                verticalScrollbar.Size = contentBounds.Height > 0
                    ? Math.Clamp((viewBounds.Height - MathF.Abs(offset.Y)) / contentBounds.Height, 0f, 1f) : 1f;
                verticalScrollbar.Value = VerticalNormalizedPosition;
            }
        }
        finally
        {
            updatingScrollbars = false;
        }
    }

    /// <summary>How far the content must move to sit inside its limits after moving by <paramref name="delta"/>.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        if (Horizontal)
        {
            float min = contentBounds.XMin + delta.X, max = contentBounds.XMax + delta.X;
            float maxOffset = viewBounds.XMax - max, minOffset = viewBounds.XMin - min;
            // A negative minOffset is a gap at the left, a positive maxOffset one at the right.
            // UpdateBounds makes the content at least as large as the view, so both can't hold at
            // once. The 0.001 margin keeps rounding errors from starting a spring.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float min = contentBounds.YMin + delta.Y, max = contentBounds.YMax + delta.Y;
            float maxOffset = viewBounds.YMax - max, minOffset = viewBounds.YMin - min;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>The movement kept of an overstretch: less and less as it grows, never more than the view.</summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped approach to <paramref name="target"/> that never overshoots.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps omega finite when Elasticity is 0 or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x, here without a call to Exp. From 0 to 10 at rest, with smoothTime 0.1
        // and dt 0.02, x is 0.4 and exp about 0.67, giving an output of about 0.62 and a velocity
        // of about 53.6.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the output has passed the target, whichever side the motion came from; it then
        // lands exactly on the target with velocity 0.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    void UpdateBounds()
    {
        var view = View;
        if (view == null || content == null)
        {
            viewBounds = contentBounds = default;
            return;
        }
        viewBounds = view.Rect;
        if (!Matrix3x2.Invert(view.WorldMatrix, out var toView))
        {
            // A view with a scale of zero can't be inverted. Equal bounds give no offset and
            // nothing hidden, so the content is left where it is.
            contentBounds = viewBounds;
            return;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // All corners are transformed and enclosed because content that is rotated relative to the
        // view has no fixed corner for its minimum or maximum.
        foreach (var corner in content.GetWorldCorners())
        {
            var p = Vector2.Transform(corner, toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var size = new Vector2(x1 - x0, y1 - y0);
        var center = new Vector2(x0 + x1, y0 + y1) / 2;
        // Content smaller than the view counts as view-sized, grown away from its pivot.
        var excess = viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0)
        {
            // Content 60 wide with pivot 1, at 40..100 in a view 0..100, has excess 40: the centre
            // moves from 70 to 50 and the bounds become 0..100, so it counts as in place when
            // resting against its pivot's side.
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.Height;
        }
        contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }
}

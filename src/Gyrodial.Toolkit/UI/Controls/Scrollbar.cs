/*
 * Turns a value, a size and a direction into the anchors of a handle rectangle, and pointer input
 * back into a value. Paging and dragging both end in Set, which cleans and snaps the value, moves
 * the handle and only then notifies. OnBeginDrag tests the press position against the handle and
 * records the grab offset that OnDrag subtracts. Dragging is measured in the space of the handle's
 * parent, so without one it does nothing.
 */
using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// A bar whose handle covers <see cref="Size"/> of its track and sits at <see cref="Value"/> (0..1).
/// Dragging the handle moves it; pressing on the track beside it pages by one handle length.
/// A vertical bar (<see cref="SliderDirection.BottomToTop"/>) has value 1 at the top.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    float value, size = 0.2f;
    int steps;
    RectTransform? handleRect;
    SliderDirection direction = SliderDirection.BottomToTop;
    Vector2 grabOffset;
    bool draggingHandle;

    public ControlEvent<float> OnValueChanged { get; } = new();

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float Size
    {
        get => size;
        set
        {
            // NaN and infinities become 1, a handle that fills the track.
            float s = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (s == size) return;
            size = s;
            UpdateVisuals();
        }
    }

    /// <summary>Above 1, the value snaps to this many positions.</summary>
    public int NumberOfSteps { get => steps; set { steps = Math.Max(0, value); Set(this.value, true); } }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void Set(float input, bool send)
    {
        float v = float.IsFinite(input) ? Math.Clamp(input, 0f, 1f) : 0f;
        // With 5 steps, 0.3 becomes Round(1.2) / 4 = 0.25. The test for more than 1 also keeps the
        // divisor from being zero.
        if (steps > 1) v = MathF.Round(v * (steps - 1)) / (steps - 1);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (send) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        if (handleRect == null || handleRect.IsDestroyed) return;
        var min = Vector2.Zero;
        var max = Vector2.One;
        // The handle travels only the part of the track it doesn't cover. Value 0.25 and size 0.2
        // give movement 0.2, so anchors 0.2 to 0.4, or 0.6 to 0.8 when reversed.
        float movement = value * (1 - size);
        float a = Reversed ? 1 - movement - size : movement;
        if (Axis == 0) { min.X = a; max.X = a + size; }
        else { min.Y = a; max.Y = a + size; }
        if (handleRect.AnchorMin != min) handleRect.AnchorMin = min;
        if (handleRect.AnchorMax != max) handleRect.AnchorMax = max;
    }

    RectTransform? Track => handleRect?.ParentRect;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != 0 || !IsInteractable() || handleRect == null) return;
        draggingHandle = handleRect.ContainsScreenPoint(eventData.Position);
        if (draggingHandle) return;
        // A press beside the handle pages toward the pointer.
        if (!handleRect.ScreenToLocal(eventData.Position, out var inHandle)) return;
        var hr = handleRect.Rect;
        float along = Axis == 0 ? inHandle.X : inHandle.Y;
        float lo = Axis == 0 ? hr.XMin : hr.YMin;
        // Anything not before the handle's low edge counts as past it, including a press off to
        // its side across the axis.
        int sign = along < lo ? -1 : 1;
        if (Reversed) sign = -sign;
        // The 0.01 floor lets a handle of size 0 still page; Set clamps any overshoot at the ends.
        Value += sign * MathF.Max(size, 0.01f);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        grabOffset = Vector2.Zero;
        if (eventData.Button != 0 || !IsInteractable() || handleRect == null) return;
        // Tests where the press happened, since the pointer may have moved off the handle by now.
        draggingHandle = handleRect.ContainsScreenPoint(eventData.PressPosition);
        if (draggingHandle && handleRect.ScreenToLocal(eventData.PressPosition, out var inHandle))
            grabOffset = inHandle - handleRect.Rect.Center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable() || !draggingHandle) return;
        var track = Track;
        if (track == null || handleRect == null || !track.ScreenToLocal(eventData.Position, out var local)) return;
        var r = track.Rect;
        float trackLength = Axis == 0 ? r.Width : r.Height;
        float handleLength = trackLength * size;
        float remaining = trackLength - handleLength;
        // A handle as long as its track has nowhere to go, and the division below would be by
        // zero.
        if (remaining <= 0) return;
        var p = local - grabOffset - r.Position;
        // On a track of 200 with size 0.2, the handle is 40 and 160 remain; a handle centre at 100
        // gives corner 80 and t 0.5.
        float corner = (Axis == 0 ? p.X : p.Y) - handleLength / 2;
        float t = Math.Clamp(corner / remaining, 0f, 1f);
        Value = Reversed ? 1 - t : t;
    }
}

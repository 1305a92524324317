using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing on the track
/// (the value jumps to the pointer) and dragging; the fill rectangle grows to the value and the
/// handle sits at it. The handle's parent (else the fill's parent) is the track that maps positions to values.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float minValue, maxValue = 1f, value;
    bool wholeNumbers;
    RectTransform? fillRect, handleRect;
    SliderDirection direction;
    Vector2 grabOffset;

    public ControlEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); UpdateVisuals(); } }

    /// <summary>True rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); } }

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); setting it notifies on change.</summary>
    public float Value
    {
        get => ClampValue(value);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => minValue == maxValue ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    float ClampValue(float v)
    {
        if (!float.IsFinite(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    void Set(float input, bool send)
    {
        float v = ClampValue(input);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (send) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        value = ClampValue(value);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect != null && !fillRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Set(ref min, Axis, 1 - n);
            else Set(ref max, Axis, n);
            if (fillRect.AnchorMin != min) fillRect.AnchorMin = min;
            if (fillRect.AnchorMax != max) fillRect.AnchorMax = max;
        }
        if (handleRect != null && !handleRect.IsDestroyed)
        {
            var min = handleRect.AnchorMin;
            var max = handleRect.AnchorMax;
            float at = Reversed ? 1 - n : n;
            Set(ref min, Axis, at);
            Set(ref max, Axis, at);
            if (handleRect.AnchorMin != min) handleRect.AnchorMin = min;
            if (handleRect.AnchorMax != max) handleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    RectTransform? Track => handleRect?.ParentRect ?? fillRect?.ParentRect ?? RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != 0 || !IsInteractable()) return;
        grabOffset = Vector2.Zero;
        // Pressing on the handle keeps it under the pointer instead of jumping its centre there.
        if (handleRect != null && handleRect.ContainsScreenPoint(eventData.Position) && handleRect.ScreenToLocal(eventData.Position, out var inHandle))
            grabOffset = inHandle - handleRect.Rect.Center;
        UpdateDrag(eventData.Position);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable()) return;
        UpdateDrag(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>Sets the value from a screen point over the track.</summary>
    public void SetValueFromScreenPoint(Vector2 screen) => UpdateDrag(screen);

    void UpdateDrag(Vector2 screen)
    {
        var track = Track;
        if (track == null || !track.ScreenToLocal(screen, out var local)) return;
        var r = track.Rect;
        float size = Axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        var p = local - grabOffset - r.Position;
        float t = Math.Clamp((Axis == 0 ? p.X : p.Y) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    protected override void Update()
    {
        base.Update();
        if (EventSystem.Current.Selected != SceneObject || !IsInteractable()) return;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        var (less, more) = Axis == 0 ? (Key.Left, Key.Right) : (Key.Down, Key.Up);
        if (Reversed) (less, more) = (more, less);
        if (Input.GetKeyDown(less)) Value -= step;
        if (Input.GetKeyDown(more)) Value += step;
    }
}

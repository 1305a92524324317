namespace Gyrodial.Toolkit;

/// <summary>
/// Base of the controls: whether it is interactable (itself and every canvas group above), its
/// state under the pointer and the keyboard focus, and the tint of its target graphic for that state.
/// </summary>
public abstract class Selectable : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    Graphic? target;
    Color baseColor = Color.White, applied, fadeFrom, fadeTo = Color.White;
    float fadeStart, fadeLength;
    bool interactable = true, tintValid;

    /// <summary>False greys the control out and makes it ignore the pointer and keys.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic tinted by state. Its colour when assigned (or when set later by code) is the base the tints multiply.</summary>
    public Graphic? TargetGraphic
    {
        get => target;
        set
        {
            if (target == value) return;
            if (target != null && tintValid) target.Color = baseColor;
            target = value;
            tintValid = false;
            if (target != null) baseColor = target.Color;
            ApplyTint(instant: true);
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Whether Tab stops at this control.</summary>
    public bool Navigable { get; set; } = true;

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasFocus { get; private set; }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (HasFocus) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        if (SceneObject.IsDestroyed) return false;
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Makes this control the keyboard focus.</summary>
    public void Select() => EventSystem.Current.SetSelected(SceneObject);

    protected override void Awake()
    {
        _ = EventSystem.Current;
        if (target == null && GetComponent<Graphic>() is { } g) TargetGraphic = g;
    }

    protected override void OnEnable() => ApplyTint(instant: true);

    protected override void OnDisable()
    {
        IsPointerInside = IsPointerDown = HasFocus = false;
        ApplyTint(instant: true);
    }

    protected override void Update() => ApplyTint(instant: false);

    void ApplyTint(bool instant)
    {
        if (target == null || target.IsDestroyed) return;
        // Code that recoloured the graphic sets a new base colour.
        if (tintValid && target.Color != applied) baseColor = target.Color;
        var want = Colors.For(CurrentState);
        if (want != fadeTo)
        {
            fadeFrom = tintValid ? Current() : want;
            fadeTo = want;
            fadeStart = Time.GameTime;
            fadeLength = instant ? 0 : Colors.FadeDuration;
        }
        var tint = instant ? want : Current();
        if (instant) fadeFrom = fadeTo = want;
        applied = baseColor * tint;
        target.Color = applied;
        tintValid = true;
    }

    Color Current()
    {
        if (fadeLength <= 0) return fadeTo;
        return Color.Lerp(fadeFrom, fadeTo, (Time.GameTime - fadeStart) / fadeLength);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != 0) return;
        IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != 0) return;
        IsPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;
    public virtual void OnSelect(BaseEventData eventData) => HasFocus = true;
    public virtual void OnDeselect(BaseEventData eventData) => HasFocus = false;
}

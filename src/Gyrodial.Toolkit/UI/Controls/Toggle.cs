namespace Gyrodial.Toolkit;

/// <summary>
/// A switch: a click flips <see cref="IsOn"/>, and <see cref="Graphic"/> shows only while on. In a
/// <see cref="ToggleGroup"/> switching one on switches the others off; a group that does not allow
/// all off refuses to switch its last toggle off, and then reports on again (so a click on the
/// current choice can be noticed).
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool isOn;
    ToggleGroup? group;
    Graphic? graphic;

    public ControlEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            UpdateGraphic();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? Group
    {
        get => group;
        set => SetGroup(value);
    }

    void SetGroup(ToggleGroup? newGroup)
    {
        group?.UnregisterToggle(this);
        group = newGroup;
        if (newGroup != null && IsActiveAndEnabled)
        {
            newGroup.RegisterToggle(this);
            if (isOn) newGroup.NotifyToggleOn(this);
        }
    }

    void Set(bool value, bool send)
    {
        if (isOn == value) return;
        isOn = value;
        if (group != null && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, send);
            }
        }
        UpdateGraphic();
        if (send) OnValueChanged.Invoke(isOn);
    }

    void UpdateGraphic()
    {
        if (graphic != null && !graphic.IsDestroyed) graphic.Enabled = isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (group != null)
        {
            group.RegisterToggle(this);
            if (isOn) group.NotifyToggleOn(this);
        }
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.UnregisterToggle(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

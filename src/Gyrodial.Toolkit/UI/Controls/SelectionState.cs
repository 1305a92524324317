namespace Gyrodial.Toolkit;

/// <summary>What a control shows: at rest, under the pointer, held, focused, or switched off.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

namespace Gyrodial.Toolkit;

/// <summary>
/// A drag. Touch: one or more fingers, the focus point is their centre (a finger landing or lifting does not move it).
/// Mouse: left-button drag without Ctrl (Ctrl+left drag is the scale gesture's).
/// </summary>
public sealed class PanGesture : Gesture
{
    private protected override bool MouseStarts(out int button)
    {
        button = 0;
        return Input.GetMouseButtonDown(0) && !Input.Control;
    }
}

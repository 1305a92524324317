using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// The state of one pointer button: where it is and was pressed (screen pixels, origin bottom-left,
/// y up), the movement of this frame, and the elements it pressed and drags.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem, int button) : base(eventSystem) => Button = button;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int Button { get; }

    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel steps of this frame (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost hit under the pointer this frame, if any.</summary>
    public RaycastResult? CurrentRaycast { get; internal set; }

    /// <summary>The hit where the button went down.</summary>
    public RaycastResult? PressRaycast { get; internal set; }

    /// <summary>The element that took the press (received the down event, or will take the click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The topmost element hit when the button went down, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The element that receives drag events for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The element the pointer is over (the raycast hit).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>False makes dragging start at the first movement instead of after the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Game time of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Clicks in quick succession at about the same place (1 for a single click).</summary>
    public int ClickCount { get; internal set; }

    internal bool EligibleForClick;
}

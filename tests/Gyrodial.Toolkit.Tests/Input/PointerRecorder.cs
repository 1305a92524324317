/*
 * Makes event routing visible to tests: each callback adds an entry to Log through Note, and
 * OnDrag also keeps the positions. Log can be replaced, so several recorders may write to one list
 * and show the order of events between them.
 */
namespace Gyrodial.Toolkit.Tests.EventRouting;

/// <summary>Writes down the pointer events its object receives, as "name:event".</summary>
public sealed class PointerRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Log { get; set; } = new();
    public List<(Vector2 Position, Vector2 Delta, Vector2 PressPosition)> Drags { get; } = new();

    void Note(string what) => Log.Add($"{Name}:{what}");

    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnEndDrag(PointerEventData e) => Note("end");
    public void OnScroll(PointerEventData e) => Note("scroll");

    /// <summary>
    /// Each call adds one log entry and one tuple, so Drags[1] belongs to this object's second
    /// "drag" entry.
    /// </summary>
    public void OnDrag(PointerEventData e)
    {
        Note("drag");
        Drags.Add((e.Position, e.Delta, e.PressPosition));
    }
}

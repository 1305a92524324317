namespace Gyrodial.Toolkit;

/// <summary>A press landed on a drag handler; it may stop inertia or turn off the drag threshold.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

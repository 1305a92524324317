namespace Gyrodial.Toolkit;

/// <summary>The pointer moved past the drag threshold with a button held.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

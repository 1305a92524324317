namespace Gyrodial.Toolkit;

/// <summary>A button went down over this element (or one of its children without a handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

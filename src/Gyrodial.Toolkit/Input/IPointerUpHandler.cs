namespace Gyrodial.Toolkit;

/// <summary>The button that went down over this element came up, wherever the pointer is.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

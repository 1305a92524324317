namespace Gyrodial.Toolkit;

/// <summary>A button went down and came up over the same element, without a drag in between taking it over.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

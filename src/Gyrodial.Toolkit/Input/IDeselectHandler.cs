namespace Gyrodial.Toolkit;

/// <summary>This element lost the keyboard focus.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}

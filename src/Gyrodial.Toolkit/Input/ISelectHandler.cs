namespace Gyrodial.Toolkit;

/// <summary>This element became the keyboard focus.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}

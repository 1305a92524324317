namespace Gyrodial.Toolkit;

/// <summary>Enter or Space was pressed while this element had the keyboard focus.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}

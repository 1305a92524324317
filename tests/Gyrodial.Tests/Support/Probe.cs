namespace Gyrodial.Tests.Support;

/// <summary>A UI component that writes down everything the bus hands it.</summary>
public sealed class Probe : BaseUI
{
    public string Tag = "";
    public List<string>? Journal;
    public readonly List<UIEvent> Events = new();
    public Action<UIEvent>? OnEventHook;

    public override void OnEvent(UIEvent evt)
    {
        Events.Add(evt);
        Journal?.Add(Tag + ":" + evt.name);
        OnEventHook?.Invoke(evt);
    }
}

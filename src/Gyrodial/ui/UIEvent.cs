namespace GyrodialApp;

/// <summary>A named UI event: who raised it, its name and its payload.</summary>
public sealed class UIEvent
{
    public readonly SceneObject? owner;
    public readonly string name;
    public readonly object? value;

    public UIEvent(SceneObject? owner, string name, object? value)
    {
        this.owner = owner;
        this.name = name;
        this.value = value;
    }

    public override string ToString() => "UIEvent " + name;
}

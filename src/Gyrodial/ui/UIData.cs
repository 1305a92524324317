namespace GyrodialApp;

/// <summary>A change of a persisted value, with boxed copies of the old and the new value.</summary>
public sealed class UIData
{
    public readonly string name;
    public readonly object? val_old;
    public readonly object? val_new;

    public UIData(string name, object? val_old, object? val_new)
    {
        this.name = name;
        this.val_old = val_old;
        this.val_new = val_new;
    }

    public override string ToString() => "UIData " + name;
}

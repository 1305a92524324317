namespace GyrodialApp;

/// <summary>One mountain: its word (shown after 向 / 坐) and its direction text.</summary>
public sealed class CompassMoutain
{
    public string? moutain;
    public string? direction;
}

namespace GyrodialApp;

/// <summary>One item of an evenly spaced ring.</summary>
public sealed class CompassCircleItem
{
    public string text = "";
    public bool focus;
    public float xscale;
}

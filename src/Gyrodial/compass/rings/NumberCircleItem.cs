namespace GyrodialApp;

/// <summary>One degree number of a number ring.</summary>
public sealed class NumberCircleItem
{
    public string text = "";
    public bool focus;
    public float angle;
}

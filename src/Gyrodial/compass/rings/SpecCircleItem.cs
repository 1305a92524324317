namespace GyrodialApp;

/// <summary>One item of a ring whose items carry their own angles.</summary>
public sealed class SpecCircleItem
{
    public string text = "";
    public bool focus;
    public float angle;
    public float xscale;
}

namespace GyrodialApp;

/// <summary>One compass style as the settings resource lists it.</summary>
public sealed class CompassConfig
{
    public int wh;
    public string caption = "";
    public string desc = "";
    public string res = "";
    public Sprite? thumb;
    public CompassStyle style;
    public ResType type;
}

namespace GyrodialApp;

/// <summary>One compass style as the settings resource lists it.</summary>
public sealed class CompassConfig
{
    public int wh;
    public string caption = "";
    public string desc = "";
    public string res = "";
    /// <summary>The resource path of <see cref="thumb"/> ("Items/Thumbs/Simple"), empty for none.</summary>
    public string thumbPath = "";
    Sprite? thumbSprite;
    bool thumbLoaded;

    /// <summary>The style's picture in the style list, decoded when first asked for: no start-up pays for it.</summary>
    public Sprite? thumb
    {
        get
        {
            if (!thumbLoaded)
            {
                thumbLoaded = true;
                thumbSprite = thumbPath.Length > 0 ? Resources.Load<Sprite>(thumbPath) : null;
            }
            return thumbSprite;
        }
        set
        {
            thumbSprite = value;
            thumbLoaded = true;
        }
    }
    public CompassStyle style;
    public ResType type;
}

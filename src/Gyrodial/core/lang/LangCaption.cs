namespace GyrodialApp;

/// <summary>
/// Translates a layout caption when its panel comes alive, before the caller configures the
/// panel, so titles set by callers are never overwritten.
/// </summary>
public sealed class LangCaption : Component
{
    protected override void Awake()
    {
        var label = GetComponent<Text>();
        if (label != null && label.Value.Length > 0) label.Value = Global.Lang(label.Value);
    }
}

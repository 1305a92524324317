namespace GyrodialApp;

/// <summary>Keeps its element only while a host condition holds (the WeChat app installed, for its share buttons).</summary>
public class ConditionUI : Component
{
    public enum Style
    {
        None = 0,
        WxShare = 1,
    }

    public Style style;

    protected override void Start()
    {
        if (style == Style.WxShare && PlatformUtils.CommC2PInt("is_wx_install", 1, "") != 1)
            SceneObject.SetActive(false);
    }
}

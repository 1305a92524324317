/*
 * Copies the section's known keys into mapValues and passes non-empty advertising values on to the
 * platform, both when LoadConfig replays the cached copy and when SetConfig takes a reply.
 */
namespace GyrodialApp;

/// <summary>The "config" section: versions, the feedback address and the advertising set-up handed to the host.</summary>
public class GConfigConfig : GConfig
{
    public GConfigConfig() => configName = "config";

    public override void ApplyConfig(JsonValue json)
    {
        SetConfigItem(json, "ver", "");
        SetConfigItem(json, "fb", "");
        // A missing key falls back to "union", which replaces any earlier stored type and is still
        // sent.
        string adType = SetConfigItem(json, "ad_android", "union");
        if (adType.Length > 0)
            PlatformUtils.CommC2PInt("set_ad_type", 0, adType);
        string adParam = SetConfigItem(json, "ad_param", "");
        if (adParam.Length > 0)
            PlatformUtils.CommC2PInt("set_ad_param", 0, adParam);
        string ads = SetConfigItem(json, "ads", "");
        if (ads.Length > 0)
            PlatformUtils.CommC2PInt("set_config", 0, JsonValue.NewObject().Set("key", "ads").Set("val", ads).ToString());
        SetConfigItem(json, "more_app", "");
    }
}

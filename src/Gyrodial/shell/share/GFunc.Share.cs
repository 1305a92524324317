/*
 * Hands the application's page to the host for sharing: ShareApp ties four panel items to
 * ShareAppWX or ShareAppQQ, and both send the JSON that AppLink builds.
 */
namespace GyrodialApp;

public static partial class GFunc
{
    public const string SHARE_APP_PANEL = "ShareAppPanel";

    /// <summary>The four ways to hand the application's page on: WeChat chat or moments, QQ or QZone.</summary>
    public static void ShareApp()
    {
        var panel = UIManager.ShowPanel<SelectFuncPanel>(SHARE_APP_PANEL);
        if (panel == null) return;
        // The item numbers have to match the order of the choices in the panel.
        panel.SetItem(0, () => ShareAppWX("WXSceneSession"));
        panel.SetItem(1, () => ShareAppWX("WXSceneTimeline"));
        panel.SetItem(2, () => ShareAppQQ("QQ"));
        panel.SetItem(3, () => ShareAppQQ("QZone"));
    }

    public static void ShareAppWX(string scene) => PlatformUtils.CommC2PInt("wx_share_url", 0, AppLink(scene));

    public static void ShareAppQQ(string scene) => PlatformUtils.CommC2PInt("qq_share_url", 0, AppLink(scene));

    /// <summary>
    /// "scene" tells the host which target is meant; title and description pass through Global.Lang
    /// first.
    /// </summary>
    static string AppLink(string scene) => JsonValue.NewObject()
        .Set("scene", scene)
        .Set("title", Global.Lang(GApp.APP_NAME))
        .Set("desc", Global.Lang(GApp.APP_DESC))
        .Set("url", GApp.URL_ROOT)
        .ToString();
}

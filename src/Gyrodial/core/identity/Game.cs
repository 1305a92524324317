namespace GyrodialApp;

/// <summary>
/// The start-up component: gives the identity constants this product's values when it
/// starts. It must exist before anything reads <see cref="instance"/>.
/// </summary>
public class Game : Component
{
    /// <summary>Set by the launch screen the first time it refreshes the signed-in user in a run.</summary>
    public static bool once;

    static Game? _instance;
    static GameSetting? _setting;

    public static Game? instance => _instance;

    /// <summary>The packaged settings resource, loaded on first use; none while it is missing.</summary>
    public static GameSetting? Setting => _setting ??= GameSetting.LoadResource();

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        UpdateAppInfo();
        Global.AddMember<Compass>();
    }

    public static void UpdateAppInfo()
    {
        GApp.APP_ID = GApp.PRODUCT_APP_ID;
        GApp.VER_CODE = GApp.PRODUCT_VER_CODE;
        GApp.APP_NAME = GApp.PRODUCT_APP_NAME;
        GApp.VER_STRING = GApp.PRODUCT_VER_STRING;
        GApp.PROJECT = GApp.PRODUCT_PROJECT;
        GApp.APP_DESC = GApp.PRODUCT_APP_DESC;
        GApp.URL_ROOT = GApp.SERVER_ROOT + "gyrodial/";
        Network.ServerAddress = GApp.SERVER_ROOT; // a server on this machine needs no network

        IGraphicsDevice device = Graphics.Device;
        GApp.BANNER_PARAMS = JsonValue.NewObject()
            .Set("sw", device.ScreenWidth)
            .Set("sh", device.ScreenHeight)
            .Set("bm", 0)
            .ToString();
    }
}

namespace GyrodialApp;

/// <summary>
/// The first screen: consent on the first start, before anything is sent; then fresh configuration
/// and the agreement and policy versions from the server, at least a second on screen, the host's
/// advertising set-up, and on to the launch scene (through the consent panel again when the server's
/// texts changed since they were accepted).
/// </summary>
public class SplashScreen : BaseScreen
{
    public const string SCENE_NAME = "SplashScene";
    public const string LAUNCH_SCENE = "LaunchScene";

    public float deltaTime;
    public bool isConfig;
    public bool isGoing;

    /// <summary>Waiting for the first consent; nothing is requested meanwhile.</summary>
    bool isConsenting;
    bool isChecking;

    protected override void Start()
    {
        base.Start();
        var option = Global.GetMember<Option>();
        if (option != null && !option.AgreePrivacy.Get())
        {
            isConsenting = true;
            ShowConsent(() =>
            {
                isConsenting = false;
                ConfigStep();
            });
            return;
        }
        ConfigStep();
    }

    protected override void Update()
    {
        deltaTime += Time.DeltaTime;
        if (isChecking && !(ResSystemOf()?.IsChecking ?? false))
            isChecking = false;
        if (deltaTime > 1.0f && isConfig && !isChecking && !isConsenting)
            NextScene();
    }

    void ConfigStep()
    {
        if (Network.IsReachable)
            RequestConfig();
        else
            isConfig = true;
    }

    public void RequestConfig()
    {
        var json = JsonValue.NewObject()
            .Set("guid", Global.GetMember<Option>()?.Guid.Get().str ?? "")
            .Set("plat", GApp.PLATFORM)
            .Set("ver_config", GConfig.Get("config", "ver", "0"))
            .Set("ver_notice", GConfig.Get("notice", "ver", "0"))
            .Set("ver_union", GConfig.Get("union", "ver", "0"));
        HttpPost(ApiIndex.CONFIG, json);
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api != ApiIndex.CONFIG) return;
        Global.GetMember<GConfigManager>()?.SetConfig(json);
        ConfigDone();
    }

    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        if (api != ApiIndex.CONFIG) return;
        ConfigDone();
    }

    /// <summary>With the configuration in, the versions of the texts under consent are asked for.</summary>
    void ConfigDone()
    {
        if (isConfig) return;
        isConfig = true;
        var res = ResSystemOf();
        if (res == null || !Network.IsReachable) return;
        res.Check(ConsentTimes.NAMES);
        isChecking = res.IsChecking;
    }

    static ResSystem? ResSystemOf()
    {
        var system = UISystem.mInstance;
        return system == null || system.IsDestroyed ? null : system.GetComponent<ResSystem>();
    }

    public override void OnEvent(UIEvent evt)
    {
        base.OnEvent(evt);
        if (evt.name == UIEventName.ON_SCHEME_INFO)
            UniversalScreen.SCHEME_INFO = evt.value as string ?? "";
    }

    public void NextScene()
    {
        if (isGoing) return;
        isGoing = true;
        if (ConsentTimes.Changed())
            ShowAgreementAndPrivacy();
        else
            GoLaunchScene();
    }

    /// <summary>The consent panel; accepting goes on into the launch scene.</summary>
    public static void ShowAgreementAndPrivacy() => ShowConsent(GoLaunchScene);

    static void ShowConsent(Action then) => UIManager.ShowPanel<PrivacyPanelEx>()?.SetConfirm(then);

    public static void GoLaunchScene()
    {
        string ads = GConfig.Get("config", "ads", "");
        if (ads.Length > 0 && !ads.Contains("|M|", StringComparison.Ordinal))
            PlatformUtils.CommC2PInt("init_ads", 0, "");
        PlatformUtils.CommC2PInt("create_banner", 0, GApp.BANNER_PARAMS);
        UIManager.LoadScene(LAUNCH_SCENE);
    }
}

namespace GyrodialApp;

/// <summary>
/// The process-wide bus: knows the current scene and hands it events and data changes.
/// Lives on the persistent "GameSystem" object, created on first use.
/// </summary>
public class UISystem : Component
{
    public const string TEMPLATE = "GameSystem";

    public static UISystem? mInstance;

    public UIScene? _Scene;

    public static UISystem instance
    {
        get
        {
            if (mInstance == null || mInstance.IsDestroyed)
                mInstance = CreateSystem();
            return mInstance;
        }
    }

    /// <summary>Registers the members, sets the frame rate and creates the persistent system object.</summary>
    public static UISystem CreateSystem()
    {
        Global.AddMember<Option>();
        Global.AddMember<GConfigManager>();
        Global.AddMember<Feedback>();
        Global.AddMember<LangManager>();
        Global.AddMember<FileManager>();
        Application.TargetFrameRate = 60;

        if (!Templates.Exists(TEMPLATE))
            Templates.Register(TEMPLATE, BuildTemplate);
        SceneObject original = Templates.Load(TEMPLATE)!;
        SceneObject obj = SceneObject.Instantiate(original);
        obj.Name = TEMPLATE;
        UISystem system = obj.GetComponent<UISystem>()
            ?? throw new InvalidOperationException("the GameSystem template lacks its UISystem");
        mInstance = system;
        return system;
    }

    static SceneObject BuildTemplate()
    {
        var obj = new SceneObject(TEMPLATE);
        obj.AddComponent<UISystem>();
        obj.AddComponent<GameSystem>();
        obj.AddComponent<ResSystem>();
        return obj;
    }

    protected override void Awake()
    {
        // The template's original is never in a scene, so only live copies get here.
        mInstance = this;
    }

    public UIScene? GetScene() => _Scene;

    /// <summary>The current scene's screen, or none.</summary>
    public BaseScreen? GetScreen() => (_Scene as BaseScene)?.GetScreen();

    public void SetScene(UIScene? scene) => _Scene = scene;

    /// <summary>The UI surface that carries the current scene.</summary>
    public Canvas? GetCanvas() => _Scene == null || _Scene.IsDestroyed ? null : _Scene.GetComponentInParent<Canvas>();

    public CanvasScaler? GetCanvasScaler() => GetCanvas()?.GetComponent<CanvasScaler>();

    /// <summary>The camera that draws the current scene's UI surface.</summary>
    public UICamera? GetCamera() => GetCanvas()?.WorldCamera;

    public void PushEvent(SceneObject? owner, string name, object? value) => _Scene?.PushEvent(owner, name, value);

    public void PushData(string name, object? val_old, object? val_new) => _Scene?.PushData(name, val_old, val_new);

    /// <summary>
    /// Posts <paramref name="json"/>, completed with the common fields, in the signed envelope to
    /// the api; the sender hears back on the UI thread. False when there is no network (the
    /// callbacks have then already run).
    /// </summary>
    public static bool HttpPost(BaseUI? sender, string api, JsonValue json, object? flag) => HttpCalls.Post(sender, api, json, flag);

    /// <summary>GETs <paramref name="url"/>, from the file cache when <paramref name="cache"/> allows; false when there is no network.</summary>
    public static bool HttpDownload(BaseUI? sender, string url, bool cache, object? flag) => HttpCalls.Download(sender, url, cache, flag);

    /// <summary>Whether the request ended with a connection failure (time-out and oversize included) or an HTTP error status.</summary>
    public static bool IsWebRequestError(object? request) => HttpCalls.IsWebRequestError(request as WebRequest);

    /// <summary>Makes the component's rectangle fill its parent exactly.</summary>
    public static void FixSafeScreen(Component ui)
    {
        RectTransform? rect = ui.RectTransform;
        if (rect == null)
            return;
        rect.AnchoredPosition3D = Vector3.Zero;
        rect.LocalScale = Vector3.One;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>Forgets the system and the current scene, as at process start.</summary>
    internal static void Reset() => mInstance = null;
}

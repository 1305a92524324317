namespace GyrodialApp;

/// <summary>
/// Pictures as backgrounds: a PNG or JPEG dropped onto the window (or named at start-up) becomes a
/// camera device named after its file and is shown at once, fitted like a camera image. A still
/// picture does not turn with the device, so the face goes to manual mode to be aligned by hand.
/// </summary>
public class PictureBackground : Component
{
    /// <summary>A picture device to show when the first compass screen opens (the desktop's --background).</summary>
    public static string? StartupDevice;

    public WebCamUI? webCam;

    static readonly string[] Suffixes = [".png", ".jpg", ".jpeg"];

    Engine? world;

    protected override void OnEnable()
    {
        world = Engine.Current;
        Input.FilesDropped += OnFilesDropped;
    }

    protected override void OnDisable() => Input.FilesDropped -= OnFilesDropped;

    protected override void Start()
    {
        var name = StartupDevice;
        if (name == null) return;
        StartupDevice = null;
        if (WebCamTexture.Devices.Any(d => d.Name == name)) Use(name);
    }

    public void OnFilesDropped(IReadOnlyList<string> files)
    {
        // The event is process-wide: a screen left behind in a replaced world lets go here.
        if (world != Engine.Current || !IsActiveAndEnabled)
        {
            Input.FilesDropped -= OnFilesDropped;
            return;
        }
        string? shown = null;
        foreach (var path in files)
        {
            string file = Path.GetFileName(path);
            if (!Suffixes.Contains(Path.GetExtension(path).ToLowerInvariant()))
            {
                UIManager.ShowFloat(GDebug.Format("只能用PNG或JPEG图片作背景：{0}", file), "FloatTips");
                continue;
            }
            var name = WebCamTexture.AddPictureSource(path, out var error);
            if (name == null)
            {
                Log.Warning(error);
                UIManager.ShowFloat(GDebug.Format("无法打开图片：{0}", file), "FloatTips");
                continue;
            }
            shown = name;
        }
        if (shown != null) Use(shown);
    }

    /// <summary>Shows the picture device now, with a tip naming it.</summary>
    public void Use(string deviceName)
    {
        if (webCam == null) return;
        webCam.StartDevice(deviceName);
        if (!webCam.IsPlaying()) return;
        var compass = Global.GetMember<Compass>();
        bool toManual = compass != null && compass.OptAuto.Get();
        if (toManual) compass!.OptAuto.Write(false, true);
        UIManager.ShowFloat(GDebug.Format(toManual ? "背景：{0}（已切换为手动转盘）" : "背景：{0}", deviceName), "FloatTips");
    }
}

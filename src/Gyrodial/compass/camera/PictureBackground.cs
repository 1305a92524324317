namespace GyrodialApp;

/// <summary>
/// Pictures as backgrounds: a PNG or JPEG dropped onto the window (or named at start-up) becomes a
/// camera device named after its file and is shown, fitted like a camera image. A still picture
/// does not turn with the device, so the face goes to manual mode to be aligned by hand.
/// </summary>
/// <remarks>
/// A dropped file is never touched on the UI thread: a named pipe would block it for good and a
/// large picture stalls it for seconds. It is read and decoded on the thread pool while a tip
/// says so; the result comes back through <see cref="MainThread"/>.
/// </remarks>
public class PictureBackground : Component
{
    /// <summary>A picture device to show when the first compass screen opens (the desktop's --background).</summary>
    public static string? StartupDevice;

    /// <summary>The file the start-up picture came from, for what is saved beside the plan.</summary>
    public static string? StartupPath;

    public const string WrongTypeTip = "只能用PNG或JPEG图片作背景：{0}";
    public const string LoadingTip = "正在打开图片：{0}";

    public WebCamUI? webCam;

    /// <summary>The picture shown last (its device name) and the file it came from; none before the first.</summary>
    public string? PlanName { get; private set; }
    public string? PlanPath { get; private set; }

    /// <summary>Whether the background now shows the picture this component opened (not a camera).</summary>
    public bool ShowsPlan => PlanName != null && webCam?.camTexture is { IsPlaying: true } t && t.DeviceName == PlanName;

    static readonly string[] Suffixes = [".png", ".jpg", ".jpeg"];

    Engine? world;
    int loadsStarted, loadsFinished;

    /// <summary>Whether dropped pictures are still being read.</summary>
    public bool IsLoading => loadsFinished != loadsStarted;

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
        if (WebCamTexture.Devices.Any(d => d.Name == name)) Use(name, StartupPath);
    }

    public void OnFilesDropped(IReadOnlyList<string> files)
    {
        // The event is process-wide: a screen left behind in a replaced world lets go here.
        if (world != Engine.Current || !IsActiveAndEnabled)
        {
            Input.FilesDropped -= OnFilesDropped;
            return;
        }
        var pictures = new List<string>();
        foreach (var path in files)
        {
            if (Suffixes.Contains(Path.GetExtension(path).ToLowerInvariant())) pictures.Add(path);
            else Tip(WrongTypeTip, Path.GetFileName(path));
        }
        if (pictures.Count == 0) return;
        Tip(LoadingTip, string.Join("、", pictures.Select(Path.GetFileName)));
        int ticket = ++loadsStarted;
        var loadWorld = world;
        _ = Task.Run(() =>
        {
            List<Loaded> loaded;
            try
            {
                loaded = pictures.Select(Load).ToList();
            }
            catch (Exception e)
            {
                // Out of memory or the like: still answer, so the drop does not stay pending.
                loaded = pictures.Select(p => new Loaded(p, null, PictureFault.Unreadable, $"picture '{p}' cannot be used: {e.Message}")).ToList();
            }
            MainThread.Post(() => Apply(ticket, loadWorld, loaded));
        });
    }

    static Loaded Load(string path)
    {
        var source = PictureCameraSource.Load(path, out var fault, out var error);
        return new Loaded(path, source, fault, error);
    }

    void Apply(int ticket, Engine? loadWorld, List<Loaded> loaded)
    {
        loadsFinished = Math.Max(loadsFinished, ticket);
        // The screen closed meanwhile: the user no longer looks at what was dropped on it.
        if (loadWorld != Engine.Current || IsDestroyed || !IsActiveAndEnabled) return;
        string? shown = null, shownPath = null;
        foreach (var (path, source, fault, error) in loaded)
        {
            if (source == null)
            {
                Log.Warning(error);
                Tip(FaultTip(fault), Path.GetFileName(path));
                continue;
            }
            WebCamTexture.AddSource(source);
            shown = source.Name;
            shownPath = path;
        }
        // Of several drops in flight, the latest one is shown.
        if (shown != null && ticket == loadsStarted) Use(shown, shownPath);
    }

    /// <summary>The tip that tells the user why a picture cannot be used.</summary>
    public static string FaultTip(PictureFault fault) => fault switch
    {
        PictureFault.NotFound => "找不到图片：{0}",
        PictureFault.NotARegularFile => "不是普通文件，不能作背景：{0}",
        PictureFault.Unreadable => "无法读取图片（没有权限或读取出错）：{0}",
        PictureFault.FileTooLarge => "图片文件太大（最大64 MB）：{0}",
        PictureFault.TooManyPixels => "图片尺寸太大（每边最多8192像素，总共最多4000万像素）：{0}",
        PictureFault.Truncated => "图片文件不完整：{0}",
        PictureFault.Damaged => "图片已损坏：{0}",
        _ => "无法打开图片：{0}",
    };

    static void Tip(string format, string file) => UIManager.ShowFloat(GDebug.Format(Global.Lang(format), file), "FloatTips");

    /// <summary>Shows the picture device now, with a tip naming it.</summary>
    public void Use(string deviceName, string? path = null)
    {
        if (webCam == null) return;
        webCam.StartDevice(deviceName);
        if (!webCam.IsPlaying()) return;
        PlanName = deviceName;
        PlanPath = path;
        webCam.PictureTurn = 0;
        var compass = Global.GetMember<Compass>();
        bool toManual = compass != null && compass.OptAuto.Get();
        if (toManual) compass!.OptAuto.Write(false, true);
        Tip(toManual ? "背景：{0}（已切换为手动转盘）" : "背景：{0}", deviceName);
    }

    readonly record struct Loaded(string Path, PictureCameraSource? Source, PictureFault Fault, string Error);
}

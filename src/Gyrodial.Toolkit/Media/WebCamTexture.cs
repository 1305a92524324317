namespace Gyrodial.Toolkit;

/// <summary>
/// A camera's moving picture. Each new frame is copied into <see cref="Texture"/> on the UI thread
/// at the start of a frame, before Update, so <see cref="DidUpdateThisFrame"/> holds for that frame.
/// Cameras are real devices, still pictures added with <see cref="AddPictureSource(string)"/> and
/// generated patterns added with <see cref="AddTestPattern"/>.
/// </summary>
public sealed class WebCamTexture
{
    /// <summary>What <see cref="Width"/> and <see cref="Height"/> read before the first frame.</summary>
    public const int SizeBeforeFirstFrame = 16;

    static readonly object registry = new();
    static readonly List<ICameraSource> added = new();
    static List<FlashCapCameraSource>? real;
    static readonly List<WebCamTexture> playing = new();
    static Engine? hookedEngine;

    ICameraSource? source;
    long lastFrame, lastShown;
    Engine? world;

    public WebCamTexture() : this("", 0, 0, 30) { }

    /// <summary>Opens the named camera (the first one when empty) asking for the given size and rate.</summary>
    public WebCamTexture(string deviceName, int requestedWidth = 640, int requestedHeight = 480, int requestedFps = 30)
    {
        DeviceName = deviceName ?? "";
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        RequestedFps = requestedFps;
        Texture = new Texture2D(SizeBeforeFirstFrame, SizeBeforeFirstFrame) { Name = "WebCamTexture", Mipmaps = false };
        ShownTexture = new Texture2D(SizeBeforeFirstFrame, SizeBeforeFirstFrame) { Name = "WebCamTexture shown", Mipmaps = false };
    }

    /// <summary>Whether real devices are listed (tests turn this off so a machine's cameras do not leak in).</summary>
    public static bool UseRealCameras { get; set; } = true;

    /// <summary>The cameras that can be opened now: added sources first, then real devices. Never throws.</summary>
    public static WebCamDevice[] Devices
    {
        get
        {
            lock (registry)
            {
                var list = added.Select(s => new WebCamDevice(s.Name, s.IsFrontFacing)).ToList();
                if (UseRealCameras)
                {
                    RefreshReal();
                    list.AddRange(real!.Select(s => new WebCamDevice(s.Name, s.IsFrontFacing)));
                }
                return list.ToArray();
            }
        }
    }

    // Keeps a running real camera's source object when the list is read again.
    static void RefreshReal()
    {
        var fresh = FlashCapCameraSource.Enumerate();
        if (real != null)
        {
            for (int i = 0; i < fresh.Count; i++)
            {
                var old = real.FirstOrDefault(r => r.Name == fresh[i].Name && r.IsRunning);
                if (old != null) fresh[i] = old;
            }
        }
        real = fresh;
    }

    /// <summary>Adds a PNG or JPEG file as a still camera named after the file; its name, or null with a warning.</summary>
    public static string? AddPictureSource(string path)
    {
        var name = AddPictureSource(path, out var error);
        if (name == null) Log.Warning(error);
        return name;
    }

    /// <summary>Adds a PNG or JPEG file as a still camera named after the file; its name, or null and the reason.</summary>
    public static string? AddPictureSource(string path, out string error)
    {
        var source = PictureCameraSource.Load(path, out error);
        if (source == null) return null;
        AddSource(source);
        return source.Name;
    }

    /// <summary>Adds a generated pattern camera (see <see cref="TestPatternCameraSource"/>).</summary>
    public static TestPatternCameraSource AddTestPattern(string name, int width, int height, int fps = 30,
        int rotationAngle = 0, bool verticallyMirrored = false, bool manualFrames = false)
    {
        var source = new TestPatternCameraSource(name, width, height, fps, rotationAngle, verticallyMirrored, manualFrames);
        AddSource(source);
        return source;
    }

    /// <summary>Adds any source; one of the same name is replaced (and stopped).</summary>
    public static void AddSource(ICameraSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (registry)
        {
            foreach (var old in added.Where(s => s.Name == source.Name).ToArray())
            {
                old.Stop();
                added.Remove(old);
            }
            added.Add(source);
        }
    }

    public static bool RemoveSource(string name)
    {
        lock (registry)
        {
            var found = added.Where(s => s.Name == name).ToArray();
            foreach (var s in found)
            {
                s.Stop();
                added.Remove(s);
            }
            return found.Length > 0;
        }
    }

    /// <summary>Removes every added source.</summary>
    public static void ClearAddedSources()
    {
        lock (registry)
        {
            foreach (var s in added) s.Stop();
            added.Clear();
        }
    }

    static ICameraSource? Find(string name)
    {
        lock (registry)
        {
            IEnumerable<ICameraSource> all = added;
            if (UseRealCameras)
            {
                if (real == null || (name.Length > 0 && !real.Any(r => r.Name == name))) RefreshReal();
                all = all.Concat(real!);
            }
            return name.Length == 0 ? all.FirstOrDefault() : all.FirstOrDefault(s => s.Name == name);
        }
    }

    public string DeviceName { get; private set; }
    public int RequestedWidth { get; set; }
    public int RequestedHeight { get; set; }
    public int RequestedFps { get; set; }

    /// <summary>The picture, updated on the UI thread; 16 × 16 until the first frame.</summary>
    public Texture2D Texture { get; }

    /// <summary>
    /// The picture at the size given to <see cref="ShowAt"/>, made where the frame arrives, for a camera
    /// whose frames are opaque and shown smaller than they are; check its size before showing it.
    /// </summary>
    public Texture2D ShownTexture { get; }

    /// <summary>Tells the camera the size its picture is shown at on screen, in pixels (0 × 0: not known).</summary>
    public void ShowAt(int width, int height)
    {
        if (shownAt == (width, height)) return;
        shownAt = (width, height);
        source?.ShowAt(width, height);
    }

    (int, int) shownAt;

    public bool IsPlaying { get; private set; }

    /// <summary>True in a frame whose start brought a new camera picture.</summary>
    public bool DidUpdateThisFrame { get; private set; }

    /// <summary>True while <see cref="ShownTexture"/> holds the same frame as <see cref="Texture"/>.</summary>
    public bool ShownIsCurrent { get; private set; }

    /// <summary>Delivered picture size; 16 until the first frame.</summary>
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>Clockwise turn in degrees (0, 90, 180 or 270) that shows the picture upright.</summary>
    public int VideoRotationAngle => source?.RotationAngle ?? 0;
    public bool VideoVerticallyMirrored => source?.VerticallyMirrored ?? false;

    public bool IsFrontFacing => source?.IsFrontFacing ?? false;

    /// <summary>Starts the camera; an unknown name or a failing device leaves a warning, never an exception.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        source ??= Find(DeviceName);
        if (source == null)
        {
            Log.Warning(DeviceName.Length == 0 ? "no camera to play" : $"no camera named '{DeviceName}'");
            return;
        }
        if (DeviceName.Length == 0) DeviceName = source.Name;
        int w = RequestedWidth > 0 ? RequestedWidth : 640, h = RequestedHeight > 0 ? RequestedHeight : 480;
        // One size per camera: the last picture to say where it is shown sets it.
        if (shownAt != (0, 0)) source.ShowAt(shownAt.Item1, shownAt.Item2);
        source.Start(w, h, RequestedFps > 0 ? RequestedFps : 30);
        IsPlaying = true;
        world = Engine.Current;
        lock (playing)
        {
            if (!playing.Contains(this)) playing.Add(this);
        }
        EnsureHook();
    }

    /// <summary>Stops the camera; the texture keeps the last picture.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        DidUpdateThisFrame = false;
        lock (playing) playing.Remove(this);
        source?.Stop();
    }

    static void EnsureHook()
    {
        var engine = Engine.Current;
        if (hookedEngine == engine) return;
        hookedEngine = engine;
        engine.AddHook(FramePhase.Input, UploadAll);
    }

    static void UploadAll()
    {
        WebCamTexture[] now;
        lock (playing)
        {
            // Textures of a replaced world are left with it.
            playing.RemoveAll(t => t.world != Engine.Current);
            now = playing.ToArray();
        }
        foreach (var t in now) t.Upload();
    }

    void Upload()
    {
        DidUpdateThisFrame = false;
        if (source == null) return;
        long n = source.CopyLatestFrame(lastFrame, Texture);
        if (n == 0) return;
        lastFrame = n;
        DidUpdateThisFrame = true;
        // The copy for the screen, when this frame has one; an older one is not shown with a newer frame.
        long shown = source.CopyLatestShown(lastShown, ShownTexture);
        if (shown != 0) lastShown = shown;
        ShownIsCurrent = lastShown == n;
    }
}

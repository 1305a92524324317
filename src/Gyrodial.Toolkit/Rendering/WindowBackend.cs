using System.Numerics;
using Raylib_cs;

namespace Gyrodial.Toolkit;

/// <summary>A real window through raylib: draws, reads mouse, keyboard, typed text and dropped files.</summary>
public sealed class WindowBackend : IBackend
{
    static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    readonly RaylibDevice device;
    readonly HashSet<int> queued = new();
    readonly FramePacer pacer = new();
    // Key presses and typed characters taken from raylib's queues while waiting for a frame.
    readonly List<int> waitingKeys = new(32), waitingChars = new(32);
    readonly System.Text.StringBuilder typed = new();
    readonly Func<bool> inputArrived;
    readonly Action pollInput;
    long lastFrameStart;
    bool open;

    /// <summary>
    /// Opens the window. <paramref name="samples"/> is the multisampling (0, 2 or 4 samples a pixel);
    /// null picks 4 on a GPU and 0 on a software rasteriser, where every sample costs the processor.
    /// </summary>
    public WindowBackend(int width, int height, string title, bool resizable = true, int? samples = null)
    {
        if (samples is int asked && asked is not (0 or 2 or 4))
            throw new ArgumentOutOfRangeException(nameof(samples), "multisampling is 0, 2 or 4 samples a pixel");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window itself is never multisampled: the renderer is known only once it is open, and
        // the device draws into a multisampled buffer of its own when samples are wanted.
        var flags = (ConfigFlags)0;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is a display available? under a server, run with xvfb-run)");
        open = true;
        // Escape is the application's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame rate is kept by the pacer, which a report or input can wake; raylib does not wait.
        Raylib.SetTargetFPS(0);
        pacer.SetRate(60);
        inputArrived = InputArrived;
        pollInput = Raylib.PollInputEvents;
        device = new RaylibDevice(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Renderer = GlDirect.Renderer();
        device.SetSamples(samples ?? DefaultSamples(Renderer));
    }

    /// <summary>4 samples a pixel on a GPU, none on a CPU rasteriser.</summary>
    public static int DefaultSamples(string renderer) => GlDirect.IsSoftware(renderer) ? 0 : 4;

    /// <summary>The GL renderer's name, as the driver gives it.</summary>
    public string Renderer { get; }

    /// <summary>
    /// Samples a pixel of the window and the 3D targets (0 when off or not available). Set to 0, 2 or 4;
    /// the driver may allow fewer.
    /// </summary>
    public int Samples
    {
        get => device.Samples;
        set
        {
            if (value is not (0 or 2 or 4)) throw new ArgumentOutOfRangeException(nameof(value), "multisampling is 0, 2 or 4 samples a pixel");
            device.SetSamples(value);
        }
    }

    /// <summary>Quads drawn into the window so far in the frame being drawn (0: nothing to see yet).</summary>
    public int FrameQuads => device.FrameQuads;

    /// <summary>Window clears so far; a frame clears the window once.</summary>
    public long WindowClears => device.WindowClears;

    public IGraphicsDevice Device => device;

    /// <summary>The colour behind everything.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public bool ShouldClose => open && Raylib.WindowShouldClose();

    public event Action<int, int>? Resized;

    public void WaitForNextFrame() => pacer.Wait(inputArrived, pollInput);

    public void Wake() => pacer.Wake();

    public float NextDeltaTime()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = lastFrameStart == 0 ? 0f : (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameStart, now).TotalSeconds;
        lastFrameStart = now;
        return Math.Clamp(dt, 0f, 0.25f);
    }

    /// <summary>
    /// Whether the last poll brought input. raylib's key and character queues are emptied into ours
    /// here (and read first by <see cref="BeginFrame"/>), since the next poll would drop them.
    /// </summary>
    bool InputArrived()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) waitingKeys.Add(k);
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) waitingChars.Add(ch);
        if (waitingKeys.Count > 0 || waitingChars.Count > 0) return true;
        if (Raylib.WindowShouldClose() || Raylib.IsWindowResized() || Raylib.IsFileDropped()) return true;
        if (Raylib.GetMouseWheelMove() != 0 || Raylib.GetMouseDelta() != Vector2.Zero || Raylib.GetTouchPointCount() > 0) return true;
        for (int b = 0; b < 3; b++)
            if (Raylib.IsMouseButtonPressed((MouseButton)b) || Raylib.IsMouseButtonReleased((MouseButton)b)) return true;
        foreach (var k in keys)
        {
            var rk = (KeyboardKey)(int)k;
            if (Raylib.IsKeyReleased(rk) || Raylib.IsKeyPressedRepeat(rk)) return true;
        }
        return false;
    }

    public void BeginFrame()
    {
        if (Raylib.IsWindowResized() && device.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            Resized?.Invoke(device.ScreenWidth, device.ScreenHeight);
        Input.BeginFrame();
        // The key queue also holds presses released within the same frame, which the state misses.
        queued.Clear();
        foreach (var k in waitingKeys) queued.Add(k);
        waitingKeys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) queued.Add(k);
        foreach (var k in keys)
        {
            var rk = (KeyboardKey)(int)k;
            bool down = Raylib.IsKeyDown(rk), tapped = queued.Contains((int)k) && !down;
            Input.WriteKey(k, down, Raylib.IsKeyPressed(rk) || Raylib.IsKeyPressedRepeat(rk) || tapped, Raylib.IsKeyReleased(rk) || tapped);
        }
        var m = Raylib.GetMousePosition();
        Input.WriteMouse(new Vector2(m.X, device.ScreenHeight - m.Y));
        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            Input.WriteButton(b, Raylib.IsMouseButtonDown(mb), Raylib.IsMouseButtonPressed(mb), Raylib.IsMouseButtonReleased(mb));
        }
        Input.WriteScroll(Raylib.GetMouseWheelMove());
        ReadTouches(m);
        typed.Clear();
        foreach (var ch in waitingChars) AppendChar(ch);
        waitingChars.Clear();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) AppendChar(ch);
        if (typed.Length > 0) Input.WriteText(typed.ToString());
        if (Raylib.IsFileDropped()) Input.WriteDropped(ReadDropped());
    }

    void ReadTouches(Vector2 mouse)
    {
        int n = Math.Clamp(Raylib.GetTouchPointCount(), 0, 10);
        Span<Vector2> points = stackalloc Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var t = Raylib.GetTouchPosition(i);
            points[i] = new Vector2(t.X, device.ScreenHeight - t.Y);
        }
        // Some platforms echo the held left button as touch point 0; that is the mouse, not a finger.
        if (n == 1 && Raylib.IsMouseButtonDown(MouseButton.Left) && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), mouse) < 1f)
            n = 0;
        Input.WriteTouches(points[..n]);
    }

    static unsafe List<string> ReadDropped()
    {
        var list = Raylib.LoadDroppedFiles();
        var files = new List<string>();
        for (int i = 0; i < list.Count; i++)
            files.Add(new string((sbyte*)list.Paths[i]));
        Raylib.UnloadDroppedFiles(list);
        return files;
    }

    public void BeginDraw() => device.BeginFrame(ClearColor);
    public void EndDraw() => device.EndFrame();
    public void RepeatLastFrame() => device.Present();

    public void SetTargetFrameRate(int fps) => pacer.SetRate(fps);

    void AppendChar(int codePoint)
    {
        if (codePoint is < 0 or > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return;
        if (codePoint < 0x10000) typed.Append((char)codePoint);
        else typed.Append(char.ConvertFromUtf32(codePoint));
    }

    public void Shutdown()
    {
        if (!open) return;
        open = false;
        Raylib.CloseWindow();
    }
}

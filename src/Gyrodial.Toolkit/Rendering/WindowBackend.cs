using System.Numerics;
using Raylib_cs;

namespace Gyrodial.Toolkit;

/// <summary>A real window through raylib: draws, reads mouse, keyboard, typed text and dropped files.</summary>
public sealed class WindowBackend : IBackend
{
    static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    readonly RaylibDevice device;
    readonly HashSet<int> queued = new();
    bool open;

    public WindowBackend(int width, int height, string title, bool resizable = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is a display available? under a server, run with xvfb-run)");
        open = true;
        // Escape is the application's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        device = new RaylibDevice(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public IGraphicsDevice Device => device;

    /// <summary>The colour behind everything.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public bool ShouldClose => open && Raylib.WindowShouldClose();

    public event Action<int, int>? Resized;

    public float NextDeltaTime() => Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);

    public void BeginFrame()
    {
        if (Raylib.IsWindowResized() && device.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            Resized?.Invoke(device.ScreenWidth, device.ScreenHeight);
        Input.BeginFrame();
        // The key queue also holds presses released within the same frame, which the state misses.
        queued.Clear();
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
        var sb = new System.Text.StringBuilder();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            sb.Append(char.ConvertFromUtf32(ch));
        if (sb.Length > 0) Input.WriteText(sb.ToString());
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

    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(fps <= 0 ? 0 : fps);

    public void Shutdown()
    {
        if (!open) return;
        open = false;
        Raylib.CloseWindow();
    }
}

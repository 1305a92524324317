using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// Keyboard and pointer state of the current frame. Screen positions are in window pixels with the
/// origin at the bottom-left and y up. Back ends write it at the start of a frame; tests inject into it.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> down = new(), pressed = new(), released = new();
    static readonly bool[] buttons = new bool[3], buttonsPressed = new bool[3], buttonsReleased = new bool[3];
    static readonly List<Action> injected = new();
    static readonly List<string> dropped = new();
    static string text = "";
    static float scroll;
    static Vector2[] touches = [];

    public static Vector2 MousePosition { get; private set; }

    /// <summary>Wheel steps this frame; positive away from the user.</summary>
    public static float MouseScrollDelta => scroll;

    /// <summary>Characters typed this frame (committed input-method text included).</summary>
    public static string InputString => text;

    /// <summary>Files dropped onto the window this frame.</summary>
    public static IReadOnlyList<string> DroppedFiles => dropped;

    /// <summary>Raised once in a frame in which files were dropped, before Update, with their paths.</summary>
    public static event Action<IReadOnlyList<string>>? FilesDropped;

    internal static void RaiseFilesDropped()
    {
        if (dropped.Count == 0) return;
        var files = dropped.ToArray();
        foreach (var handler in FilesDropped?.GetInvocationList() ?? [])
        {
            try { ((Action<IReadOnlyList<string>>)handler)(files); }
            catch (Exception e) { Log.Error($"dropped-files handler failed: {e}"); }
        }
    }

    /// <summary>Fingers on a touch screen now; zero on a plain desktop (the mouse is not reported here).</summary>
    public static int TouchCount => touches.Length;

    /// <summary>Where finger <paramref name="index"/> is, in window pixels (origin bottom-left, y up); zero when there is no such finger.</summary>
    public static Vector2 GetTouchPosition(int index) => (uint)index < (uint)touches.Length ? touches[index] : Vector2.Zero;

    public static bool GetKey(Key key) => down.Contains(key);
    public static bool GetKeyDown(Key key) => pressed.Contains(key);
    public static bool GetKeyUp(Key key) => released.Contains(key);
    public static bool GetMouseButton(int button) => (uint)button < 3 && buttons[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && buttonsPressed[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && buttonsReleased[button];

    public static bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);
    public static bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);
    public static bool Alt => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    /// <summary>Clears the per-frame edges and applies what was injected since the last frame.</summary>
    internal static void BeginFrame()
    {
        pressed.Clear();
        released.Clear();
        Array.Clear(buttonsPressed);
        Array.Clear(buttonsReleased);
        dropped.Clear();
        text = "";
        scroll = 0;
        foreach (var a in injected) a();
        injected.Clear();
    }

    internal static void Reset()
    {
        down.Clear();
        Array.Clear(buttons);
        injected.Clear();
        BeginFrame();
        MousePosition = Vector2.Zero;
        touches = [];
    }

    // Back-end writers, used within BeginFrame.
    internal static void WriteKey(Key key, bool isDown, bool wentDown, bool wentUp)
    {
        if (isDown) down.Add(key); else down.Remove(key);
        if (wentDown) pressed.Add(key);
        if (wentUp) released.Add(key);
    }

    internal static void WriteMouse(Vector2 position) => MousePosition = position;

    internal static void WriteButton(int b, bool isDown, bool wentDown, bool wentUp)
    {
        buttons[b] = isDown;
        if (wentDown) buttonsPressed[b] = true;
        if (wentUp) buttonsReleased[b] = true;
    }

    internal static void WriteTouches(ReadOnlySpan<Vector2> points)
    {
        if (touches.Length != points.Length) touches = new Vector2[points.Length];
        points.CopyTo(touches);
    }

    internal static void WriteScroll(float s) => scroll += s;
    internal static void WriteText(string s) => text += s;
    internal static void WriteDropped(IEnumerable<string> files) => dropped.AddRange(files);

    // Injection for tests and scripted runs: takes effect at the start of the next frame.
    public static void InjectKey(Key key, bool isDown) =>
        injected.Add(() => WriteKey(key, isDown, isDown && !down.Contains(key), !isDown && down.Contains(key)));

    /// <summary>A press and release within one frame, as a quick tap is seen.</summary>
    public static void InjectKeyTap(Key key) => injected.Add(() =>
    {
        pressed.Add(key);
        released.Add(key);
    });

    public static void InjectMouse(Vector2 position) => injected.Add(() => MousePosition = position);

    public static void InjectButton(int button, bool isDown) =>
        injected.Add(() => WriteButton(button, isDown, isDown && !buttons[button], !isDown && buttons[button]));

    /// <summary>The fingers down from the next frame on, in order; none lifts them all. They stay until the next call.</summary>
    public static void InjectTouches(params Vector2[] points)
    {
        var copy = points.ToArray();
        injected.Add(() => touches = copy);
    }

    public static void InjectScroll(float steps) => injected.Add(() => scroll += steps);
    public static void InjectText(string s) => injected.Add(() => text += s);
    public static void InjectDroppedFiles(params string[] files) => injected.Add(() => dropped.AddRange(files));
}

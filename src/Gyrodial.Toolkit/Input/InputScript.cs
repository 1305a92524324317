using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// Drives the running world as a person would: moves, presses, drags, wheels and types over
/// stepped frames through the input injection. Points are screen pixels, origin bottom-left, y up.
/// </summary>
public static class InputScript
{
    static void Step(int frames = 1) => Engine.Current.Step(frames);

    /// <summary>The screen point at a normalised place of an element (0.5, 0.5: its centre).</summary>
    public static Vector2 PointOf(RectTransform rt, float x = 0.5f, float y = 0.5f)
    {
        var r = rt.Rect;
        return rt.LocalToScreen(new Vector2(r.XMin + r.Width * x, r.YMin + r.Height * y));
    }

    public static void MoveTo(Vector2 point, int frames = 1)
    {
        Input.InjectMouse(point);
        Step(frames);
    }

    public static void Press(Vector2 point, int button = 0)
    {
        Input.InjectMouse(point);
        Input.InjectButton(button, true);
        Step();
    }

    public static void Release(Vector2 point, int button = 0)
    {
        Input.InjectMouse(point);
        Input.InjectButton(button, false);
        Step();
    }

    /// <summary>Moves there, presses and releases on the next frame.</summary>
    public static void Click(Vector2 point, int button = 0)
    {
        MoveTo(point);
        Press(point, button);
        Release(point, button);
    }

    public static void Click(RectTransform rt) => Click(PointOf(rt));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps, one a frame, and releases unless told not to.</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 10, int button = 0, bool release = true)
    {
        MoveTo(from);
        Press(from, button);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Release(to, button);
    }

    /// <summary>Wheel steps over a point (positive away from the user).</summary>
    public static void Scroll(Vector2 point, float steps)
    {
        Input.InjectMouse(point);
        Input.InjectScroll(steps);
        Step();
    }

    /// <summary>Text as an input method commits it: all of it in one frame.</summary>
    public static void Type(string text)
    {
        Input.InjectText(text);
        Step();
    }

    /// <summary>A key tap with modifiers held around it (Shift, Control).</summary>
    public static void Tap(Key key, bool shift = false, bool control = false)
    {
        if (shift) Input.InjectKey(Key.LeftShift, true);
        if (control) Input.InjectKey(Key.LeftControl, true);
        Input.InjectKey(key, true);
        Step();
        Input.InjectKey(key, false);
        if (shift) Input.InjectKey(Key.LeftShift, false);
        if (control) Input.InjectKey(Key.LeftControl, false);
        Step();
    }
}

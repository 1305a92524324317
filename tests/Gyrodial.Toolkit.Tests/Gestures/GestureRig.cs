/*
 * Runs gestures on real engine frames and records what they report, so that tests can compare
 * states, sums and products. The constructor builds the world; a test then adds gestures, which
 * Watch subscribes to, and calls Run, which injects input and steps the engine. The gestures of
 * one rig write to one Reports list in callback order, and the list keeps growing over several Run
 * calls.
 */
using System.Globalization;

namespace Gyrodial.Toolkit.Tests.Gestures;

/// <summary>
/// A headless world with one 200 × 200 element centred on a 640 × 960 screen (it covers x 220–420, y 380–580),
/// and a small script language for input: steps separated by ';'
/// ("down0 x,y", "up1", "move x,y", "mouse x,y", "touch x,y x,y", "touch" (lift), "wheel n", "wait n", "ctrl", "shift").
/// </summary>
internal sealed class GestureRig
{
    public readonly Engine Engine = Engine.CreateHeadless(640, 960);
    public readonly RectTransform Element;
    public readonly List<Report> Reports = new();

    /// <summary>
    /// The gesture passes itself to the callback and its values change later, so each report copies
    /// them at that moment.
    /// </summary>
    public readonly record struct Report(GestureState State, Vector2 Position, Vector2 Delta, Vector2 LocalDelta, float Scale, float Rotation, int Frame);

    public GestureRig()
    {
        // Field initialisers run before this body, so the engine already exists when the canvas is
        // created.
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        Element = RectTransform.Create("element", canvas);
        Element.SizeDelta = new Vector2(200, 200);
        Engine.Step();
    }

    public T Add<T>() where T : Gesture, new()
    {
        var g = Element.SceneObject.AddComponent<T>();
        Watch(g);
        return g;
    }

    public Gesture Add(string kind)
    {
        // A trailing '*' asks for input anywhere on the screen: "pan*" adds a PanGesture with
        // AnywhereOnScreen set.
        bool anywhere = kind.EndsWith('*');
        Gesture g = kind.TrimEnd('*') switch
        {
            "pan" => Element.SceneObject.AddComponent<PanGesture>(),
            "scale" => Element.SceneObject.AddComponent<ScaleGesture>(),
            "rotate" => Element.SceneObject.AddComponent<RotateGesture>(),
            "onetouch" => Element.SceneObject.AddComponent<OneTouchRotateGesture>(),
            "tap" => Element.SceneObject.AddComponent<TapGesture>(),
            _ => throw new ArgumentException(kind),
        };
        g.AnywhereOnScreen = anywhere;
        Watch(g);
        return g;
    }

    /// <summary>
    /// Gestures without a scale or rotation report 1 and 0, which leave ProductScale and
    /// SumRotation unchanged.
    /// </summary>
    void Watch(Gesture g) => g.StateUpdated += x => Reports.Add(new Report(
        x.State, x.ScreenPosition, x.DeltaPosition, x.LocalDeltaPosition,
        (x as ScaleGesture)?.DeltaScale ?? 1f,
        (x as RotateGesture)?.DeltaRotation ?? (x as OneTouchRotateGesture)?.DeltaRotation ?? 0f,
        Time.FrameCount));

    public string States => string.Join(" ", Reports.Select(r => r.State));

    public Vector2 SumDelta => Reports.Aggregate(Vector2.Zero, (s, r) => s + r.Delta);
    public Vector2 SumLocalDelta => Reports.Aggregate(Vector2.Zero, (s, r) => s + r.LocalDelta);
    public float ProductScale => Reports.Aggregate(1f, (p, r) => p * r.Scale);
    public float SumRotation => Reports.Sum(r => r.Rotation);

    public void Run(string script)
    {
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var op = parts[0];
            // Only words with a comma are points, so the count in "wheel 1" is passed over. A bare
            // "touch" gives an empty array, which lifts the fingers.
            var points = parts.Skip(1).Where(p => p.Contains(',')).Select(Point).ToArray();
            switch (op)
            {
                // The keys and "mouse" run no frame themselves; they are injected ahead of the
                // next step that does. No step releases a key, so it stays pressed for the rest of
                // the script.
                case "ctrl": Input.InjectKey(Key.LeftControl, true); break;
                case "shift": Input.InjectKey(Key.LeftShift, true); break;
                case "mouse": Input.InjectMouse(points[0]); break;
                case "move": Input.InjectMouse(points[0]); Engine.Step(); break;
                case "touch": Input.InjectTouches(points); Engine.Step(); break;
                case "wheel": Input.InjectScroll(float.Parse(parts[1], CultureInfo.InvariantCulture)); Engine.Step(); break;
                case "wait": Engine.Step(int.Parse(parts[1], CultureInfo.InvariantCulture)); break;
                // The digit after the name is the button, so "down1" presses button 1. With a
                // point, the pointer moves and the button changes in the same frame; without one,
                // the pointer stays where it was.
                case var d when d.StartsWith("down"):
                    if (points.Length > 0) Input.InjectMouse(points[0]);
                    Input.InjectButton(d[4] - '0', true);
                    Engine.Step();
                    break;
                case var u when u.StartsWith("up"):
                    if (points.Length > 0) Input.InjectMouse(points[0]);
                    Input.InjectButton(u[2] - '0', false);
                    Engine.Step();
                    break;
                default: throw new ArgumentException($"unknown step '{raw}'");
            }
        }
    }

    /// <summary>Moves along a circle about <paramref name="centre"/> from <paramref name="fromDeg"/> to <paramref name="toDeg"/>
    /// in <paramref name="steps"/> steps: the points of each step (a finger, or a pair opposite each other).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 centre, float radius, float fromDeg, float toDeg, int steps)
    {
        // Both ends are included, so steps = 9 yields 10 points.
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            yield return centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    static Vector2 Point(string s)
    {
        // Steps are split at spaces before they reach this method, so a point must be written
        // without one: "320,480".
        var xy = s.Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }
}

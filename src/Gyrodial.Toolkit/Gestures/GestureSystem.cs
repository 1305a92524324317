using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// Runs every live gesture of its world once a frame, in the input slot: after input is read and
/// before Update, so gesture callbacks see the same frame's input and run before the frame's scripts.
/// </summary>
internal sealed class GestureSystem
{
    readonly List<Gesture> live = new();
    // The gestures at the start of the pass, reused: a gesture callback may add or remove gestures.
    readonly List<Gesture> processing = new();
    int previousTouchCount;
    Vector2[] touches = [];
    bool touchStarted;

    /// <summary>This frame's fingers, copied once for all gestures.</summary>
    internal static Vector2[] Touches => Engine.Current.Gestures.touches;

    /// <summary>True on the frame the first finger of a new touch sequence lands.</summary>
    internal static bool TouchStarted => Engine.Current.Gestures.touchStarted;

    internal static void Register(Gesture g) => Engine.Current.Gestures.live.Add(g);

    internal void Run()
    {
        int n = Input.TouchCount;
        if (n == 0) touches = [];
        else
        {
            var t = new Vector2[n];
            for (int i = 0; i < n; i++) t[i] = Input.GetTouchPosition(i);
            touches = t;
        }
        touchStarted = previousTouchCount == 0 && n > 0;
        previousTouchCount = n;

        processing.Clear();
        processing.AddRange(live);
        foreach (var g in processing)
        {
            if (g.IsDestroyed)
            {
                live.Remove(g);
                continue;
            }
            if (!g.IsActiveAndEnabled) continue;
            try
            {
                g.Process();
            }
            catch (Exception e)
            {
                Log.Error($"{g.GetType().Name} on '{g.Name}': {e}");
            }
        }
        processing.Clear();
    }
}

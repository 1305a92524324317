using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// Runs every live gesture once a frame, in the input phase: after input is read and before Update,
/// so gesture callbacks see the same frame's input and run before the frame's scripts.
/// </summary>
internal static class GestureSystem
{
    static readonly List<Gesture> live = new();
    static Engine? hooked;
    static bool subscribed;
    static int previousTouchCount;

    /// <summary>This frame's fingers, copied once for all gestures.</summary>
    internal static Vector2[] Touches { get; private set; } = [];

    /// <summary>True on the frame the first finger of a new touch sequence lands.</summary>
    internal static bool TouchStarted { get; private set; }

    internal static void Register(Gesture g)
    {
        Ensure();
        live.Add(g);
    }

    static void Ensure()
    {
        if (!subscribed)
        {
            subscribed = true;
            Engine.Created += OnWorldCreated;
        }
        Hook(Engine.Current);
    }

    static void OnWorldCreated()
    {
        // The old world's objects are gone with it.
        live.Clear();
        previousTouchCount = 0;
        Touches = [];
        TouchStarted = false;
        Hook(Engine.Current);
    }

    static void Hook(Engine e)
    {
        if (hooked == e) return;
        hooked = e;
        e.AddHook(FramePhase.Input, Run);
    }

    static void Run()
    {
        int n = Input.TouchCount;
        if (n == 0) Touches = [];
        else
        {
            var t = new Vector2[n];
            for (int i = 0; i < n; i++) t[i] = Input.GetTouchPosition(i);
            Touches = t;
        }
        TouchStarted = previousTouchCount == 0 && n > 0;
        previousTouchCount = n;

        foreach (var g in live.ToArray())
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
    }
}

using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// A press and release that stays within <see cref="Gesture.Threshold"/> pixels and <see cref="MaxDuration"/> seconds,
/// repeated <see cref="NumberOfTapsRequired"/> times. It reports only <see cref="GestureState.Ended"/>, at the release
/// point. Touch: one finger (a second one spoils the tap). Mouse: left click.
/// </summary>
public sealed class TapGesture : Gesture
{
    bool pressing, byTouch;
    Vector2 pressAt, lastAt, lastTapAt;
    float pressTime, lastTapTime;
    int taps;

    public int NumberOfTapsRequired { get; set; } = 1;

    /// <summary>Longest press that still counts as a tap.</summary>
    public float MaxDuration { get; set; } = 0.5f;

    /// <summary>Longest pause between the taps of a multiple tap.</summary>
    public float MaxInterval { get; set; } = 0.35f;

    /// <summary>How far apart the taps of a multiple tap may land.</summary>
    public float MultiTapRadius { get; set; } = 40f;

    private protected override void ProcessInput()
    {
        var touches = GestureSystem.Touches;
        float now = Time.GameTime;
        if (!pressing && !Press(touches, now)) return;

        Vector2 at;
        bool released;
        if (byTouch)
        {
            if (touches.Length > 1)
            {
                Fail();
                return;
            }
            released = touches.Length == 0;
            at = released ? lastAt : touches[0];
        }
        else
        {
            if (touches.Length > 0)
            {
                Fail();
                return;
            }
            released = !Input.GetMouseButton(0);
            at = Input.MousePosition;
        }
        lastAt = at;
        if (Vector2.Distance(at, pressAt) >= Threshold || now - pressTime > MaxDuration)
        {
            Fail();
            return;
        }
        if (!released) return;

        pressing = false;
        taps++;
        lastTapTime = now;
        lastTapAt = pressAt;
        if (taps < Math.Max(1, NumberOfTapsRequired)) return;
        taps = 0;
        Recognised(at, 1);
    }

    bool Press(Vector2[] touches, float now)
    {
        if (taps > 0 && now - lastTapTime > MaxInterval) taps = 0;
        bool start;
        if (touches.Length > 0)
        {
            start = GestureSystem.TouchStarted && touches.Length == 1;
            byTouch = true;
        }
        else
        {
            start = Input.GetMouseButtonDown(0);
            byTouch = false;
        }
        var at = byTouch ? touches[0] : Input.MousePosition;
        if (!start || !Hits(at)) return false;
        if (taps > 0 && Vector2.Distance(at, lastTapAt) > MultiTapRadius) taps = 0;
        pressing = true;
        pressAt = lastAt = at;
        pressTime = now;
        StartScreenPosition = at;
        return true;
    }

    void Fail()
    {
        pressing = false;
        taps = 0;
    }

    private protected override void OnAbort() => Fail();
}

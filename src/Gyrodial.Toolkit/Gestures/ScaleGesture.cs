using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// A pinch. Touch: two fingers, the factor is the change of their distance, the focus point their midpoint.
/// Mouse: each wheel step scales by <see cref="WheelStep"/> about the pointer (one gesture from the first step until
/// <see cref="WheelEndDelay"/> seconds pass without a step); Ctrl+left drag scales about the press point,
/// upwards grows, by a factor of 2 per <see cref="DragDoublingDistance"/> pixels.
/// </summary>
public sealed class ScaleGesture : Gesture
{
    Vector2 pressPoint;
    bool wheeling;
    float lastWheel;

    /// <summary>Scale factor since the previous update (1 when unchanged).</summary>
    public float DeltaScale { get; private set; } = 1f;

    public float WheelStep { get; set; } = 1.1f;
    public float WheelEndDelay { get; set; } = 0.25f;
    public float DragDoublingDistance { get; set; } = 200f;

    private protected override int MinTouches => 2;

    private protected override void ProcessInput()
    {
        float steps = Input.MouseScrollDelta;
        if (wheeling)
        {
            // A drag or a touch takes over from the wheel.
            if (GestureSystem.Touches.Length > 0 || (Input.GetMouseButtonDown(0) && Input.Control))
            {
                wheeling = false;
                End();
            }
            else
            {
                if (steps != 0) WheelUpdate(steps);
                else if (Time.GameTime - lastWheel >= WheelEndDelay)
                {
                    wheeling = false;
                    End();
                }
                return;
            }
        }
        else if (steps != 0 && !Engaged && !IsRunning && GestureSystem.Touches.Length == 0 && Hits(Input.MousePosition))
        {
            var at = Input.MousePosition;
            StartScreenPosition = at;
            TouchCount = 1;
            wheeling = true;
            BeginAt(at);
            if (State == GestureState.Began) WheelUpdate(steps);
            return;
        }
        base.ProcessInput();
    }

    void WheelUpdate(float steps)
    {
        lastWheel = Time.GameTime;
        MoveFocus(ScreenPosition, Input.MousePosition);
        DeltaScale = MathF.Pow(WheelStep, steps);
        RaiseExecuting();
    }

    private protected override void OnAbort() => wheeling = false;

    private protected override bool MouseStarts(out int button)
    {
        button = 0;
        return Input.GetMouseButtonDown(0) && Input.Control;
    }

    private protected override void OnMousePress(Vector2 at) => pressPoint = at;

    private protected override Vector2 Focus(Vector2[] contacts) =>
        UsesMouse ? pressPoint : (contacts[0] + contacts[1]) / 2;

    private protected override bool PastThreshold(Vector2[] from, Vector2[] to) => UsesMouse
        ? MathF.Abs(to[0].Y - from[0].Y) >= Threshold
        : MathF.Abs(Spread(to) - Spread(from)) >= Threshold;

    private protected override bool Measure(Vector2[] from, Vector2[] to)
    {
        if (UsesMouse)
            DeltaScale = MathF.Pow(2f, (to[0].Y - from[0].Y) / DragDoublingDistance);
        else
        {
            float before = Spread(from);
            DeltaScale = before > 1e-3f ? Spread(to) / before : 1f;
        }
        return DeltaScale != 1f;
    }

    private protected override void ResetDeltas() => DeltaScale = 1f;

    static float Spread(Vector2[] c) => Vector2.Distance(c[0], c[1]);
}

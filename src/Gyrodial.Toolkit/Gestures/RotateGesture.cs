using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// A two-finger twist: the turn of the line through the first two fingers, the focus point their midpoint.
/// Mouse (no second finger on a desktop): Shift+right drag or middle drag turns about the centre of the element,
/// by the angle the pointer sweeps around that centre.
/// </summary>
public sealed class RotateGesture : Gesture
{
    Vector2 centre;

    /// <summary>Turn since the previous update in degrees, counter-clockwise on screen positive
    /// (the sense of <see cref="RectTransform.RotationZ"/>).</summary>
    public float DeltaRotation { get; private set; }

    private protected override int MinTouches => 2;

    private protected override bool MouseStarts(out int button)
    {
        if (Input.GetMouseButtonDown(1) && Input.Shift)
        {
            button = 1;
            return true;
        }
        button = 2;
        return Input.GetMouseButtonDown(2);
    }

    private protected override void OnMousePress(Vector2 at) => centre = ElementCentre(at);

    private protected override Vector2 Focus(Vector2[] contacts) =>
        UsesMouse ? centre : (contacts[0] + contacts[1]) / 2;

    private protected override bool PastThreshold(Vector2[] from, Vector2[] to)
    {
        if (UsesMouse) return Vector2.Distance(from[0], to[0]) >= Threshold;
        // The arc each finger travelled about the midpoint.
        float radius = Vector2.Distance(to[0], to[1]) / 2;
        return MathF.Abs(Turn(from, to)) * MathF.PI / 180f * radius >= Threshold;
    }

    private protected override bool Measure(Vector2[] from, Vector2[] to)
    {
        DeltaRotation = UsesMouse ? SignedAngle(from[0] - centre, to[0] - centre) : Turn(from, to);
        return DeltaRotation != 0f;
    }

    private protected override void ResetDeltas() => DeltaRotation = 0f;

    static float Turn(Vector2[] from, Vector2[] to) => SignedAngle(from[1] - from[0], to[1] - to[0]);
}

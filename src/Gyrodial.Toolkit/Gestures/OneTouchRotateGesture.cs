using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// One finger turning about an anchor point: the rotation is the angle the finger sweeps around
/// <see cref="Anchor"/>, whatever its distance from it. Mouse: right drag (without Shift, which is the two-finger
/// rotate's). More than one finger pauses it.
/// </summary>
public sealed class OneTouchRotateGesture : Gesture
{
    /// <summary>The centre of turning in screen pixels; unset, the centre of the element. May be set in the Began handler;
    /// the movement since the press is then measured about the new anchor.</summary>
    public Vector2? Anchor { get; set; }

    /// <summary>Turn since the previous update in degrees, counter-clockwise on screen positive, as for
    /// <see cref="RotateGesture.DeltaRotation"/>.</summary>
    public float DeltaRotation { get; private set; }

    private protected override int MaxTouches => 1;

    private protected override bool MouseStarts(out int button)
    {
        button = 1;
        return Input.GetMouseButtonDown(1) && !Input.Shift;
    }

    private protected override Vector2 Focus(Vector2[] contacts) => contacts[0];

    private protected override bool Measure(Vector2[] from, Vector2[] to)
    {
        var anchor = Anchor ?? ElementCentre(StartScreenPosition);
        DeltaRotation = SignedAngle(from[0] - anchor, to[0] - anchor);
        return DeltaRotation != 0f;
    }

    private protected override void ResetDeltas() => DeltaRotation = 0f;
}

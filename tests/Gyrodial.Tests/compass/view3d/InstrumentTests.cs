using Gyrodial.Tests.Support;
using Gyrodial.TestSupport;
using Dial = GyrodialApp.Gyrodial;

namespace Gyrodial.Tests.compass.view3d;

/// <summary>The 3D disc's tilt limit and its level.</summary>
public sealed class InstrumentTests : AppTest
{
    Dial Open()
    {
        Engine.CreateHeadless(640, 960);
        var (_, screen) = CompassRig.Build(disc: true, auto: true);
        return screen.GetComponent<Player3D>()!.mGyrodial!;
    }

    [Theory]
    // Pitch and roll in, the tilt node's Euler angles out (x = pitch, z = −roll), each held to ±60°.
    [InlineData(80f, 0f, 60f, 0f)]
    [InlineData(-100f, 170f, -60f, -60f)]
    [InlineData(59f, -61f, 59f, 60f)]
    [InlineData(float.NaN, 10f, 0f, -10f)]
    public void Tilt_is_held_to_sixty_degrees(float pitch, float roll, float x, float z)
    {
        var dial = Open();
        dial.SetRollAndPitch(roll, pitch);
        var e = dial.tranformParent!.LocalEulerAngles;
        Assert.Equal(Compass.CalcAngle(x), Compass.CalcAngle(e.X), 2);
        Assert.Equal(Compass.CalcAngle(z), Compass.CalcAngle(e.Z), 2);
    }

    [Theory]
    // Pitch, roll, and the share of its travel the bubble goes: all of it from 30° on.
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 0f, 0.34f)]
    [InlineData(0f, -10f, 0.34f)]
    [InlineData(-20f, 15f, 0.84f)]
    [InlineData(40f, 0f, 1f)]
    [InlineData(0f, 75f, 1f)]
    public void The_bubble_rises_to_the_high_side(float pitch, float roll, float share)
    {
        var dial = Open();
        dial.SetRollAndPitch(roll, pitch);
        var offset = dial.transformBubble!.LocalPosition - dial.bubbleCentre;
        Assert.Equal(0f, offset.Y, 4);
        Assert.Equal(share * dial.bubbleTravel, offset.Length(), 1);
        if (share == 0) return;
        // Seen level (the tilt undone), the bubble's side of the plate is the raised one.
        var level = Vector3.Transform(offset, dial.tranformParent!.LocalRotation);
        Assert.True(level.Y > 0, $"the bubble sits on the low side ({level})");
    }
}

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
    // Pitch and roll in, the tilt node's Euler angles out (x = pitch, z = −roll), each held to ±60°
    // (tilts towards the viewer, which never hide the face).
    [InlineData(-80f, 0f, -60f, 0f)]
    [InlineData(-100f, 170f, -60f, -60f)]
    [InlineData(-59f, -61f, -59f, 60f)]
    [InlineData(float.NaN, 10f, 0f, -10f)]
    [InlineData(20f, -30f, 20f, 30f)]
    public void Tilt_is_held_to_sixty_degrees(float pitch, float roll, float x, float z)
    {
        var dial = Open();
        dial.SetRollAndPitch(roll, pitch);
        var e = dial.tranformParent!.LocalEulerAngles;
        Assert.Equal(Compass.CalcAngle(x), Compass.CalcAngle(e.X), 2);
        Assert.Equal(Compass.CalcAngle(z), Compass.CalcAngle(e.Z), 2);
    }

    [Theory]
    // Tilts away from the viewer that would stand the face on its edge or show its underside: they
    // stop where the face is still seen at the least angle allowed, leaning the way they were asked.
    [InlineData(60f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(180f, 0f)]
    [InlineData(60f, 60f)]
    [InlineData(45f, -60f)]
    public void Tilting_away_never_turns_the_face_from_the_viewer(float pitch, float roll)
    {
        var dial = Open();
        dial.SetRollAndPitch(roll, pitch);
        var tilt = dial.tranformParent!;
        var normal = Vector3.Transform(Vector3.UnitY, tilt.Rotation);
        var toCamera = Vector3.Normalize(dial.camera3d!.Transform.Position - tilt.Position);
        float seen = MathF.Asin(Vector3.Dot(normal, toCamera)) * 180 / MathF.PI;
        Assert.Equal(Dial.MinFaceView, seen, 0);
        var e = tilt.LocalEulerAngles;
        float x = e.X > 180 ? e.X - 360 : e.X, z = e.Z > 180 ? e.Z - 360 : e.Z;
        Assert.True(x > 0 && x <= Dial.MaxTilt, $"pitch {x}");
        Assert.Equal(MathF.Sign(-roll), MathF.Sign(z));
        if (roll != 0) Assert.Equal(Math.Clamp(pitch, -60, 60) / Math.Clamp(roll, -60, 60), x / -z, 2);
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

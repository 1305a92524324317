using System.Numerics;

namespace GyrodialApp;

/// <summary>The angles and mappings of the floor-plan workbench, apart from any scene so they can be checked alone.</summary>
public static class PlanGeometry
{
    /// <summary>Face degrees (clockwise from 子) where the sectors' borders lie.</summary>
    public static IReadOnlyList<float> Borders(PlanSectors sectors) => sectors switch
    {
        PlanSectors.Palaces8 => Enumerable.Range(0, 8).Select(k => 22.5f + 45f * k).ToArray(),
        PlanSectors.Mountains24 => Enumerable.Range(0, 24).Select(k => 7.5f + 15f * k).ToArray(),
        _ => [],
    };

    /// <summary>The next choice of sector lines: none, the eight palaces, the 24 mountains, none.</summary>
    public static PlanSectors Next(PlanSectors sectors) => sectors switch
    {
        PlanSectors.None => PlanSectors.Palaces8,
        PlanSectors.Palaces8 => PlanSectors.Mountains24,
        _ => PlanSectors.None,
    };

    /// <summary>
    /// The face degree the facing line points at: the face turned by <paramref name="faceTurn"/> and
    /// the line by <paramref name="lineTurn"/> (both counter-clockwise, in the same frame) read where the
    /// line points, not at the top of the screen. 0 to 360.
    /// </summary>
    public static float FacingDegree(float faceTurn, float lineTurn) => Compass.CalcAngle(faceTurn - lineTurn);

    /// <summary>
    /// The counter-clockwise turn that makes a line from <paramref name="origin"/> point at
    /// <paramref name="target"/> (screen pixels, y up); 0 is straight up.
    /// </summary>
    public static float TurnTowards(Vector2 origin, Vector2 target)
    {
        var v = target - origin;
        return v.LengthSquared() < 1e-6f ? 0f : MathF.Atan2(-v.X, v.Y) * 180f / MathF.PI;
    }

    /// <summary>The counter-clockwise turn a transform applies (row-vector matrices, y up), in degrees.</summary>
    public static float TurnOf(Matrix3x2 world) => MathF.Atan2(world.M12, world.M11) * 180f / MathF.PI;

    /// <summary>The plan-turning key step: 1°, with Shift 0.1°, with Ctrl 15° (one mountain).</summary>
    public static float KeyStep(bool shift, bool control) => control ? 15f : shift ? 0.1f : 1f;
}

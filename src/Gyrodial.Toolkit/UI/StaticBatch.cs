using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// Marks a subtree as static: its quads are recorded once and replayed while the subtree's
/// placement, opacity and target stay the same, so text rings are not laid out again every frame.
/// Call <see cref="Invalidate"/> after changing anything inside.
/// </summary>
public sealed class StaticBatch : Component
{
    internal readonly List<(Texture? texture, Quad quad, Color color)> Quads = new();
    internal bool Valid;
    internal Matrix3x2 World;
    internal float Alpha;
    internal int Mask;
    internal float TargetHeight;

    public void Invalidate()
    {
        Valid = false;
        Quads.Clear();
    }

    /// <summary>Marks <paramref name="root"/> as one static group (adding the batch if needed) and starts it afresh.</summary>
    public static StaticBatch Combine(SceneObject root)
    {
        var batch = root.GetComponent<StaticBatch>() ?? root.AddComponent<StaticBatch>();
        batch.Invalidate();
        return batch;
    }

    internal bool Matches(Matrix3x2 world, float alpha, int mask, float targetHeight) =>
        Valid && World == world && Alpha == alpha && Mask == mask && TargetHeight == targetHeight;
}

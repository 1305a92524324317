namespace Gyrodial.Toolkit.Tests.Rendering;

public sealed class Transform3DTests
{
    public Transform3DTests() => Engine.CreateHeadless();

    static Transform3D Node(string name = "node", SceneObject? parent = null) =>
        new SceneObject(name, parent).AddComponent<Transform3D>();

    static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    static float AngleDistance(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    // Reading back gives each angle in [0, 360); rotations that have a second Euler form
    // (x beyond ±90) come back in the form with x in [-90, 90].
    [Theory]
    [InlineData(10f, 0f, -20f, 10f, 0f, 340f)]
    [InlineData(0f, -30f, 0f, 0f, 330f, 0f)]
    [InlineData(0f, 390f, 0f, 0f, 30f, 0f)]
    [InlineData(-45f, 120f, 15f, 315f, 120f, 15f)]
    [InlineData(80f, -170f, 200f, 80f, 190f, 200f)]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void EulerAnglesReadBackInTheirCanonicalForm(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = Node();
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        Assert.True(AngleDistance(ex, back.X) < 0.01f && AngleDistance(ey, back.Y) < 0.01f && AngleDistance(ez, back.Z) < 0.01f,
            $"({x}, {y}, {z}) read back as {back}, expected ({ex}, {ey}, {ez})");
        Assert.InRange(back.X, 0f, 360f - 1e-4f);
        Assert.InRange(back.Y, 0f, 360f - 1e-4f);
        Assert.InRange(back.Z, 0f, 360f - 1e-4f);
    }

    public static IEnumerable<object[]> Triples()
    {
        float[] xs = [-89f, -5f, 30f, 90f, -90f, 135f];
        float[] ys = [0f, -100f, 270f];
        float[] zs = [12f, -75f, 181f];
        foreach (var x in xs)
            foreach (var y in ys)
                foreach (var z in zs)
                    yield return [x, y, z];
    }

    [Theory]
    [MemberData(nameof(Triples))]
    public void EulerAnglesReproduceTheSameRotation(float x, float y, float z)
    {
        var t = Node();
        t.LocalEulerAngles = new Vector3(x, y, z);
        var q = t.LocalRotation;
        var again = Node("again");
        again.LocalEulerAngles = t.LocalEulerAngles;
        // Same rotation: the images of the three axes agree.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            AssertVector(Vector3.Transform(axis, q), Vector3.Transform(axis, again.LocalRotation));
    }

    [Fact]
    public void AnglesApplyZThenXThenYAboutTheParentAxes()
    {
        var t = Node();
        t.LocalEulerAngles = new Vector3(90, 90, 0);
        // x by 90 tips forward down to -y; y then leaves -y where it is.
        AssertVector(new Vector3(0, -1, 0), t.Forward);
        // z by 90 turns right to up; x by 90 tips up to +z; y by 90 turns +z to +x.
        t.LocalEulerAngles = new Vector3(90, 90, 90);
        AssertVector(new Vector3(1, 0, 0), t.Right);
    }

    [Theory]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(45f, 0.70710677f, 0.70710677f)]
    public void PositiveYTurnsForwardClockwiseSeenFromAbove(float y, float fx, float fz)
    {
        // Seen from above with +z up the page and +x to the right, forward (north) turning to +x (east) is clockwise.
        var t = Node();
        t.LocalEulerAngles = new Vector3(0, y, 0);
        AssertVector(new Vector3(fx, 0, fz), t.Forward);
        AssertVector(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void WorldPlacementComposesThroughParents()
    {
        var parent = Node("parent");
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Node("child", parent.SceneObject);
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalEulerAngles = new Vector3(0, 90, 0);

        // The child sits 2 units along the parent's forward (+x) and faces the parent's right (-z).
        AssertVector(new Vector3(3, 2, 3), child.Position);
        AssertVector(new Vector3(0, 0, -1), child.Forward);
        AssertVector(new Vector3(0, 180, 0), child.EulerAngles, 0.01f);

        child.Position = new Vector3(1, 2, 3);
        AssertVector(Vector3.Zero, child.LocalPosition);

        // A node in between without a transform does not break the chain.
        var plain = new SceneObject("plain", parent.SceneObject);
        var grandchild = Node("grandchild", plain);
        AssertVector(new Vector3(1, 2, 3), grandchild.Position);
        Assert.Same(parent, grandchild.Parent);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var cam = Node("camera");
        cam.LocalPosition = new Vector3(0, 5, 0);
        cam.LookAt(Vector3.Zero, Vector3.UnitZ);
        AssertVector(-Vector3.UnitY, cam.Forward);
        AssertVector(Vector3.UnitZ, cam.Up);
        AssertVector(Vector3.UnitX, cam.Right);
    }
}

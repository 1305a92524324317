/*
 * Checks the geometry that MeshBuilder returns, reading it straight from the mesh arrays with no
 * engine or renderer involved. One theory runs general soundness checks over discs, needles and a
 * box. The facts then pin down texture orientation, facing and size limits, and the last theory
 * covers refused sizes.
 */
namespace Gyrodial.Toolkit.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// The needle with a last argument of 0 is flat, the case where a normal could collapse to zero
    /// length.
    /// </summary>
    public static IEnumerable<object[]> Meshes() =>
    [
        [MeshBuilder.Disc(0.5f, 0.04f, 48)],
        [MeshBuilder.Needle(1f, 0.1f, 0.02f)],
        [MeshBuilder.Needle(1f, 0.1f, 0f)],
        [MeshBuilder.Box(new Vector3(1, 2, 3))],
    ];

    [Theory]
    [MemberData(nameof(Meshes))]
    public void BuiltMeshesAreSoundWithUnitNormals(Mesh mesh)
    {
        Assert.Equal("", mesh.Validate());
        Assert.True(mesh.TriangleCount > 0);
        Assert.All(mesh.Normals, n => Assert.True(MathF.Abs(n.Length() - 1) < 1e-4f));
    }

    [Fact]
    public void DiscTopShowsThePictureInscribedCircleUpright()
    {
        var disc = MeshBuilder.Disc(0.5f, 0.04f, 64);
        // Index list 0 is the top face. Distinct drops the repeats that come from triangles
        // sharing a vertex.
        var top = disc.GetIndices(0).Distinct().ToArray();
        foreach (var i in top)
        {
            var p = disc.Vertices[i];
            var uv = disc.Uvs[i];
            Assert.Equal(0.02f, p.Y, 4);
            // u grows with x, v grows toward -z (picture top towards +z); the rim touches the picture's edges.
            Assert.Equal(0.5f + p.X, uv.X, 4);
            Assert.Equal(0.5f - p.Z, uv.Y, 4);
        }
        Assert.Contains(top, i => MathF.Abs(disc.Uvs[i].Y) < 1e-4f);
        Assert.Contains(top, i => MathF.Abs(disc.Uvs[i].Y - 1) < 1e-4f);
        // The rim and bottom never use the top face's vertices, so their plain material holds.
        Assert.Empty(disc.GetIndices(1).Intersect(top));
    }

    [Fact]
    public void NeedlePointsAlongForwardWithinItsSize()
    {
        // Sizes are centred on the origin, so length 2 spans z from -1 to 1 and width 0.2 reaches
        // x = 0.1.
        var n = MeshBuilder.Needle(2f, 0.2f, 0.02f);
        Assert.Equal(1f, n.Vertices.Max(v => v.Z), 4);
        Assert.Equal(-1f, n.Vertices.Min(v => v.Z), 4);
        Assert.Equal(0.1f, n.Vertices.Max(v => v.X), 4);
        Assert.True(n.Vertices.Max(v => v.Y) <= 0.01f + 1e-6f);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-1f, 0.1f)]
    public void BadSizesAreRefused(float radius, float height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Disc(radius, height));
}

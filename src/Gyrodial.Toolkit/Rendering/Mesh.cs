using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// Triangles in an object's local space (left-handed, y up). Each sub-mesh is a list of
/// indices, three per triangle, drawn with the renderer's material of the same index.
/// Texture coordinates have their origin at the picture's top-left. The window back end keeps a copy
/// on the GPU and uploads it again when <see cref="Version"/> changes: replace an array to change the
/// mesh, or call <see cref="MarkChanged"/> after writing into one.
/// </summary>
public sealed class Mesh
{
    readonly List<int[]> subMeshes = new() { Array.Empty<int>() };

    public string Name { get; set; } = "";
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Color[] colors = [];
    Vector3[]? boundsOf;
    (Vector3 min, Vector3 max) bounds;
    string? problem;
    int problemVersion = -1;

    /// <summary>Bumped whenever an array or a sub-mesh is replaced (or <see cref="MarkChanged"/> is called).</summary>
    public int Version { get; private set; }

    /// <summary>Tells the renderers that array elements were written in place.</summary>
    public void MarkChanged() => Version++;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            Version++;
        }
    }

    /// <summary>The smallest box holding every vertex (recomputed when the vertex array is replaced).</summary>
    public (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            if (!ReferenceEquals(boundsOf, vertices))
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var v in vertices)
                {
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
                bounds = vertices.Length == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
                boundsOf = vertices;
            }
            return bounds;
        }
    }
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? [];
            Version++;
        }
    }

    public Vector2[] Uvs
    {
        get => uvs;
        set
        {
            uvs = value ?? [];
            Version++;
        }
    }

    /// <summary>Per-vertex colours multiplied into the material; white when empty.</summary>
    public Color[] Colors
    {
        get => colors;
        set
        {
            colors = value ?? [];
            Version++;
        }
    }

    /// <summary>The indices of all sub-meshes together.</summary>
    public int[] Indices
    {
        get => subMeshes.Count == 1 ? subMeshes[0] : subMeshes.SelectMany(s => s).ToArray();
        set
        {
            subMeshes.Clear();
            subMeshes.Add(value ?? []);
            Version++;
        }
    }

    /// <summary>
    /// A closed solid whose triangles all wind the same way seen from outside (clockwise, with normals
    /// outward by the left-hand rule): its faces turned away from the camera can never be seen, so an
    /// opaque material need not draw them.
    /// </summary>
    public bool Closed { get; set; }

    public int SubMeshCount => subMeshes.Count;

    public int[] GetIndices(int subMesh) => subMeshes[subMesh];

    /// <summary>Sets a sub-mesh's indices, adding empty sub-meshes up to it when needed.</summary>
    public void SetIndices(int subMesh, int[] indices)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        while (subMeshes.Count <= subMesh) subMeshes.Add([]);
        subMeshes[subMesh] = indices ?? [];
        Version++;
    }

    public int TriangleCount => subMeshes.Sum(s => s.Length / 3);

    /// <summary>
    /// Problems that would make drawing read outside the arrays; empty when the mesh is sound.
    /// Worked out once a <see cref="Version"/>.
    /// </summary>
    public string Validate()
    {
        if (problemVersion != Version || problem == null)
        {
            problem = Check();
            problemVersion = Version;
        }
        return problem;
    }

    string Check()
    {
        int n = Vertices.Length;
        if (Normals.Length != 0 && Normals.Length != n) return "normals and vertices differ in number";
        if (Uvs.Length != 0 && Uvs.Length != n) return "uvs and vertices differ in number";
        if (Colors.Length != 0 && Colors.Length != n) return "colours and vertices differ in number";
        for (int s = 0; s < subMeshes.Count; s++)
        {
            var idx = subMeshes[s];
            if (idx.Length % 3 != 0) return $"sub-mesh {s} has {idx.Length} indices, not a multiple of three";
            foreach (var i in idx)
                if ((uint)i >= (uint)n) return $"sub-mesh {s} names vertex {i} of {n}";
        }
        return "";
    }

    /// <summary>Face normals spread to the vertices (smooth where vertices are shared).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        foreach (var idx in subMeshes)
        {
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vertices[idx[t]];
                var face = Vector3.Cross(Vertices[idx[t + 1]] - a, Vertices[idx[t + 2]] - a);
                normals[idx[t]] += face;
                normals[idx[t + 1]] += face;
                normals[idx[t + 2]] += face;
            }
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }
}

using System.Numerics;
using Raylib_cs;

namespace Gyrodial.Toolkit;

/// <summary>
/// A mesh's copy on the GPU: one vertex array with positions, uvs, normals and colours, and its
/// sub-meshes as ranges of one index buffer, so a steady frame sends the driver no vertices at all.
/// Positions stay in the mesh's own space; the shader places and lights them.
/// </summary>
internal sealed class MeshBuffers
{
    const int GlFloat = 0x1406;
    const int PositionAttribute = 0, UvAttribute = 1, NormalAttribute = 2, ColorAttribute = 3;

    uint vao, positions, uvs, normals, colors, elements;
    int[] starts = [], counts = [];

    /// <summary>The mesh this copy was made from; the copy is freed once the mesh is gone.</summary>
    public WeakReference<Mesh> Owner { get; }

    /// <summary>The mesh's <see cref="Mesh.Version"/> the copy holds.</summary>
    public int Version { get; private set; } = -1;

    /// <summary>Whether the mesh has normals (else it is never shaded).</summary>
    public bool HasNormals { get; private set; }

    /// <summary>Whether every vertex colour is fully opaque.</summary>
    public bool Opaque { get; private set; }

    /// <summary>Drawn by index (up to 65 536 vertices) or as plain triangle lists (larger meshes).</summary>
    bool indexed;

    public MeshBuffers(Mesh mesh) => Owner = new WeakReference<Mesh>(mesh);

    /// <summary>Copies the mesh to the GPU, replacing what an earlier version left there.</summary>
    public unsafe void Upload(Mesh mesh)
    {
        Release();
        Version = mesh.Version;
        var verts = mesh.Vertices;
        int n = verts.Length;
        HasNormals = mesh.Normals.Length == n && n > 0;
        bool hasUvs = mesh.Uvs.Length == n, hasColors = mesh.Colors.Length == n;
        Opaque = true;
        if (hasColors)
            foreach (var c in mesh.Colors)
                if (c.A < 1f) Opaque = false;

        // A sub-mesh keeps only the triangles whose three indices name vertices, so the GPU never reads past the arrays.
        int subs = mesh.SubMeshCount;
        starts = new int[subs];
        counts = new int[subs];
        var kept = new List<int>();
        for (int s = 0; s < subs; s++)
        {
            starts[s] = kept.Count;
            var idx = mesh.GetIndices(s);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
            counts[s] = kept.Count - starts[s];
        }
        indexed = n <= ushort.MaxValue + 1;
        // Larger meshes than 16-bit indices reach are laid out triangle by triangle instead.
        int count = indexed ? n : kept.Count;
        int At(int i) => indexed ? i : kept[i];

        var p = new Vector3[count];
        var t2 = new Vector2[count];
        var nm = new Vector3[count];
        var col = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            int v = At(i);
            p[i] = verts[v];
            t2[i] = hasUvs ? mesh.Uvs[v] : Vector2.Zero;
            nm[i] = HasNormals ? mesh.Normals[v] : Vector3.Zero;
            var c = hasColors ? mesh.Colors[v] : Color.White;
            col[i] = new Vector4(c.R, c.G, c.B, c.A);
        }

        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        positions = Buffer(p, PositionAttribute, 3);
        uvs = Buffer(t2, UvAttribute, 2);
        normals = Buffer(nm, NormalAttribute, 3);
        colors = Buffer(col, ColorAttribute, 4);
        if (indexed && kept.Count > 0)
        {
            var shorts = new ushort[kept.Count];
            for (int i = 0; i < shorts.Length; i++) shorts[i] = (ushort)kept[i];
            fixed (ushort* e = shorts) elements = Rlgl.LoadVertexBufferElement(e, shorts.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
    }

    static unsafe uint Buffer<T>(T[] data, int attribute, int components) where T : unmanaged
    {
        uint id;
        fixed (T* d = data) id = Rlgl.LoadVertexBuffer(d, Math.Max(1, data.Length) * sizeof(T), false);
        Rlgl.SetVertexAttribute((uint)attribute, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)attribute);
        return id;
    }

    /// <summary>Draws one sub-mesh with the shader and uniforms already set.</summary>
    public unsafe void Draw(int subMesh)
    {
        if ((uint)subMesh >= (uint)counts.Length || counts[subMesh] == 0 || vao == 0) return;
        Rlgl.EnableVertexArray(vao);
        if (indexed) Rlgl.DrawVertexArrayElements(starts[subMesh], counts[subMesh], null);
        else Rlgl.DrawVertexArray(starts[subMesh], counts[subMesh]);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Frees the GPU side; the next <see cref="Upload"/> makes it again.</summary>
    public void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        foreach (var id in new[] { positions, uvs, normals, colors, elements })
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
        vao = positions = uvs = normals = colors = elements = 0;
        Version = -1;
    }
}

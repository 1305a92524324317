using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>Simple meshes built in code: the compass disc, needles, boxes.</summary>
public static class MeshBuilder
{
    /// <summary>
    /// A short cylinder standing on the y axis, centred at the origin. Sub-mesh 0 is the top face,
    /// mapped so that a square picture's inscribed circle covers it once (picture top towards +z,
    /// picture right towards +x, seen from above); sub-mesh 1 is the side and the bottom.
    /// </summary>
    public static Mesh Disc(float radius = 0.5f, float height = 0.04f, int segments = 96)
    {
        if (radius <= 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(radius), "a disc needs a positive radius and a height of zero or more");
        segments = Math.Max(3, segments);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var top = new List<int>();
        var rest = new List<int>();
        float yTop = height / 2, yBottom = -height / 2;

        int Add(Vector3 p, Vector3 normal, Vector2 t)
        {
            v.Add(p); n.Add(normal); uv.Add(t);
            return v.Count - 1;
        }

        Vector2 Dir(int i)
        {
            float a = i * MathF.Tau / segments;
            return new Vector2(MathF.Sin(a), MathF.Cos(a)); // (x, z), starting at +z, clockwise from above
        }

        int topCentre = Add(new Vector3(0, yTop, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int topRing = v.Count;
        for (int i = 0; i < segments; i++)
        {
            var d = Dir(i);
            Add(new Vector3(d.X * radius, yTop, d.Y * radius), Vector3.UnitY, new Vector2(0.5f + d.X / 2, 0.5f - d.Y / 2));
        }
        for (int i = 0; i < segments; i++)
            top.AddRange([topCentre, topRing + i, topRing + (i + 1) % segments]);

        int side = v.Count;
        for (int i = 0; i < segments; i++)
        {
            var d = Dir(i);
            var normal = new Vector3(d.X, 0, d.Y);
            float u = (float)i / segments;
            Add(new Vector3(d.X * radius, yTop, d.Y * radius), normal, new Vector2(u, 0));
            Add(new Vector3(d.X * radius, yBottom, d.Y * radius), normal, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = side + 2 * i, b = side + 2 * ((i + 1) % segments);
            rest.AddRange([a, a + 1, b, b, a + 1, b + 1]);
        }

        int bottomCentre = Add(new Vector3(0, yBottom, 0), -Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int bottomRing = v.Count;
        for (int i = 0; i < segments; i++)
        {
            var d = Dir(i);
            Add(new Vector3(d.X * radius, yBottom, d.Y * radius), -Vector3.UnitY, new Vector2(0.5f + d.X / 2, 0.5f + d.Y / 2));
        }
        for (int i = 0; i < segments; i++)
            rest.AddRange([bottomCentre, bottomRing + (i + 1) % segments, bottomRing + i]);

        var mesh = new Mesh { Name = "Disc", Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Closed = true };
        mesh.SetIndices(0, top.ToArray());
        mesh.SetIndices(1, rest.ToArray());
        return mesh;
    }

    /// <summary>
    /// A thin flat diamond lying in the xz plane, pointing along +z, centred at the origin, with a
    /// low ridge on top and below so that light picks out its two halves.
    /// </summary>
    public static Mesh Needle(float length = 1f, float width = 0.08f, float thickness = 0.01f)
    {
        if (length <= 0 || width <= 0 || thickness < 0) throw new ArgumentOutOfRangeException(nameof(length), "a needle needs a positive length and width");
        var tip = new Vector3(0, 0, length / 2);
        var tail = new Vector3(0, 0, -length / 2);
        var left = new Vector3(-width / 2, 0, 0);
        var right = new Vector3(width / 2, 0, 0);
        var ridgeUp = new Vector3(0, thickness / 2, 0);
        var ridgeDown = new Vector3(0, -thickness / 2, 0);
        var tris = new List<(Vector3, Vector3, Vector3)>();
        foreach (var end in new[] { tip, tail })
            foreach (var edge in new[] { left, right })
                foreach (var ridge in new[] { ridgeUp, ridgeDown })
                    tris.Add((end, edge, ridge));
        return Faceted("Needle", tris);
    }

    /// <summary>A box centred at the origin; each face shows the whole picture.</summary>
    public static Mesh Box(Vector3 size)
    {
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw new ArgumentOutOfRangeException(nameof(size), "a box needs a positive size");
        var h = size / 2;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Each face: outward normal, and the directions of the picture's right and up on it.
        (Vector3 normal, Vector3 right, Vector3 up)[] faces =
        [
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        ];
        foreach (var (normal, right, up) in faces)
        {
            int b = v.Count;
            foreach (var (su, sv) in new[] { (-1f, 1f), (1f, 1f), (1f, -1f), (-1f, -1f) })
            {
                v.Add((normal + right * su + up * sv) * h);
                n.Add(normal);
                uv.Add(new Vector2((su + 1) / 2, (1 - sv) / 2));
            }
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh { Name = "Box", Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Indices = idx.ToArray(), Closed = true };
    }

    static Mesh Faceted(string name, List<(Vector3 a, Vector3 b, Vector3 c)> tris)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var centre = Vector3.Zero;
        foreach (var (a, b, c) in tris)
        {
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-20f) normal = Vector3.UnitY;
            normal = Vector3.Normalize(normal);
            // Point the normal away from the centre so flat shading lights the outside.
            if (Vector3.Dot(normal, (a + b + c) / 3 - centre) < 0) normal = -normal;
            foreach (var p in new[] { a, b, c })
            {
                v.Add(p);
                n.Add(normal);
                uv.Add(new Vector2(0.5f, 0.5f));
            }
        }
        return new Mesh { Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Indices = Enumerable.Range(0, v.Count).ToArray() };
    }
}

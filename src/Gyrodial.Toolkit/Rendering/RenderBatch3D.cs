using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// What a 3D camera hands the graphics device for one render: its placement and projection in
/// the scene's left-handed space (y up, looking along +z), its light and the meshes to draw.
/// </summary>
public sealed class RenderBatch3D
{
    public Vector3 CameraPosition { get; set; }
    public Vector3 CameraForward { get; set; } = Vector3.UnitZ;
    public Vector3 CameraUp { get; set; } = Vector3.UnitY;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 100f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 LightDirection { get; set; } = new(0, -1, 0);
    /// <summary>Brightness of a surface facing away from the light, 0 to 1.</summary>
    public float Ambient { get; set; } = 0.5f;

    public List<MeshDraw> Items { get; } = new();

    /// <summary>Vertex colour of a lit or unlit surface with world normal <paramref name="normal"/>.</summary>
    public Color Shade(Color baseColor, Vector3 normal, bool lit)
    {
        if (!lit) return baseColor;
        var l = LightDirection.LengthSquared() > 0 ? Vector3.Normalize(LightDirection) : -Vector3.UnitY;
        float diffuse = MathF.Max(0, Vector3.Dot(normal, -l));
        float k = Math.Clamp(Ambient + (1 - Ambient) * diffuse, 0, 1);
        return new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k, baseColor.A);
    }
}

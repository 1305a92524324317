namespace Gyrodial.Toolkit;

/// <summary>Draws a mesh at its object's <see cref="Transform3D"/>, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    Material[] materials = [new Material()];

    public Mesh? Mesh { get; set; }

    /// <summary>The first material (the one of sub-mesh 0).</summary>
    public Material Material
    {
        get => materials[0];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials[0] = value;
        }
    }

    /// <summary>Materials by sub-mesh; a sub-mesh beyond the list uses the last one.</summary>
    public Material[] Materials
    {
        get => materials;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0 || value.Any(m => m == null)) throw new ArgumentException("a renderer needs at least one material and no empty slots");
            materials = value;
        }
    }

    internal Material MaterialFor(int subMesh) => materials[Math.Min(subMesh, materials.Length - 1)];
}

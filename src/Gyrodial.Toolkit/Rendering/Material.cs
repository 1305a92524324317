namespace Gyrodial.Toolkit;

/// <summary>How a mesh's surface looks: a picture, a tint, and whether the camera's light shades it.</summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color, Texture? mainTexture = null)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    /// <summary>The picture over the surface, by the mesh's uvs; none draws the plain colour.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Multiplied into the picture and the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// True: shaded by the camera's directional light above an ambient floor, so a face turned away
    /// stays readable. False: drawn at full brightness.
    /// </summary>
    public bool Lit { get; set; } = true;
}

namespace Gyrodial.Toolkit;

/// <summary>Anything that can be drawn as a picture: CPU textures and render targets.</summary>
public abstract class Texture
{
    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>Bilinear when true (the default), nearest when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Set by the graphics back end to its GPU object; not for application code.</summary>
    internal object? Native { get; set; }

    /// <summary>Bumped whenever the pixels change, so the back end knows to upload again.</summary>
    public int Version { get; protected set; }

    public bool IsDestroyed { get; private set; }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Graphics.Release(this);
    }
}

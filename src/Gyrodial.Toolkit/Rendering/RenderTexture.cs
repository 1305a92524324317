namespace Gyrodial.Toolkit;

/// <summary>An off-screen render target with a colour buffer (RGBA) and a depth buffer.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render target needs a positive size");
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public override int Width { get; }
    public override int Height { get; }
    public int DepthBits { get; }

    /// <summary>The target that <see cref="Texture2D.ReadPixels"/> reads from; null means the window.</summary>
    public static RenderTexture? Active { get; set; }

    /// <summary>
    /// Where the last render put anything (texture coordinates, top-left origin), when the renderer knows
    /// and everything outside is transparent; null means anywhere. Pictures of the target draw only this part.
    /// </summary>
    public Rect? ContentUv { get; internal set; }

    /// <summary>
    /// Drawn with the window's multisampling (see <c>WindowBackend.Samples</c>) and averaged into the
    /// picture when drawing ends, so edges inside it are as smooth as in the window.
    /// </summary>
    public bool Multisample { get; set; }

    /// <summary>Marks the contents as changed after a render into it.</summary>
    internal void Touch() => Version++;
}

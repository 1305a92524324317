using System.Numerics;

namespace Gyrodial.Toolkit;

/// <summary>
/// What a back end draws with. The window back end implements it over raylib;
/// the headless one records counts and draws nothing.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>True when nothing is really drawn (tests, layout only).</summary>
    bool IsHeadless { get; }

    /// <summary>Size of the window's drawable area in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Starts drawing into a render target, or into the window when null.</summary>
    void BeginTarget(RenderTexture? target);
    void EndTarget();
    void Clear(Color color);

    /// <summary>One textured quad; corners in target pixels, clockwise from top-left; uv top-left origin.</summary>
    void DrawQuad(Texture? texture, in Quad quad, Color color);

    /// <summary>
    /// Draws 3D meshes into the current target with depth testing (clear the target first: it clears depth too).
    /// </summary>
    void DrawMeshes(RenderBatch3D batch);

    /// <summary>Clips later quads to the pixel rectangle (intersected with the current clip).</summary>
    void PushClip(Rect pixels);
    void PopClip();

    /// <summary>Copies pixels from the active target (or the window) into a CPU picture.</summary>
    void ReadPixels(RenderTexture? from, Texture2D into, Rect source, int destX, int destY);

    /// <summary>Frees the GPU side of a texture.</summary>
    void Release(Texture texture);
}

/// <summary>A quad with its corners (top-left, top-right, bottom-right, bottom-left) and texture coordinates.</summary>
public struct Quad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
}

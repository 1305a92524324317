namespace Gyrodial.Toolkit;

/// <summary>A device that draws nothing but counts what it was asked to draw.</summary>
public sealed class HeadlessDevice : IGraphicsDevice
{
    int depth;

    public HeadlessDevice(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool IsHeadless => true;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Quads asked for since the last <see cref="ResetCounts"/>.</summary>
    public int QuadCount { get; private set; }
    public int ClipDepth => depth;

    /// <summary>3D renders and sub-meshes asked for since the last <see cref="ResetCounts"/>.</summary>
    public int MeshBatchCount { get; private set; }
    public int MeshCount { get; private set; }

    /// <summary>Through <see cref="HeadlessBackend.Resize"/>, which tells the world.</summary>
    internal void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public void ResetCounts() => QuadCount = MeshBatchCount = MeshCount = 0;

    public void BeginTarget(RenderTexture? target) { }
    public void EndTarget() { }
    public void Clear(Color color) { }
    public void DrawQuad(Texture? texture, in Quad quad, Color color) => QuadCount++;
    public void DrawMeshes(RenderBatch3D batch)
    {
        MeshBatchCount++;
        MeshCount += batch.Items.Count;
    }

    public void PushClip(Rect pixels) => depth++;
    public void PopClip() => depth = Math.Max(0, depth - 1);

    // Nothing is rendered headless, so a read yields transparent pixels.
    public void ReadPixels(RenderTexture? from, Texture2D into, Rect source, int destX, int destY)
    {
        for (int y = 0; y < (int)source.Height; y++)
            for (int x = 0; x < (int)source.Width; x++)
                into.SetPixel(destX + x, destY + y, default);
    }

    public void Release(Texture texture) => texture.Native = null;
}

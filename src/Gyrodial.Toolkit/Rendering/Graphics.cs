namespace Gyrodial.Toolkit;

/// <summary>The current graphics device; headless until a window back end replaces it.</summary>
public static class Graphics
{
    public static IGraphicsDevice Device { get; set; } = new HeadlessDevice(640, 960);

    internal static void Release(Texture texture) => Device.Release(texture);

    internal static void ReadPixels(Texture2D into, Rect source, int destX, int destY)
    {
        Device.ReadPixels(RenderTexture.Active, into, source, destX, destY);
        into.Apply();
    }
}

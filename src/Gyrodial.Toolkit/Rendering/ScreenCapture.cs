namespace Gyrodial.Toolkit;

/// <summary>Copies of the window's last finished frame.</summary>
public static class ScreenCapture
{
    /// <summary>The window's last drawn frame as a picture (transparent pixels when headless).</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var d = Graphics.Device;
        var tex = new Texture2D(d.ScreenWidth, d.ScreenHeight);
        d.ReadPixels(null, tex, new Rect(0, 0, d.ScreenWidth, d.ScreenHeight), 0, 0);
        tex.Apply();
        return tex;
    }

    /// <summary>Saves the last drawn frame as PNG; false with a warning when the file cannot be written.</summary>
    public static bool CaptureScreenshot(string path)
    {
        var tex = CaptureScreenshotAsTexture();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, tex.EncodeToPng());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshot '{path}' not written: {e.Message}");
            return false;
        }
        finally
        {
            tex.Destroy();
        }
    }
}

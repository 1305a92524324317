using QRCoder;

namespace GyrodialApp;

/// <summary>The pairing address as a QR code picture: dark modules on white, with the quiet zone.</summary>
public static class PhoneQr
{
    /// <summary>A square picture of whole pixels per module, no larger than <paramref name="maxSide"/> when the code fits.</summary>
    public static Texture2D Render(string text, int maxSide)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var matrix = data.ModuleMatrix;
        int modules = matrix.Count;
        int scale = Math.Max(1, maxSide / modules);
        int side = modules * scale;
        var pixels = new Color32[side * side];
        var dark = new Color32(0x1c, 0x1a, 0x17, 255);
        var light = new Color32(255, 255, 255, 255);
        for (int y = 0; y < side; y++)
        {
            var row = matrix[y / scale];
            for (int x = 0; x < side; x++)
                pixels[y * side + x] = row[x / scale] ? dark : light;
        }
        var texture = new Texture2D(side, side) { Smooth = false };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}

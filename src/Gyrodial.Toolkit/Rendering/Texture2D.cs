using StbImageSharp;
using StbImageWriteSharp;

namespace Gyrodial.Toolkit;

/// <summary>
/// A picture whose pixels live on the CPU (RGBA, 8 bits a channel, row 0 at the top).
/// The window back end uploads it when <see cref="Texture.Version"/> changes.
/// </summary>
public sealed class Texture2D : Texture
{
    int width, height;
    byte[] pixels;

    public Texture2D(int width, int height)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public override int Width => width;
    public override int Height => height;

    /// <summary>The raw RGBA bytes, row 0 at the top. Call <see cref="Apply"/> after writing.</summary>
    public byte[] RawPixels => pixels;

    public string Name { get; set; } = "";

    /// <summary>
    /// Whether the GPU copy gets mipmaps, so a large picture drawn small stays clean. Defaults to true;
    /// pictures that change every frame (camera images) turn it off, since rebuilding them costs milliseconds.
    /// </summary>
    public bool Mipmaps { get; set; } = true;

    /// <summary>
    /// For a picture seen at a slant (a tilted disc): with mipmaps, anisotropic filtering of 4, 8 or 16
    /// samples (0: none), so it stays sharp along the foreshortened direction. The driver may give less,
    /// and a software rasterizer none.
    /// </summary>
    public int Anisotropy { get; set; }

    /// <summary>
    /// Set by whoever fills the picture when every pixel's alpha is 255 (a camera's frames carry it): drawn untinted, it
    /// then needs no blending, which a software rasteriser pays for by the pixel. The pixels drawn are the same.
    /// </summary>
    public bool Opaque { get; set; }

    public Color32 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return default;
        int i = (y * width + x) * 4;
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = c.R; pixels[i + 1] = c.G; pixels[i + 2] = c.B; pixels[i + 3] = c.A;
    }

    public void Fill(Color32 c)
    {
        // One 32-bit store a pixel (a glyph atlas page is a million of them), bytes in R, G, B, A order.
        uint rgba = BitConverter.IsLittleEndian
            ? (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24)
            : (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(rgba);
    }

    public Color32[] GetPixels32()
    {
        var result = new Color32[width * height];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Color32(pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]);
        return result;
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != width * height) throw new ArgumentException("pixel count differs from the picture's size");
        for (int i = 0; i < colors.Length; i++)
        {
            pixels[i * 4] = colors[i].R; pixels[i * 4 + 1] = colors[i].G;
            pixels[i * 4 + 2] = colors[i].B; pixels[i * 4 + 3] = colors[i].A;
        }
    }

    /// <summary>Replaces size and pixels (RGBA, row 0 at the top) in one step.</summary>
    public void SetRaw(int newWidth, int newHeight, byte[] rgba)
    {
        if (rgba.Length != newWidth * newHeight * 4) throw new ArgumentException("pixel buffer does not match the size");
        width = newWidth;
        height = newHeight;
        pixels = rgba;
        Apply();
    }

    public void Resize(int newWidth, int newHeight) => SetRaw(newWidth, newHeight, new byte[newWidth * newHeight * 4]);

    /// <summary>A smaller (or larger) copy, each target pixel the average of the source area it covers.</summary>
    public Texture2D Resized(int newWidth, int newHeight)
    {
        var result = new Texture2D(Math.Max(1, newWidth), Math.Max(1, newHeight)) { Name = Name };
        var dst = result.RawPixels;
        float sx = (float)width / result.Width, sy = (float)height / result.Height;
        for (int y = 0; y < result.Height; y++)
        {
            int y0 = (int)(y * sy), y1 = Math.Max(y0 + 1, Math.Min(height, (int)((y + 1) * sy)));
            for (int x = 0; x < result.Width; x++)
            {
                int x0 = (int)(x * sx), x1 = Math.Max(x0 + 1, Math.Min(width, (int)((x + 1) * sx)));
                // Colour weighted by alpha, so transparent edges do not darken.
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int yy = y0; yy < y1 && yy < height; yy++)
                    for (int xx = x0; xx < x1 && xx < width; xx++)
                    {
                        int i = (yy * width + xx) * 4;
                        float al = pixels[i + 3];
                        r += pixels[i] * al; g += pixels[i + 1] * al; b += pixels[i + 2] * al; a += al;
                        n++;
                    }
                int d = (y * result.Width + x) * 4;
                if (a > 0)
                {
                    dst[d] = (byte)(r / a); dst[d + 1] = (byte)(g / a); dst[d + 2] = (byte)(b / a);
                }
                dst[d + 3] = (byte)(n == 0 ? 0 : a / n);
            }
        }
        result.Apply();
        return result;
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply()
    {
        Version++;
        ChangedAll = true;
    }

    /// <summary>
    /// Marks only rows [<paramref name="from"/>, <paramref name="to"/>) as changed, so the upload can send
    /// just them (a glyph atlas gains a few glyphs at a time).
    /// </summary>
    internal void ApplyRows(int from, int to)
    {
        Version++;
        if (ChangedAll) return;
        from = Math.Clamp(from, 0, Height);
        to = Math.Clamp(to, from, Height);
        if (ChangedTo <= ChangedFrom) (ChangedFrom, ChangedTo) = (from, to);
        else (ChangedFrom, ChangedTo) = (Math.Min(ChangedFrom, from), Math.Max(ChangedTo, to));
    }

    /// <summary>What changed since the last upload: everything, or rows [ChangedFrom, ChangedTo).</summary>
    internal bool ChangedAll { get; private set; } = true;
    internal int ChangedFrom { get; private set; }
    internal int ChangedTo { get; private set; }

    /// <summary>The back end has sent the pixels as they are.</summary>
    internal void Uploaded()
    {
        ChangedAll = false;
        ChangedFrom = ChangedTo = 0;
    }

    /// <summary>Decodes PNG or JPEG bytes into this picture. False, and the picture unchanged, when they are not one.</summary>
    public bool LoadImage(byte[] data) => LoadImage(data, out _);

    public bool LoadImage(byte[] data, out string error)
    {
        if (!TryDecode(data, out var w, out var h, out var rgba, out _, out error)) return false;
        SetRaw(w, h, rgba);
        return true;
    }

    /// <summary>Decodes PNG or JPEG bytes; none, with the reason, when they are not a picture.</summary>
    public static Texture2D? Decode(byte[] data, out string error) => Decode(data, out _, out error);

    /// <summary>
    /// Decodes PNG or JPEG bytes within <see cref="PictureLimits"/>; none, with the fault and a
    /// reason in words, when they are no picture or declare too many pixels.
    /// </summary>
    public static Texture2D? Decode(byte[] data, out PictureFault fault, out string error)
    {
        if (!TryDecode(data, out var w, out var h, out var rgba, out fault, out error)) return null;
        var tex = new Texture2D(0, 0);
        tex.SetRaw(w, h, rgba);
        return tex;
    }

    public static Texture2D? LoadFile(string path, out string error) => LoadFile(path, out _, out error);

    /// <summary>
    /// Reads and decodes a picture file: only a regular file of at most
    /// <see cref="PictureLimits.MaxFileBytes"/>, within the pixel limits. None, with the fault and
    /// a reason in words, otherwise. Safe to call off the UI thread.
    /// </summary>
    public static Texture2D? LoadFile(string path, out PictureFault fault, out string error)
    {
        var data = RegularFile.ReadAll(path, PictureLimits.MaxFileBytes, out var readFault, out error);
        if (data == null)
        {
            fault = readFault switch
            {
                FileReadFault.NotFound => PictureFault.NotFound,
                FileReadFault.NotARegularFile => PictureFault.NotARegularFile,
                FileReadFault.TooLarge => PictureFault.FileTooLarge,
                _ => PictureFault.Unreadable,
            };
            return null;
        }
        var tex = Decode(data, out fault, out error);
        if (tex != null) tex.Name = Path.GetFileNameWithoutExtension(path);
        return tex;
    }

    static bool TryDecode(byte[] data, out int w, out int h, out byte[] rgba, out PictureFault fault, out string error)
    {
        w = h = 0;
        rgba = [];
        PictureHeader header = default;
        fault = data == null ? PictureFault.NotAPicture : PictureHeader.TryRead(data, out header);
        if (fault != PictureFault.None)
        {
            error = Words(fault);
            return false;
        }
        // The header decides before any pixel memory is taken.
        if (!PictureLimits.Allows(header.Width, header.Height))
        {
            fault = header.Width == 0 || header.Height == 0 ? PictureFault.Damaged : PictureFault.TooManyPixels;
            error = fault == PictureFault.Damaged ? "the picture declares no pixels" : PictureLimits.Refusal(header.Width, header.Height);
            return false;
        }
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            w = img.Width;
            h = img.Height;
            rgba = img.Data;
            error = "";
            return true;
        }
        catch (Exception)
        {
            // The decoder's own messages quote raw chunk bytes or nothing at all.
            fault = PictureHeader.IsCutShort(data!) ? PictureFault.Truncated : PictureFault.Damaged;
            error = Words(fault);
            return false;
        }
    }

    static string Words(PictureFault fault) => fault switch
    {
        PictureFault.Truncated => "the picture file is cut short: it ends before the picture does",
        PictureFault.Damaged => "the picture data is damaged",
        _ => "it is not a PNG or JPEG picture",
    };

    public byte[] EncodeToPng() => PngWriter.Encode(pixels, width, height);

    public byte[] EncodeToJpg(int quality = 90)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, quality);
        return ms.ToArray();
    }

    /// <summary>
    /// Copies the pixels of <paramref name="source"/> (top-left origin) from the active render target
    /// (<see cref="RenderTexture.Active"/>, or the window when none) to (destX, destY) of this picture.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY) => Graphics.ReadPixels(this, source, destX, destY);
}

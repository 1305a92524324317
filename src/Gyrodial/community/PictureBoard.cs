namespace GyrodialApp;

/// <summary>
/// The picture of the posting panel: opens a picked file (at most <see cref="MaxFileBytes"/>, and
/// within the picture limits before anything is decoded) and saves the PNG copy that is uploaded,
/// its longest side at most <see cref="maxImageWidth"/>.
/// </summary>
public class PictureBoard : BaseUI
{
    public const long MaxFileBytes = 32L << 20;
    public const string UPLOAD_FILE = "p.png";

    public Image? imagePreview;
    public PreviewTips? previewTips;
    public int maxImageWidth = 1024;

    /// <summary>The invitation to pick a picture, hidden once one is shown.</summary>
    public SceneObject? objectHint;

    /// <summary>The picture shown; none before a file opened.</summary>
    public Texture2D? picture;

    public void OpenFile(string path)
    {
        byte[]? data = RegularFile.ReadAll(path, MaxFileBytes, out FileReadFault fault, out string error);
        if (data == null && fault == FileReadFault.NotFound)
        {
            GDebug.LogFormat("FILE NOT EXISTS! {0}", path);
            previewTips?.SetItem(Global.Lang("文件不存在"), new Color(1, 0, 0, 1));
            return;
        }
        Texture2D? tex = data == null ? null : Texture2D.Decode(data, out error);
        if (tex == null)
        {
            GDebug.LogFormat("OpenFile: {0}", error);
            previewTips?.SetItem(Global.Lang("加载图片失败"), new Color(1, 0, 0, 1));
            return;
        }
        tex.Mipmaps = false;
        picture = tex;
        if (imagePreview != null)
        {
            imagePreview.Sprite = Sprite.Create(tex);
            imagePreview.PreserveAspect = true;
            imagePreview.Color = Color.White;
        }
        previewTips?.Hide();
        objectHint?.SetActive(false);
    }

    /// <summary>Nothing: pictures come from files only.</summary>
    public static void OpenURL(string url) { }

    /// <summary>The path of the PNG to upload, or empty text when no picture is shown.</summary>
    public string SaveTemp()
    {
        if (picture == null) return "";
        Texture2D scaled = ScaleMaxTexture(picture, maxImageWidth);
        string path = FileManager.GetTempPath(UPLOAD_FILE);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.Write(path, scaled.EncodeToPng());
        return path;
    }

    /// <summary>The size a picture is uploaded at: the longest side at most <paramref name="max"/>,
    /// proportions kept, and never a side under one pixel (a very thin picture).</summary>
    public static (int W, int H) MaxSize(int width, int height, int max)
    {
        if (width < max && height < max) return (width, height);
        if (height < width) return (max, Math.Max(1, (int)(max / (float)width * height)));
        return (Math.Max(1, (int)(max / (float)height * width)), max);
    }

    public static Texture2D ScaleMaxTexture(Texture2D source, int max)
    {
        var (w, h) = MaxSize(source.Width, source.Height, max);
        return ScaleTexture(source, w, h);
    }

    /// <summary>A w × h copy: pixel (j, i) is the source sampled bilinearly at (j / w, i / h).</summary>
    public static Texture2D ScaleTexture(Texture2D source, int w, int h)
    {
        if (source.Width == w && source.Height == h) return source;
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        int sw = source.Width, sh = source.Height;
        byte[] src = source.RawPixels;
        var dst = new byte[w * h * 4];
        for (int i = 0; i < h; i++)
        {
            float fy = Math.Clamp((float)i / h * sh - 0.5f, 0, sh - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
            float ty = fy - y0;
            for (int j = 0; j < w; j++)
            {
                float fx = Math.Clamp((float)j / w * sw - 0.5f, 0, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, sw - 1);
                float tx = fx - x0;
                for (int c = 0; c < 4; c++)
                {
                    float a = src[(y0 * sw + x0) * 4 + c] * (1 - tx) + src[(y0 * sw + x1) * 4 + c] * tx;
                    float b = src[(y1 * sw + x0) * 4 + c] * (1 - tx) + src[(y1 * sw + x1) * 4 + c] * tx;
                    dst[(i * w + j) * 4 + c] = (byte)Math.Clamp(MathF.Round(a * (1 - ty) + b * ty), 0, 255);
                }
            }
        }
        var result = new Texture2D(w, h);
        result.SetRaw(w, h, dst);
        result.Apply();
        return result;
    }
}

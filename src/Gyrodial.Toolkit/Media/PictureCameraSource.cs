namespace Gyrodial.Toolkit;

/// <summary>A PNG or JPEG picture shown as a camera that never moves; named after its file.</summary>
public sealed class PictureCameraSource : CameraSource
{
    volatile bool running;

    /// <summary>
    /// The largest side delivered. A background fills one window, so more pixels than a large
    /// screen's only cost the UI thread time to copy and upload; larger pictures are shrunk
    /// while they load.
    /// </summary>
    public const int MaxDeliveredSide = 4096;

    PictureCameraSource(string name, Texture2D picture) : base(name)
    {
        int longest = Math.Max(picture.Width, picture.Height);
        if (longest > MaxDeliveredSide)
        {
            double scale = (double)MaxDeliveredSide / longest;
            picture = picture.Resized((int)Math.Round(picture.Width * scale), (int)Math.Round(picture.Height * scale));
        }
        // The one frame is handed over here, on the loading thread, so starting costs the UI thread nothing.
        Deliver(picture.Width, picture.Height, buffer => Buffer.BlockCopy(picture.RawPixels, 0, buffer, 0, buffer.Length));
    }

    /// <summary>Reads and decodes the file; none, with the reason, when it is missing or not a picture.</summary>
    public static PictureCameraSource? Load(string path, out string error) => Load(path, out _, out error);

    /// <summary>
    /// Reads and decodes the file (a regular file within <see cref="PictureLimits"/>); none, with
    /// the fault and the reason naming the path, otherwise. Safe to call off the UI thread.
    /// </summary>
    public static PictureCameraSource? Load(string path, out PictureFault fault, out string error)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            fault = PictureFault.NotFound;
            error = "no picture file named";
            return null;
        }
        var tex = Texture2D.LoadFile(path, out fault, out error);
        if (tex == null)
        {
            error = $"picture '{path}' cannot be used: {error}";
            return null;
        }
        return new PictureCameraSource(Path.GetFileName(path), tex);
    }

    public override bool IsRunning => running;

    public override void Start(int requestedWidth, int requestedHeight, int requestedFps) => running = true;

    public override void Stop() => running = false;
}

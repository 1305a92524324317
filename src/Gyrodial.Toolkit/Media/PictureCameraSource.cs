namespace Gyrodial.Toolkit;

/// <summary>A PNG or JPEG picture shown as a camera that never moves; named after its file.</summary>
public sealed class PictureCameraSource : CameraSource
{
    readonly Texture2D picture;
    volatile bool running;

    PictureCameraSource(string name, Texture2D picture) : base(name) => this.picture = picture;

    /// <summary>Reads and decodes the file; none, with the reason, when it is missing or not a picture.</summary>
    public static PictureCameraSource? Load(string path, out string error)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "no picture file named";
            return null;
        }
        var tex = Texture2D.LoadFile(path, out error);
        if (tex == null)
        {
            error = $"picture '{path}' cannot be used as a camera: {error}";
            return null;
        }
        if (tex.Width == 0 || tex.Height == 0)
        {
            error = $"picture '{path}' is empty";
            return null;
        }
        return new PictureCameraSource(Path.GetFileName(path), tex);
    }

    public override bool IsRunning => running;

    public override void Start(int requestedWidth, int requestedHeight, int requestedFps)
    {
        running = true;
        // One frame: the picture itself, whatever size was asked for.
        Deliver(picture.Width, picture.Height, buffer => Buffer.BlockCopy(picture.RawPixels, 0, buffer, 0, buffer.Length));
    }

    public override void Stop() => running = false;
}

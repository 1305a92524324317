namespace Gyrodial.Toolkit;

/// <summary>
/// Base of the camera sources: keeps the newest frame and hands it over between threads.
/// A producer fills a spare buffer outside the hand-over lock, then swaps it in.
/// </summary>
public abstract class CameraSource : ICameraSource
{
    readonly object handOver = new();
    readonly object producer = new();
    byte[] latest = [], spare = [];
    int width, height;
    long frame;

    protected CameraSource(string name, bool isFrontFacing = false)
    {
        Name = name;
        IsFrontFacing = isFrontFacing;
    }

    public string Name { get; }
    public bool IsFrontFacing { get; }
    public abstract bool IsRunning { get; }
    public virtual int RotationAngle => 0;
    public virtual bool VerticallyMirrored => false;

    public int Width { get { lock (handOver) return width; } }
    public int Height { get { lock (handOver) return height; } }
    public long FrameNumber { get { lock (handOver) return frame; } }

    public abstract void Start(int requestedWidth, int requestedHeight, int requestedFps);
    public abstract void Stop();

    public void ShowAt(int width, int height)
    {
        lock (handOver)
        {
            (shownWidth, shownHeight) = width > 0 && height > 0 ? (width, height) : (0, 0);
        }
    }

    /// <summary>
    /// Delivers one frame: <paramref name="fill"/> writes w × h RGBA pixels (row 0 at the top) into the buffer.
    /// <paramref name="opaque"/>: every pixel's alpha is 255, so a shrunk copy for the screen may average colours plainly.
    /// </summary>
    protected void Deliver(int w, int h, Action<byte[]> fill, bool opaque = false)
    {
        if (w <= 0 || h <= 0) return;
        lock (producer)
        {
            int n = w * h * 4;
            if (spare.Length != n) spare = new byte[n];
            fill(spare);
            int sw, sh;
            lock (handOver) (sw, sh) = (shownWidth, shownHeight);
            // The copy for the screen is made here, on the producer's thread, so the UI thread neither
            // shrinks nor uploads the megabytes the screen does not show.
            bool shrink = opaque && sw > 0 && sh > 0 && sw <= w && sh <= h && (sw < w || sh < h);
            if (shrink)
            {
                if (spareShown.Length != sw * sh * 4) spareShown = new byte[sw * sh * 4];
                if (sums.Length < w * 4) sums = new int[w * 4];
                PictureShrink.Run(spare, w, h, spareShown, sw, sh, sums);
            }
            lock (handOver)
            {
                (latest, spare) = (spare, latest);
                holder = null;
                width = w;
                height = h;
                frame++;
                if (shrink)
                {
                    (latestShown, spareShown) = (spareShown, latestShown);
                    shownHolder = null;
                    (latestShownWidth, latestShownHeight) = (sw, sh);
                    shownFrame = frame;
                }
            }
        }
    }

    // The copy of the newest frame at the size it is shown, when it is shown smaller.
    byte[] latestShown = [], spareShown = [];
    int[] sums = [];
    int shownWidth, shownHeight, latestShownWidth, latestShownHeight;
    long shownFrame;
    Texture2D? shownHolder;

    public long CopyLatestShown(long after, Texture2D into)
    {
        lock (handOver)
        {
            if (shownFrame <= after || latestShownWidth == 0) return 0;
            int w = latestShownWidth, h = latestShownHeight;
            if (shownHolder == null)
            {
                // As with the whole frame: the taker swaps buffers instead of copying.
                var old = into.RawPixels;
                into.SetRaw(w, h, latestShown);
                latestShown = old;
                shownHolder = into;
                return shownFrame;
            }
            if (shownHolder == into) return shownFrame;
            var held = shownHolder.RawPixels;
            if (held.Length != w * h * 4) return 0;
            if (into.Width != w || into.Height != h) into.Resize(w, h);
            Buffer.BlockCopy(held, 0, into.RawPixels, 0, held.Length);
            into.Apply();
            return shownFrame;
        }
    }

    public long CopyLatestFrame(long after, Texture2D into)
    {
        lock (handOver)
        {
            if (frame <= after || width == 0) return 0;
            if (into.Width != width || into.Height != height) into.Resize(width, height);
            int n = width * height * 4;
            if (holder == null)
            {
                // The first picture to take this frame takes its buffer, and gives its own for the next frame
                // to be filled into: a camera frame is megabytes, copied once less every frame.
                var old = into.RawPixels;
                into.SetRaw(width, height, latest);
                latest = old;
                holder = into;
                return frame;
            }
            // Another picture of the same camera copies from the one that took it.
            if (holder == into) return frame;
            var held = holder.RawPixels;
            if (held.Length != n) return 0;
            Buffer.BlockCopy(held, 0, into.RawPixels, 0, n);
            into.Apply();
            return frame;
        }
    }

    // The picture that took the newest frame's buffer (null while the frame is still in it).
    Texture2D? holder;

    public override string ToString() => Name;
}

namespace Gyrodial.Toolkit;

/// <summary>
/// Base of the camera sources: keeps the newest frame and hands it over between threads.
/// A producer fills a spare buffer outside the hand-over lock, then swaps it in.
/// </summary>
public abstract class CameraSource : ICameraSource
{
    readonly object handOver = new();
    readonly object producer = new();
    // The newest frame, and its copy at the size it is shown when that is smaller.
    readonly Handed whole = new(), shown = new();
    int[] sums = [];
    int shownWidth, shownHeight;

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

    public int Width { get { lock (handOver) return whole.Width; } }
    public int Height { get { lock (handOver) return whole.Height; } }
    public long FrameNumber { get { lock (handOver) return whole.Frame; } }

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
            var frame = whole.Spare(w, h);
            fill(frame);
            int sw, sh;
            lock (handOver) (sw, sh) = (shownWidth, shownHeight);
            // The copy for the screen is made here, on the producer's thread, so the UI thread neither
            // shrinks nor uploads the megabytes the screen does not show.
            bool shrink = opaque && sw > 0 && sh > 0 && sw <= w && sh <= h && (sw < w || sh < h);
            if (shrink)
            {
                if (sums.Length < w * 4) sums = new int[w * 4];
                PictureShrink.Run(frame, w, h, shown.Spare(sw, sh), sw, sh, sums);
            }
            lock (handOver)
            {
                long number = whole.Frame + 1;
                whole.Publish(w, h, number, opaque);
                if (shrink) shown.Publish(sw, sh, number, opaque);
            }
        }
    }

    public long CopyLatestFrame(long after, Texture2D into)
    {
        lock (handOver) return whole.CopyOut(after, into);
    }

    public long CopyLatestShown(long after, Texture2D into)
    {
        lock (handOver) return shown.CopyOut(after, into);
    }

    public override string ToString() => Name;

    /// <summary>One picture handed from the producer to the pictures that show it.</summary>
    sealed class Handed
    {
        byte[] latest = [], spare = [];
        // The picture that took the newest frame's buffer (null while the frame is still in it).
        Texture2D? holder;

        public int Width, Height;
        public long Frame;
        bool opaque;

        /// <summary>The buffer to fill next, w × h; only the producer touches it.</summary>
        public byte[] Spare(int w, int h)
        {
            if (spare.Length != w * h * 4) spare = new byte[w * h * 4];
            return spare;
        }

        /// <summary>Makes the filled spare the newest picture (under the hand-over lock).</summary>
        public void Publish(int w, int h, long frame, bool isOpaque)
        {
            (latest, spare) = (spare, latest);
            holder = null;
            (Width, Height, Frame, opaque) = (w, h, frame, isOpaque);
        }

        /// <summary>The newest picture into <paramref name="into"/> when newer than <paramref name="after"/> (under the hand-over lock).</summary>
        public long CopyOut(long after, Texture2D into)
        {
            if (Frame <= after || Width == 0) return 0;
            into.Opaque = opaque;
            if (holder == null)
            {
                // The first picture to take this frame takes its buffer, and gives its own for the next frame
                // to be filled into: a camera frame is megabytes, copied once less every frame.
                var old = into.RawPixels;
                into.SetRaw(Width, Height, latest);
                latest = old;
                holder = into;
                return Frame;
            }
            // Another picture of the same camera copies from the one that took it.
            if (holder == into) return Frame;
            var held = holder.RawPixels;
            if (held.Length != Width * Height * 4) return 0;
            if (into.Width != Width || into.Height != Height) into.Resize(Width, Height);
            Buffer.BlockCopy(held, 0, into.RawPixels, 0, held.Length);
            into.Apply();
            return Frame;
        }
    }
}

namespace Gyrodial.Toolkit;

/// <summary>
/// A generated camera picture with known colours in known places: quadrants red (top-left),
/// green (top-right), blue (bottom-left) and white (bottom-right), and a black bar
/// <see cref="BarWidth"/> pixels wide that moves right by that much each frame.
/// It runs on its own thread at its frame rate, or, with manual frames, delivers a frame only on <see cref="PushFrame"/>.
/// </summary>
public sealed class TestPatternCameraSource : CameraSource
{
    public const int BarWidth = 8;
    public static readonly Color32 TopLeft = new(255, 0, 0, 255), TopRight = new(0, 255, 0, 255),
        BottomLeft = new(0, 0, 255, 255), BottomRight = new(255, 255, 255, 255), Bar = new(0, 0, 0, 255);

    readonly int rotation;
    readonly bool mirrored;
    readonly byte[] background;
    Thread? thread;
    volatile bool running;
    long produced;

    public TestPatternCameraSource(string name, int width, int height, int fps = 30, int rotationAngle = 0,
        bool verticallyMirrored = false, bool manualFrames = false, bool isFrontFacing = false) : base(name, isFrontFacing)
    {
        if (width < 2 || height < 2) throw new ArgumentOutOfRangeException(nameof(width), "a test pattern needs at least 2 × 2 pixels");
        if (rotationAngle is not (0 or 90 or 180 or 270)) throw new ArgumentOutOfRangeException(nameof(rotationAngle), "the rotation is 0, 90, 180 or 270");
        PatternWidth = width;
        PatternHeight = height;
        Fps = Math.Max(1, fps);
        rotation = rotationAngle;
        mirrored = verticallyMirrored;
        ManualFrames = manualFrames;
        background = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Put(background, (y * width + x) * 4, Quadrant(x, y, width, height));
    }

    public int PatternWidth { get; }
    public int PatternHeight { get; }
    public int Fps { get; }
    public bool ManualFrames { get; }
    public override int RotationAngle => rotation;
    public override bool VerticallyMirrored => mirrored;
    public override bool IsRunning => running;

    /// <summary>Colour at (x, y), row 0 at the top, in frame <paramref name="frame"/> (counting from 1).</summary>
    public static Color32 ColorAt(int x, int y, long frame, int width, int height) =>
        BarLeft(frame, width) <= x && x < BarLeft(frame, width) + BarWidth ? Bar : Quadrant(x, y, width, height);

    /// <summary>Left edge of the bar in a frame.</summary>
    public static int BarLeft(long frame, int width) => (int)((frame - 1) * BarWidth % Math.Max(1, width));

    static Color32 Quadrant(int x, int y, int w, int h) =>
        y < h / 2 ? (x < w / 2 ? TopLeft : TopRight) : (x < w / 2 ? BottomLeft : BottomRight);

    static void Put(byte[] b, int i, Color32 c)
    {
        b[i] = c.R; b[i + 1] = c.G; b[i + 2] = c.B; b[i + 3] = c.A;
    }

    public override void Start(int requestedWidth, int requestedHeight, int requestedFps)
    {
        if (running) return;
        running = true;
        if (ManualFrames) return;
        thread = new Thread(Run) { IsBackground = true, Name = "test pattern " + Name };
        thread.Start();
    }

    public override void Stop()
    {
        running = false;
        var t = thread;
        thread = null;
        if (t != null && t != Thread.CurrentThread) t.Join(1000);
    }

    /// <summary>Delivers the next frame now (from any thread), while started.</summary>
    public void PushFrame()
    {
        if (!running) return;
        long n = Interlocked.Increment(ref produced);
        int w = PatternWidth, h = PatternHeight;
        Deliver(w, h, buffer =>
        {
            Buffer.BlockCopy(background, 0, buffer, 0, buffer.Length);
            int left = BarLeft(n, w), right = Math.Min(w, left + BarWidth);
            for (int y = 0; y < h; y++)
                for (int x = left; x < right; x++)
                    Put(buffer, (y * w + x) * 4, Bar);
        }, opaque: true);
    }

    void Run()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double period = 1.0 / Fps, next = 0;
        while (running)
        {
            PushFrame();
            next += period;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else next = clock.Elapsed.TotalSeconds; // fell behind: do not try to catch up
        }
    }
}

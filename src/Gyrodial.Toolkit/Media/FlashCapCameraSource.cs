/*
 * Lists the cameras FlashCap can see and runs one of them. Start picks a format and opens the
 * device on a background task; FlashCap then hands captured pictures to OnFrame, which decodes
 * them and passes them to the base class's Deliver. Stop detaches the device under the lock and
 * closes it in the background. Because an open can finish after a later Stop or Start, a session
 * number decides whether its device is still wanted.
 */
using FlashCap;

namespace Gyrodial.Toolkit;

/// <summary>A real camera through FlashCap (V4L2 on Linux, DirectShow or Video for Windows elsewhere).</summary>
internal sealed class FlashCapCameraSource : CameraSource
{
    readonly CaptureDeviceDescriptor descriptor;
    readonly object gate = new();
    CaptureDevice? device;
    /// <summary>
    /// An open remembers its number and compares it when done. From 0, Start, Stop, Start gives 1,
    /// 2, 3, so the first open finds 3 instead of 1 and discards its device.
    /// </summary>
    int session;
    /// <summary>
    /// Volatile because OnFrame and IsRunning read it without taking the gate.
    /// </summary>
    volatile bool running;
    /// <summary>
    /// Shared by both frame warnings and never reset, so a camera failing on every frame logs once,
    /// even across restarts.
    /// </summary>
    bool warnedFrame;

    FlashCapCameraSource(CaptureDeviceDescriptor descriptor, string name) : base(name) => this.descriptor = descriptor;

    /// <summary>The cameras present now; none, with a warning, when they cannot be listed.</summary>
    public static List<FlashCapCameraSource> Enumerate()
    {
        var found = new List<FlashCapCameraSource>();
        try
        {
            var names = new HashSet<string>();
            foreach (var d in new CaptureDevices().EnumerateDescriptors())
            {
                if (d.Characteristics.Length == 0) continue;
                string name = string.IsNullOrWhiteSpace(d.Name) ? "Camera" : d.Name;
                // Two cameras of the same model: keep their names apart.
                string unique = name;
                // Add returns false for a taken name, so three cameras named "Camera" become
                // "Camera", "Camera (2)" and "Camera (3)".
                for (int i = 2; !names.Add(unique); i++) unique = $"{name} ({i})";
                found.Add(new FlashCapCameraSource(d, unique));
            }
        }
        catch (Exception e)
        {
            // Cameras found before the failure are still returned.
            Log.Warning("cameras could not be listed: " + e.Message);
        }
        return found;
    }

    public override bool IsRunning => running;

    public override void Start(int requestedWidth, int requestedHeight, int requestedFps)
    {
        lock (gate)
        {
            if (running) return;
            running = true;
        }
        var format = Choose(descriptor.Characteristics, requestedWidth, requestedHeight, requestedFps);
        if (format == null)
        {
            Log.Warning($"camera '{Name}' offers no picture format that can be shown");
            running = false;
            return;
        }
        int mySession = Interlocked.Increment(ref session);
        _ = Task.Run(async () =>
        {
            try
            {
                var opened = await descriptor.OpenAsync(format, TranscodeFormats.Auto, false, 1, OnFrame);
                bool keep;
                // Stop can close only what is in the device field, so an open that ends too late
                // must dispose its own device.
                lock (gate) keep = running && session == mySession && device == null;
                if (!keep)
                {
                    await opened.DisposeAsync();
                    return;
                }
                // Stored before StartAsync, so a Stop arriving meanwhile finds the device to
                // close.
                lock (gate) device = opened;
                await opened.StartAsync();
                Log.Info($"camera '{Name}' started at {format.Width}x{format.Height} {format.PixelFormat}");
            }
            catch (Exception e)
            {
                Log.Warning($"camera '{Name}' could not be started: {e.Message}");
                lock (gate)
                {
                    // A late failure of an old session must not switch off a newer one.
                    if (session == mySession) running = false;
                }
            }
        });
    }

    void OnFrame(PixelBufferScope scope)
    {
        if (!running) return;
        try
        {
            var image = scope.Buffer.ReferImage();
            if (CameraFrameDecoder.TryDecode(image.AsSpan(), out int w, out int h, out var fill, out bool opaque))
                Deliver(w, h, fill, opaque);
            else if (!warnedFrame)
            {
                warnedFrame = true;
                Log.Warning($"camera '{Name}' delivers frames that cannot be decoded");
            }
        }
        catch (Exception e)
        {
            if (!warnedFrame)
            {
                warnedFrame = true;
                Log.Warning($"camera '{Name}' frame dropped: {e.Message}");
            }
        }
    }

    public override void Stop()
    {
        CaptureDevice? closing;
        lock (gate)
        {
            running = false;
            // Raised even when no device is open yet, which makes a pending open give up.
            session++;
            closing = device;
            device = null;
        }
        if (closing == null) return;
        _ = Task.Run(async () =>
        {
            try
            {
                await closing.StopAsync();
                await closing.DisposeAsync();
            }
            catch (Exception e)
            {
                Log.Warning($"camera '{Name}' did not stop cleanly: {e.Message}");
            }
        });
    }

    /// <summary>The format nearest the requested size (either way round), then nearest the rate.</summary>
    internal static VideoCharacteristics? Choose(IEnumerable<VideoCharacteristics> formats, int width, int height, int fps)
    {
        // Long side is compared with long side, so 720x1280 matches 1280x720; the minimum of 1
        // keeps zero requests out of the divisions.
        int longWanted = Math.Max(1, Math.Max(width, height)), shortWanted = Math.Max(1, Math.Min(width, height));
        VideoCharacteristics? best = null;
        double bestScore = double.MaxValue;
        foreach (var f in formats)
        {
            if (f.PixelFormat == PixelFormats.Unknown || f.Width <= 0 || f.Height <= 0) continue;
            int lf = Math.Max(f.Width, f.Height), sf = Math.Min(f.Width, f.Height);
            double rate = (double)f.FramesPerSecond;
            // Logarithms make half and double equally far: for 1280x720 at 30, both 640x360 and
            // 2560x1440 score about 1.39, while 15 frames per second adds only 0.07.
            double score = Math.Abs(Math.Log((double)lf / longWanted)) + Math.Abs(Math.Log((double)sf / shortWanted))
                           + 0.1 * Math.Abs(Math.Log(Math.Max(1, rate) / Math.Max(1, fps)));
            // Compressed formats decode slower than raw ones; prefer raw when all else is equal.
            if (f.PixelFormat is PixelFormats.JPEG or PixelFormats.PNG) score += 0.01;
            // On a tie the format listed first wins; if all were skipped, the result stays null
            // and Start gives up.
            if (score < bestScore)
            {
                bestScore = score;
                best = f;
            }
        }
        return best;
    }
}

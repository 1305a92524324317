namespace Gyrodial.Toolkit;

/// <summary>
/// Something that delivers camera pictures: a real device, a still picture, a generated pattern.
/// Frames may arrive on any thread; the newest one is handed over under a lock and copied out
/// on the UI thread.
/// </summary>
public interface ICameraSource
{
    string Name { get; }
    bool IsFrontFacing { get; }
    bool IsRunning { get; }

    /// <summary>Starts delivering, as near the requested size and rate as the source can; failures are logged, never thrown.</summary>
    void Start(int requestedWidth, int requestedHeight, int requestedFps);
    void Stop();

    /// <summary>Size of the newest delivered frame; 0 before the first.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Clockwise turn (0, 90, 180 or 270 degrees) that shows the picture upright.</summary>
    int RotationAngle { get; }
    bool VerticallyMirrored { get; }

    /// <summary>Number of the newest delivered frame, counting from 1; 0 before the first.</summary>
    long FrameNumber { get; }

    /// <summary>
    /// Copies the newest frame (RGBA, row 0 at the top) into <paramref name="into"/>, resizing it and
    /// marking it <see cref="Texture2D.Opaque"/> when the source knows it is, when it is newer than frame
    /// <paramref name="after"/>; returns its number, or 0 when there is none newer.
    /// </summary>
    long CopyLatestFrame(long after, Texture2D into);

    /// <summary>
    /// The size the picture is shown at on screen (0 × 0: not known). A source whose frames are opaque
    /// then also makes each frame at that size, where it arrives, when that is smaller.
    /// </summary>
    void ShowAt(int width, int height);

    /// <summary>
    /// Copies the newest frame's copy at the shown size into <paramref name="into"/> when it is newer than
    /// frame <paramref name="after"/>; returns its frame's number, or 0 when there is none newer.
    /// </summary>
    long CopyLatestShown(long after, Texture2D into);
}

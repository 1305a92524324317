namespace Gyrodial.Toolkit;

/// <summary>Frames without a window: layout, input injection and time advanced by a fixed step.</summary>
public sealed class HeadlessBackend : IBackend
{
    readonly HeadlessDevice device;

    public HeadlessBackend(int width, int height, float step = 1f / 60f)
    {
        device = new HeadlessDevice(width, height);
        Step = step;
    }

    public float Step { get; set; }
    public IGraphicsDevice Device => device;
    public HeadlessDevice Headless => device;
    public bool ShouldClose => false;
    public event Action<int, int>? Resized;
    public void WaitForNextFrame() { }
    public void Wake() { }
    public float NextDeltaTime() => Step;
    public void BeginFrame() => Input.BeginFrame();
    public void BeginDraw() => device.ResetCounts();
    public void EndDraw() { }
    public void RepeatLastFrame() { }
    public void SetTargetFrameRate(int fps) { }
    public void Shutdown() { }

    /// <summary>Changes the pretend window size, as a resize would.</summary>
    public void Resize(int width, int height)
    {
        device.SetScreenSize(width, height);
        Resized?.Invoke(width, height);
    }
}

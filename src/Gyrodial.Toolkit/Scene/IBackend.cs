namespace Gyrodial.Toolkit;

/// <summary>What runs the frames: the raylib window, or a headless stepper for tests.</summary>
public interface IBackend
{
    IGraphicsDevice Device { get; }
    bool ShouldClose { get; }

    /// <summary>Raised with the new size in pixels when the drawable area changes size.</summary>
    event Action<int, int>? Resized;

    /// <summary>
    /// Waits until the next frame is due at the target frame rate, or starts it early when woken
    /// (<see cref="Wake"/>, input) as far as the rate allows. Returns at once in headless runs.
    /// </summary>
    void WaitForNextFrame();

    /// <summary>Any thread: something to show arrived, so the next frame should not wait for its tick.</summary>
    void Wake();

    /// <summary>Seconds since the previous frame (fixed in headless runs).</summary>
    float NextDeltaTime();

    /// <summary>Reads window events and the input devices into <see cref="Input"/>.</summary>
    void BeginFrame();

    /// <summary>Starts drawing the window's frame.</summary>
    void BeginDraw();

    /// <summary>Shows the drawn frame.</summary>
    void EndDraw();

    /// <summary>Shows the previous frame again instead of drawing a new one.</summary>
    void RepeatLastFrame();

    void SetTargetFrameRate(int fps);
    void Shutdown();
}

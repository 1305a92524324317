namespace GyrodialApp;

/// <summary>
/// Hands finished transfers to the UI thread: their callbacks run in the world's per-frame
/// step, between frames, never while the transfer blocks one.
/// </summary>
public static class HttpPump
{
    public static void Deliver(Action callbacks) => MainThread.Post(callbacks);
}

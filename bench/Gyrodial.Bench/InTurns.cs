namespace Gyrodial.Bench;

/// <summary>
/// A scene and its bare loop measured in turns, so a slow spell of the machine falls on both alike; a few
/// untimed frames after each switch, as each finds the caches full of the other's data.
/// </summary>
public static class InTurns
{
    const int Turns = 4, Settle = 10;

    /// <summary>
    /// <paramref name="sceneFrame"/> draws one frame of the scene, timed into the timer it gets when there is
    /// one; <paramref name="bareFrames"/> draws that many frames of the bare loop the same way. The window
    /// clears are counted for the scene's timed frames and scaled to <paramref name="frames"/>.
    /// </summary>
    public static (FrameTimer scene, FrameTimer bare, long clears) Measure(int frames, Gyrodial.Toolkit.WindowBackend backend,
        Action<FrameTimer?> sceneFrame, Action<FrameTimer?, int> bareFrames)
    {
        int block = Math.Max(30, frames / Turns);
        var scene = new FrameTimer(block * Turns);
        var bare = new FrameTimer(block * Turns);
        long clears = 0;
        for (int turn = 0; turn < Turns; turn++)
        {
            for (int i = 0; i < Settle; i++) sceneFrame(null);
            long before = backend.WindowClears;
            for (int i = 0; i < block; i++) sceneFrame(scene);
            clears += backend.WindowClears - before;
            bareFrames(null, Settle);
            bareFrames(bare, block);
        }
        return (scene, bare, (long)Math.Round(clears * (double)frames / (block * Turns)));
    }
}

using System.Diagnostics;

namespace Gyrodial.Bench;

/// <summary>
/// A scene and its bare loop measured in turns, so a slow spell of the machine falls on both alike; after
/// each switch each runs untimed for a while first (the first time, that is the scene's warm-up too).
/// Here (llvmpipe in a virtual machine) a loop measured right after the other one costs the loop thread
/// 10–15 % less (the bare loop) or more (the scene) than it does a few seconds on, so the measured
/// frames come only after most of that has worn off.
/// </summary>
public static class InTurns
{
    const int Turns = 4, MinSettleFrames = 30;

    /// <summary>How long each loop runs untimed after a switch.</summary>
    static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);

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
            Untimed(() => sceneFrame(null));
            long before = backend.WindowClears;
            for (int i = 0; i < block; i++) sceneFrame(scene);
            clears += backend.WindowClears - before;
            Untimed(() => bareFrames(null, 1));
            bareFrames(bare, block);
        }
        return (scene, bare, (long)Math.Round(clears * (double)frames / (block * Turns)));
    }

    static void Untimed(Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (int n = 0; n < MinSettleFrames || clock.Elapsed < Settle; n++) frame();
    }
}

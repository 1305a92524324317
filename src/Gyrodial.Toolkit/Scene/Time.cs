namespace Gyrodial.Toolkit;

/// <summary>Frame timing. Game time advances by each frame's delta; the fixed step is 0.02 s.</summary>
public static class Time
{
    public const float FixedDeltaTime = 0.02f;
    static float fixedAccumulator;
    static readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Seconds the current frame stands for.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Game time in seconds since the world started.</summary>
    public static float GameTime { get; private set; }

    /// <summary>Frames started since the world started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Wall-clock seconds since the process started.</summary>
    public static float RealtimeSinceStartup => (float)clock.Elapsed.TotalSeconds;

    /// <summary>How many fixed steps fell into this frame.</summary>
    public static int FixedStepsThisFrame { get; private set; }

    internal static void Advance(float delta)
    {
        DeltaTime = Math.Max(0f, delta);
        GameTime += DeltaTime;
        FrameCount++;
        fixedAccumulator += DeltaTime;
        int steps = 0;
        while (fixedAccumulator >= FixedDeltaTime - 1e-6f)
        {
            fixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        FixedStepsThisFrame = steps;
    }

    internal static void Reset()
    {
        DeltaTime = 0;
        GameTime = 0;
        FrameCount = 0;
        fixedAccumulator = 0;
        FixedStepsThisFrame = 0;
    }
}

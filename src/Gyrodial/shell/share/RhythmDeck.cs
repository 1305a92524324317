namespace GyrodialApp;

/// <summary>
/// Records the live heading as a rhythm, and plays a rhythm as the heading source. While a rhythm plays,
/// the host's own reports are held back, so the track alone turns the compass; it runs across scene
/// changes until it ends or is stopped.
/// </summary>
public static class RhythmDeck
{
    static RhythmFile? recording;
    static double recordStart = -1;
    static RhythmFile? playing;
    static double playStart;
    static int next;
    static SceneObject? driver;

    public static bool IsRecording => recording != null;
    public static bool IsPlaying => playing != null;
    public static int RecordedCount => recording?.Points.Count ?? 0;

    /// <summary>Seconds on the frame clock, so recording and playing keep the application's own time.</summary>
    static double Now => Time.GameTime;

    public static void StartRecording()
    {
        recording = new RhythmFile();
        recordStart = -1;
    }

    /// <summary>The track recorded since the start; none when recording was not on.</summary>
    public static RhythmFile? StopRecording()
    {
        var r = recording;
        recording = null;
        return r;
    }

    /// <summary>
    /// Sees every report the host sends; true when it goes on to the scene. A report's heading is recorded,
    /// its time counted from the first one; while a rhythm plays the host's reports stop here.
    /// </summary>
    public static bool TakeHostReport(string json)
    {
        if (recording != null && JsonValue.Parse(json) is { IsObject: true } o && o["heading"] is { IsNumber: true } h && float.IsFinite(h.AsFloat))
        {
            if (recordStart < 0) recordStart = Now;
            recording.Add(Now - recordStart, h.AsFloat);
        }
        return playing == null;
    }

    public static void Play(RhythmFile rhythm)
    {
        ArgumentNullException.ThrowIfNull(rhythm);
        playing = rhythm;
        playStart = Now;
        next = 0;
        if (driver == null || driver.IsDestroyed)
        {
            driver = new SceneObject("RhythmDeck");
            driver.AddComponent<Driver>();
            SceneObject.DontDestroyOnLoad(driver);
        }
        Tick();
    }

    public static void StopPlaying() => playing = null;

    /// <summary>Forgets both tracks and the driver, as a new process would.</summary>
    internal static void Reset()
    {
        recording = null;
        playing = null;
        driver = null;
    }

    /// <summary>Hands the scene the newest point whose time has come; at the end the last heading stays.</summary>
    static void Tick()
    {
        if (playing == null) return;
        double elapsed = Now - playStart;
        int last = -1;
        while (next < playing.Points.Count && playing.Points[next].T <= elapsed) last = next++;
        if (last >= 0)
        {
            var report = JsonValue.NewObject().Set("heading", playing.Points[last].Heading).ToString();
            UISystem.mInstance?.GetScene()?.update_sensor(report);
        }
        if (next >= playing.Points.Count)
        {
            playing = null;
            UIManager.ShowFloat(Global.Lang("节奏播放完毕"), "FloatTips");
        }
    }

    sealed class Driver : Component
    {
        protected override void Update() => Tick();
    }
}

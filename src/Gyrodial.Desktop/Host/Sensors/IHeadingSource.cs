namespace Gyrodial.Desktop;

/// <summary>
/// Where the desktop host gets its headings from. Reports are JSON object texts with optional numbers
/// "heading", "yaw", "pitch" and "roll" in degrees; they may be produced on any thread and are taken
/// on the UI thread between frames with <see cref="Drain"/>.
/// </summary>
public interface IHeadingSource : IDisposable
{
    /// <summary>What the source is, for messages ("sim", "udp:5555 on 127.0.0.1").</summary>
    string Name { get; }

    /// <summary>The sensor bits (1 orientation, 2 magnetic field, 4 accelerometer) the host answers for "get_sensor_flag".</summary>
    int Flags { get; }

    /// <summary>The method last chosen through "set_magnetic" (-1 until then, 0 direction, 1 magnetic).</summary>
    int Method { get; }

    /// <summary>Remembers the sensor method the application chose.</summary>
    void SetMagnetic(int method);

    void Start();

    /// <summary>Ends the source for good: threads stop, sockets and bus connections close.</summary>
    void Stop();

    /// <summary>Called by the host once per frame, before it drains, with the frame's delta time in seconds.</summary>
    void Tick(float dt) { }

    /// <summary>Called on the producing thread after each report is queued (the host wakes its frame loop with it).</summary>
    Action? ReportArrived { get; set; }

    /// <summary>Moves the reports produced since the last call into <paramref name="into"/>, oldest first.</summary>
    void Drain(List<string> into);
}

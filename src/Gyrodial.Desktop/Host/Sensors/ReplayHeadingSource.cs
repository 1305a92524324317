using System.Text;

namespace Gyrodial.Desktop;

/// <summary>
/// Plays back a file of JSON lines in the report form. A line's "t" is its time in seconds from the
/// start; lines without one go out one per frame. After the last line nothing more is sent, so the last
/// report stays in force. Blank lines and lines starting with '#' are skipped; other bad lines are
/// dropped, counted and named in one warning. The text is read as a stream twice (once when loaded, to
/// count and name the bad lines, then again while playing), so a long file costs no memory.
/// </summary>
public sealed class ReplayHeadingSource : HeadingSource
{
    /// <summary>Longest line looked at; anything longer is dropped without being held in memory.</summary>
    public const int MaxLineChars = HeadingReport.MaxBytes;

    /// <summary>Largest replay file taken: hours of reports at a sensor's rate.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    const int WarnedLines = 5;

    // Starts the text afresh on each call.
    readonly Func<IEnumerable<(string Line, bool TooLong)>> open;
    readonly IDisposable? file;
    IEnumerator<(string Line, bool TooLong)>? cursor;
    (HeadingReport Report, double? Time)? pending;
    bool started;
    int delivered;
    double clock;

    ReplayHeadingSource(string name, int flags, Func<IEnumerable<(string, bool)>> open, IDisposable? file) : base(name, flags)
    {
        this.open = open;
        this.file = file;
    }

    /// <summary>Lines dropped as malformed.</summary>
    public int Dropped { get; private set; }

    /// <summary>Reports the file holds.</summary>
    public int Count { get; private set; }

    /// <summary>Reports already sent.</summary>
    public int Delivered => delivered;

    /// <summary>True once every report has been sent.</summary>
    public bool Finished => started ? pending == null : Count == 0;

    /// <summary>Seconds since the start, as stepped by <see cref="Tick"/>.</summary>
    public double Clock => clock;

    /// <summary>
    /// Opens a replay file: only a regular file of at most <see cref="MaxFileBytes"/>; a missing,
    /// unreadable or other kind of path comes back as a message saying what it is.
    /// </summary>
    public static ReplayHeadingSource? Load(string path, int flags, out string? error)
    {
        var stream = RegularFile.OpenRead(path, MaxFileBytes, out _, out var why);
        if (stream == null)
        {
            error = $"replay file '{path}': {why}";
            return null;
        }
        error = null;
        var source = new ReplayHeadingSource($"replay:{path}", flags, () => Lines(stream), stream);
        try
        {
            source.Scan();
            return source;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            error = $"cannot read replay file '{path}': {e.Message}";
            return null;
        }
    }

    /// <summary>Builds a replay from lines already in memory; they are gone through twice, like a file.</summary>
    public static ReplayHeadingSource FromLines(IEnumerable<string> lines, string name = "replay", int flags = 7)
    {
        var source = new ReplayHeadingSource(name, flags, () => lines.Select(l => (l, l.Length > MaxLineChars)), null);
        source.Scan();
        return source;
    }

    static IEnumerable<(string, bool)> Lines(FileStream stream)
    {
        stream.Seek(0, SeekOrigin.Begin);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, bufferSize: 64 * 1024, leaveOpen: true);
        while (ReadLine(reader, out var line, out bool tooLong)) yield return (line, tooLong);
    }

    // The first pass: counts the reports, counts and names the bad lines.
    void Scan()
    {
        var bad = new List<string>();
        int number = 0;
        foreach (var (line, tooLong) in open())
        {
            number++;
            if (Take(line, tooLong, out _, out var why)) Count++;
            else if (why != null)
            {
                Dropped++;
                if (bad.Count < WarnedLines) bad.Add($"line {number}: {why}");
            }
        }
        if (Dropped == 0) return;
        string more = Dropped > bad.Count ? $"; {Dropped - bad.Count} more" : "";
        Log.Warning($"{Name}: dropped {Dropped} malformed line{(Dropped == 1 ? "" : "s")} ({string.Join("; ", bad)}{more})");
    }

    // One line: true with its entry, or false with why it is bad (null for blank and comment lines).
    static bool Take(string line, bool tooLong, out (HeadingReport Report, double? Time) entry, out string? why)
    {
        entry = default;
        if (tooLong)
        {
            why = $"longer than {MaxLineChars} characters";
            return false;
        }
        var trimmed = line.AsSpan().Trim();
        why = null;
        if (trimmed.IsEmpty || trimmed[0] == '#') return false;
        try
        {
            if (!HeadingReport.TryParse(trimmed.ToString(), withTime: true, out var report, out var time, out why)) return false;
            entry = (report!, time);
            return true;
        }
        catch (Exception e) // one bad line must never end the replay, whatever it throws
        {
            why = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    protected override void OnStart()
    {
        started = true;
        try
        {
            cursor = open().GetEnumerator();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Log.Warning($"{Name}: cannot read the file again: {e.Message}");
        }
        Advance();
    }

    protected override void OnStop()
    {
        cursor?.Dispose();
        cursor = null;
        pending = null;
        file?.Dispose();
    }

    // Reads on to the next good line; bad ones were counted and named when the file was loaded.
    void Advance()
    {
        pending = null;
        try
        {
            while (cursor != null && cursor.MoveNext())
            {
                var (line, tooLong) = cursor.Current;
                if (Take(line, tooLong, out var entry, out _))
                {
                    pending = entry;
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Log.Warning($"{Name}: reading stopped: {e.Message}");
        }
        cursor?.Dispose();
        cursor = null;
    }

    /// <summary>
    /// Advances the replay clock by <paramref name="dt"/> and sends what is due: every timed line whose
    /// time has come, and at most one untimed line, in file order.
    /// </summary>
    public override void Tick(float dt)
    {
        if (!Running) return;
        clock += Math.Max(0f, dt);
        bool untimedSent = false;
        while (pending is { } entry)
        {
            var (report, time) = entry;
            if (time is double t)
            {
                // A little slack so a line at 0.1 s is not held back a frame by float steps.
                if (t > clock + 1e-6) break;
            }
            else
            {
                if (untimedSent) break;
                untimedSent = true;
            }
            Publish(report);
            delivered++;
            Advance();
        }
    }

    // Reads one line, keeping at most MaxLineChars of it; false at the end of the text.
    static bool ReadLine(TextReader reader, out string line, out bool tooLong)
    {
        var sb = new StringBuilder();
        tooLong = false;
        int c = reader.Read();
        if (c < 0)
        {
            line = "";
            return false;
        }
        while (c >= 0 && c != '\n')
        {
            if (sb.Length < MaxLineChars + 1) sb.Append((char)c);
            else tooLong = true;
            c = reader.Read();
        }
        if (sb.Length > 0 && sb[^1] == '\r') sb.Length--;
        if (sb.Length > MaxLineChars) tooLong = true;
        line = tooLong ? "" : sb.ToString();
        return true;
    }
}

using System.Text;

namespace Gyrodial.Desktop;

/// <summary>
/// Plays back a file of JSON lines in the report form. A line's "t" is its time in seconds from the
/// start; lines without one go out one per frame. After the last line nothing more is sent, so the last
/// report stays in force. Blank lines and lines starting with '#' are skipped; other bad lines are
/// dropped, counted and named in one warning.
/// </summary>
public sealed class ReplayHeadingSource : HeadingSource
{
    /// <summary>Longest line looked at; anything longer is dropped without being held in memory.</summary>
    public const int MaxLineChars = HeadingReport.MaxBytes;

    const int WarnedLines = 5;

    readonly List<(HeadingReport Report, double? Time)> entries = new();
    int next;
    double clock;

    ReplayHeadingSource(string name, int flags) : base(name, flags) { }

    /// <summary>Lines dropped as malformed.</summary>
    public int Dropped { get; private set; }

    /// <summary>Reports the file holds.</summary>
    public int Count => entries.Count;

    /// <summary>Reports already sent.</summary>
    public int Delivered => next;

    /// <summary>True once every report has been sent.</summary>
    public bool Finished => next >= entries.Count;

    /// <summary>Seconds since the start, as stepped by <see cref="Tick"/>.</summary>
    public double Clock => clock;

    /// <summary>Reads a replay file; a missing or unreadable file comes back as a message.</summary>
    public static ReplayHeadingSource? Load(string path, int flags, out string? error)
    {
        error = null;
        if (!File.Exists(path))
        {
            error = $"replay file '{path}' not found";
            return null;
        }
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return FromReader(reader, $"replay:{path}", flags);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read replay file '{path}': {e.Message}";
            return null;
        }
    }

    /// <summary>Builds a replay from lines already in memory.</summary>
    public static ReplayHeadingSource FromLines(IEnumerable<string> lines, string name = "replay", int flags = 7)
    {
        var source = new ReplayHeadingSource(name, flags);
        var bad = new List<string>();
        int number = 0;
        foreach (var line in lines) source.Take(++number, line, line.Length > MaxLineChars, bad);
        source.Warn(bad);
        return source;
    }

    static ReplayHeadingSource FromReader(TextReader reader, string name, int flags)
    {
        var source = new ReplayHeadingSource(name, flags);
        var bad = new List<string>();
        int number = 0;
        while (ReadLine(reader, out var line, out bool tooLong)) source.Take(++number, line, tooLong, bad);
        source.Warn(bad);
        return source;
    }

    void Take(int number, string line, bool tooLong, List<string> bad)
    {
        if (tooLong)
        {
            Drop(number, $"longer than {MaxLineChars} characters", bad);
            return;
        }
        var trimmed = line.AsSpan().Trim();
        if (trimmed.IsEmpty || trimmed[0] == '#') return;
        if (HeadingReport.TryParse(trimmed.ToString(), withTime: true, out var report, out var time, out var why))
            entries.Add((report!, time));
        else
            Drop(number, why!, bad);
    }

    void Drop(int number, string why, List<string> bad)
    {
        Dropped++;
        if (bad.Count < WarnedLines) bad.Add($"line {number}: {why}");
    }

    void Warn(List<string> bad)
    {
        if (Dropped == 0) return;
        string more = Dropped > bad.Count ? $"; {Dropped - bad.Count} more" : "";
        Log.Warning($"{Name}: dropped {Dropped} malformed line{(Dropped == 1 ? "" : "s")} ({string.Join("; ", bad)}{more})");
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
        while (next < entries.Count)
        {
            var (report, time) = entries[next];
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
            next++;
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

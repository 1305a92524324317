using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace GyrodialApp;

/// <summary>
/// The reading log in the writable directory ("readings/log.json", newest last on disk), with
/// screenshots beside it. Every change is written to a temporary file and renamed over the old one,
/// so a crash never leaves half a log.
/// </summary>
public sealed class ReadingLog
{
    public const string DIR = "readings";
    public const string FILE = "log.json";
    public const int MaxNote = 200;
    public const int MaxRecords = 10000;

    static readonly JsonSerializerOptions json = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    readonly string dir;
    readonly List<ReadingRecord> records;

    public ReadingLog(string? directory = null)
    {
        dir = directory ?? FileUtils.GetWritablePath(DIR);
        records = Load(Path.Combine(dir, FILE));
    }

    public string Directory => dir;
    public int Count => records.Count;

    static List<ReadingRecord> Load(string path)
    {
        if (!File.Exists(path)) return new List<ReadingRecord>();
        try
        {
            return JsonSerializer.Deserialize<List<ReadingRecord>>(File.ReadAllText(path), json) ?? new List<ReadingRecord>();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Keep the unreadable file for the user instead of overwriting it with an empty log.
            string keep = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, keep); } catch (IOException) { }
            GDebug.LogFormat("ReadingLog: {0} could not be read ({1}); kept as {2}", path, e.Message, keep);
            return new List<ReadingRecord>();
        }
    }

    void Save()
    {
        System.IO.Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, FILE), temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(records, json), new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Adds a record (with a new id) and stores the log; the screenshot, if any, is copied beside it.</summary>
    public ReadingRecord Add(ReadingRecord record, byte[]? png = null)
    {
        if (records.Count >= MaxRecords) throw new InvalidOperationException("the reading log is full");
        string id = record.Time.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6];
        string note = record.Note.Length > MaxNote ? record.Note[..MaxNote] : record.Note;
        var stored = record with { Id = id, Note = note, Shot = "" };
        if (png != null)
        {
            System.IO.Directory.CreateDirectory(dir);
            string shot = id + ".png";
            File.WriteAllBytes(Path.Combine(dir, shot), png);
            stored = stored with { Shot = shot };
        }
        records.Add(stored);
        Save();
        return stored;
    }

    public bool Delete(string id)
    {
        int i = records.FindIndex(r => r.Id == id);
        if (i < 0) return false;
        var gone = records[i];
        records.RemoveAt(i);
        Save();
        if (gone.Shot.Length > 0) FileUtils.DeleteFile(Path.Combine(dir, gone.Shot));
        return true;
    }

    public ReadingRecord? Find(string id) => records.Find(r => r.Id == id);

    public string? ShotPath(ReadingRecord r) => r.Shot.Length > 0 && FileUtils.CheckFileName(r.Shot) ? Path.Combine(dir, r.Shot) : null;

    /// <summary>One page, newest first.</summary>
    public List<ReadingRecord> Page(int page, int size)
    {
        if (page < 0 || size <= 0) return new List<ReadingRecord>();
        return Enumerable.Reverse(records).Skip(page * size).Take(size).ToList();
    }

    public static readonly string[] CsvColumns =
        ["time", "facing", "north", "declination", "lat", "lon", "place", "style", "offset", "reading", "fenjin", "warning", "note", "screenshot"];

    /// <summary>All records as CSV: UTF-8 with a byte-order mark (spreadsheets then read it as UTF-8), a header row, oldest first.</summary>
    public string ToCsv()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(string.Join(",", CsvColumns)).Append("\r\n");
        foreach (var r in records)
        {
            string?[] cells =
            [
                r.Time.ToString("yyyy-MM-dd HH:mm:ss zzz", inv),
                r.Facing.ToString("0.0", inv),
                r.North,
                r.Declination?.ToString("0.00", inv),
                r.Lat?.ToString("0.0000", inv),
                r.Lon?.ToString("0.0000", inv),
                Text(r.Place),
                r.Style,
                r.Offset.ToString("0.0", inv),
                r.Reading,
                r.FenJin,
                r.Warning,
                Text(r.Note),
                r.Shot,
            ];
            sb.Append(string.Join(",", cells.Select(Quote))).Append("\r\n");
        }
        return sb.ToString();
    }

    /// <summary>Typed text that a spreadsheet would take for a formula is kept as text.</summary>
    static string Text(string s) => s.Length > 0 && "=+-@\t\r".Contains(s[0], StringComparison.Ordinal) ? "'" + s : s;

    static string Quote(string? s)
    {
        s ??= "";
        return s.IndexOfAny([',', '"', '\r', '\n']) >= 0 ? "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : s;
    }

    public string ToJson() => JsonSerializer.Serialize(records, json);

    /// <summary>Writes both exports into <paramref name="folder"/> under new names; returns their paths.</summary>
    public (string Csv, string Json) Export(string folder, DateTime now)
    {
        System.IO.Directory.CreateDirectory(folder);
        string stem = "Gyrodial-readings-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string csv = FreeName(folder, stem, ".csv"), jsonPath = FreeName(folder, stem, ".json");
        File.WriteAllText(csv, ToCsv(), new UTF8Encoding(true));
        File.WriteAllText(jsonPath, ToJson(), new UTF8Encoding(false));
        return (csv, jsonPath);
    }

    static string FreeName(string folder, string stem, string ext)
    {
        string path = Path.Combine(folder, stem + ext);
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, stem + "-" + i.ToString(CultureInfo.InvariantCulture) + ext);
        return path;
    }
}

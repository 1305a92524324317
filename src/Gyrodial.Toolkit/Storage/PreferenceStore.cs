using System.Diagnostics.CodeAnalysis;
using System.Security;
using System.Text;

namespace Gyrodial.Toolkit;

/// <summary>
/// Text keys to text values, kept in one file. Changes stay in memory until <see cref="Flush"/>,
/// which writes the whole store to a temporary file beside the real one, syncs it to disk and
/// renames it over the old file: after a crash the file holds either the old or the new
/// contents, never a mix. The file is a JSON object of strings, one field per line, readable by
/// the user only (mode 0600 on Unix).
/// </summary>
/// <remarks>
/// A file that cannot be read as such an object is moved aside as "&lt;name&gt;.corrupt"
/// (replacing an older one), with a warning, and the store starts empty; the data stays there
/// for the user to recover. Nothing here throws for file-system trouble.
/// </remarks>
public sealed class PreferenceStore
{
    private const string CorruptSuffix = ".corrupt";
    private const string TempSuffix = ".tmp";
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly object _lock = new();
    private readonly OrderedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>The keys in the order they were first stored.</summary>
    public IReadOnlyList<string> Keys
    {
        get { lock (_lock) return _values.Keys.ToArray(); }
    }

    public string GetString(string key, string def = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.TryGetValue(key, out var v) ? v : def;
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.TryGetValue(key, out value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.ContainsKey(key);
    }

    /// <summary>Removes the key if present.</summary>
    public void DeleteString(string key) => DeleteKey(key);

    /// <summary>Removes the key if present.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes pending changes to the file. False, with a warning, when the file system refused;
    /// the changes then stay pending for the next flush.
    /// </summary>
    public bool Flush()
    {
        lock (_lock)
        {
            if (!_dirty) return true;
            string dir = Path.GetDirectoryName(FilePath)!;
            string temp = Path.Combine(dir, $"{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}{TempSuffix}");
            try
            {
                if (!Directory.Exists(dir))
                {
                    if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
                    else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
                byte[] bytes = StrictUtf8.GetBytes(Serialize());
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var stream = new FileStream(temp, options))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, FilePath, overwrite: true);
                DirectorySync.Flush(dir);
                _dirty = false;
                return true;
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                Log.Warning($"preferences: could not write {FilePath}: {e.Message}");
                TryDelete(temp);
                return false;
            }
        }
    }

    private string Serialize()
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (key, value) in _values)
        {
            sb.Append(first ? "\n" : ",\n");
            first = false;
            JsonValue.From(key).WriteTo(sb);
            sb.Append(':');
            JsonValue.From(value).WriteTo(sb);
        }
        sb.Append("\n}\n");
        return sb.ToString();
    }

    private void Load()
    {
        RemoveStaleTemps();
        string text;
        try
        {
            text = File.ReadAllText(FilePath, StrictUtf8);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (DecoderFallbackException)
        {
            MoveAside("it is not UTF-8 text");
            return;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            MoveAside("it cannot be read (" + e.Message + ")");
            return;
        }

        var root = JsonValue.Parse(text, 1);
        if (root == null || !root.IsObject || root.Fields.Any(f => !f.Value.IsString))
        {
            MoveAside("it is not a JSON object of strings");
            return;
        }
        foreach (var (key, value) in root.Fields) _values[key] = value.AsString;
    }

    private void MoveAside(string reason)
    {
        string aside = FilePath + CorruptSuffix;
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            Log.Warning($"preferences: {FilePath} was set aside as {aside} because {reason}; starting with empty preferences");
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Log.Warning($"preferences: {FilePath} is unusable because {reason}, and setting it aside failed ({e.Message}); starting with empty preferences");
        }
    }

    // A flush killed between creating its temporary file and renaming it leaves the file behind.
    private void RemoveStaleTemps()
    {
        try
        {
            string dir = Path.GetDirectoryName(FilePath)!;
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + ".*" + TempSuffix))
                TryDelete(f);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // Leftovers only cost space.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
        }
    }

    private static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}

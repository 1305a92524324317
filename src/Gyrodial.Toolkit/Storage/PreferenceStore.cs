using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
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
/// A file that is not such an object is moved aside as "&lt;name&gt;.corrupt" (or ".corrupt.1",
/// ".corrupt.2", … when that is taken), with a warning naming the kept file, and the store starts
/// empty; the data stays there for the user to recover. A file that cannot be read at all (no
/// permission, a folder or a pipe at its place) is not corrupt: the store starts empty and never
/// writes over it while it is there. A symbolic link is written through: the link stays and its
/// target is replaced. Temporary files carry the writing process's id, so a store removes only
/// those whose writer is gone. Nothing here throws for file-system trouble.
/// </remarks>
public sealed class PreferenceStore
{
    private const string CorruptSuffix = ".corrupt";
    private const string TempSuffix = ".tmp";
    private const int MaxAsideNumber = 1000;
    private const long MaxFileBytes = 64L << 20;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly object _lock = new();
    private readonly OrderedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    // Why the file found at start could not be read; while it is there it is not written over.
    private string? _unreadable;
    private bool _unreadableWarned;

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
    /// Writes pending changes to the file. False, with a warning, when the file system refused
    /// or the file found at start could not be read and is still there; the changes then stay
    /// pending for the next flush.
    /// </summary>
    public bool Flush()
    {
        lock (_lock)
        {
            if (!_dirty) return true;
            string target;
            try
            {
                target = WriteTarget();
            }
            catch (IOException e)
            {
                Log.Warning($"preferences: could not write {FilePath}: {Describe(e)}");
                return false;
            }
            if (_unreadable != null)
            {
                if (!IsGone(target))
                {
                    if (!_unreadableWarned)
                        Log.Warning($"preferences: changes are not saved, because {target} could not be read ({_unreadable}) and is kept as it is");
                    _unreadableWarned = true;
                    return false;
                }
                _unreadable = null;
            }
            string dir = Path.GetDirectoryName(target)!;
            string temp = Path.Combine(dir, string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(target)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}"));
            try
            {
                // Only the store's own folder is made; a link's target folder is the user's to make.
                if (target == FilePath && !Directory.Exists(dir))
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
                File.Move(temp, target, overwrite: true);
                DirectorySync.Flush(dir);
                _dirty = false;
                return true;
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                Log.Warning($"preferences: could not write {target}: {Describe(e)}");
                TryDelete(temp);
                return false;
            }
        }
    }

    // Gone only when the folder says so: a folder that cannot be searched may still hold the file.
    private static bool IsGone(string path)
    {
        try
        {
            File.GetAttributes(path);
            return false;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return false;
        }
    }

    /// <summary>
    /// The file that is really written: the store's path, or the final target of a symbolic link
    /// there, so that a link kept by a dotfile manager stays a link.
    /// </summary>
    private string WriteTarget()
    {
        var info = new FileInfo(FilePath);
        if (info.LinkTarget == null) return FilePath;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? FilePath;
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
        string target;
        try
        {
            target = WriteTarget();
        }
        catch (IOException e)
        {
            KeepUnreadable(FilePath, Describe(e));
            return;
        }
        RemoveStaleTemps(target);
        var bytes = RegularFile.ReadAll(target, MaxFileBytes, out var fault, out var why);
        switch (fault)
        {
            case FileReadFault.NotFound:
                return;
            case FileReadFault.NotARegularFile or FileReadFault.Unreadable:
                KeepUnreadable(target, why);
                return;
            case FileReadFault.TooLarge:
                MoveAside(target, why);
                return;
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes!);
        }
        catch (DecoderFallbackException)
        {
            MoveAside(target, "it is not UTF-8 text");
            return;
        }
        // The byte-order mark some editors write is not part of the text.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];

        var root = JsonValue.Parse(text, 1);
        if (root == null || !root.IsObject || root.Fields.Any(f => !f.Value.IsString))
        {
            MoveAside(target, "it is not a JSON object of strings");
            return;
        }
        foreach (var (key, value) in root.Fields) _values[key] = value.AsString;
    }

    private void KeepUnreadable(string path, string reason)
    {
        _unreadable = reason;
        Log.Warning($"preferences: {path} cannot be read ({reason}); starting with default preferences, and the file is left as it is");
    }

    // A later broken file never replaces an earlier one: each gets the next free number.
    private static void MoveAside(string path, string reason)
    {
        string? error = null;
        for (int n = 0; n < MaxAsideNumber; n++)
        {
            string aside = path + CorruptSuffix + (n == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $".{n}"));
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                Log.Warning($"preferences: {path} was set aside as {aside} because {reason}; starting with empty preferences");
                return;
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                // Taken meanwhile by another process: try the next number; any other refusal is final.
                if (File.Exists(aside)) continue;
                error = Describe(e);
                break;
            }
        }
        Log.Warning($"preferences: {path} is unusable because {reason}, and it could not be set aside ({error ?? "every number is taken"}); starting with empty preferences");
    }

    // A flush killed between creating its temporary file and renaming it leaves the file behind.
    // A temporary file whose writer still runs is another store's flush in progress.
    private static void RemoveStaleTemps(string target)
    {
        try
        {
            string dir = Path.GetDirectoryName(target)!;
            if (!Directory.Exists(dir)) return;
            string prefix = Path.GetFileName(target) + ".";
            foreach (var f in Directory.EnumerateFiles(dir, prefix + "*" + TempSuffix))
            {
                string middle = Path.GetFileName(f)[prefix.Length..^TempSuffix.Length];
                int dot = middle.IndexOf('.', StringComparison.Ordinal);
                int pid = 0;
                bool named = dot > 0 && int.TryParse(middle.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out pid);
                // Names without a process id come from older builds, whose writers are long gone.
                if (named && IsRunning(pid)) continue;
                TryDelete(f);
            }
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // Leftovers only cost space.
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string Describe(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "its folder does not exist",
        _ => e.Message,
    };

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

/*
 * Reads, writes, copies and deletes whole files, and stores objects as JSON text. HintDirectory
 * and ClearDirectory take names relative to the writable directory, while the file methods use the
 * path as given, so callers build it first with GetWritablePath or GetDataPath. The JSON pair is
 * layered on the string pair and inherits its handling of missing and empty files. No lock is held
 * between calls.
 */
using System.Text;
using System.Text.Json;

namespace GyrodialApp;

/// <summary>
/// Whole-file helpers under the writable directory. Failures never reach the caller:
/// they become a warning and an empty result.
/// </summary>
public static class FileUtils
{
    private static readonly System.Buffers.SearchValues<char> s_badNameChars = System.Buffers.SearchValues.Create("/\\:,*?\"<>|");

    /// <summary>
    /// Trailing separators are cut so that GetWritablePath adds exactly one: "/data/app/" and
    /// "cache" give "/data/app/cache".
    /// </summary>
    public static string WritableDirectory => AppPaths.DataDirectory.TrimEnd('/', '\\');

    public static string GetWritablePath(string? path) => WritableDirectory + "/" + (path ?? "");

    public static string GetDataPath(string? path) => AppContext.BaseDirectory.TrimEnd('/', '\\') + "/" + (path ?? "");

    /// <summary>Writes the text as UTF-8; an empty text writes nothing and keeps an existing file.</summary>
    public static void WriteStringToFile(string? content, string path, FileMode mode)
    {
        // Returning before the file is opened is what keeps the old content, since FileMode.Create
        // would already have truncated it.
        if (string.IsNullOrEmpty(content))
            return;
        try
        {
            // The mode decides between replacing (Create) and adding (Append); the sharing flag
            // lets other handles read or write the file meanwhile.
            using var stream = new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite);
            byte[] bytes = new UTF8Encoding(false).GetBytes(content);
            stream.Write(bytes);
        }
        catch (Exception e)
        {
            Log.Warning("WriteStringToFile " + path + ": " + e.Message);
        }
    }

    public static string GetStringFromFile(string path)
    {
        // A missing file is not worth a warning, yet its result equals that of an empty or
        // unreadable one.
        if (!File.Exists(path))
            return "";
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // UTF-8 applies unless the file opens with another byte order mark, such as UTF-16;
            // the mark is not part of the returned text.
            using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e)
        {
            Log.Warning("GetStringFromFile " + path + ": " + e.Message);
            return "";
        }
    }

    public static byte[]? GetByteFromFile(string path)
    {
        // Null means missing or unreadable; an existing empty file gives a zero-length array
        // instead.
        if (!File.Exists(path))
            return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            return buffer.ToArray();
        }
        catch (Exception e)
        {
            Log.Warning("GetByteFromFile " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Replaces the whole file. Unlike WriteStringToFile, null or empty content still truncates it,
    /// leaving a file of zero bytes.
    /// </summary>
    public static void WriteByteToFile(byte[]? content, string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(content ?? []);
        }
        catch (Exception e)
        {
            Log.Warning("WriteByteToFile " + path + ": " + e.Message);
        }
    }

    /// <summary>Creates the directory under the writable directory when it is missing.</summary>
    public static void HintDirectory(string str)
    {
        try
        {
            // Creates missing parents too and does nothing when the directory is already there, so
            // repeated calls are harmless.
            Directory.CreateDirectory(GetWritablePath(str));
        }
        catch (Exception e)
        {
            Log.Warning("HintDirectory " + str + ": " + e.Message);
        }
    }

    /// <summary>Deletes the files directly inside the directory (subdirectories stay); whether it existed.</summary>
    public static bool ClearDirectory(string str)
    {
        string dir = GetWritablePath(str);
        if (!Directory.Exists(dir))
            return false;
        try
        {
            foreach (string file in Directory.GetFiles(dir))
            {
                // Each deletion has its own catch, so one file that cannot be removed does not
                // stop the rest.
                try { File.Delete(file); }
                catch (Exception e) { Log.Warning("ClearDirectory " + file + ": " + e.Message); }
            }
        }
        catch (Exception e)
        {
            Log.Warning("ClearDirectory " + str + ": " + e.Message);
        }
        // True even when some deletions failed; only the log tells.
        return true;
    }

    /// <summary>Whether a user-typed file name is usable: not empty, no separators or wildcards, no comma.</summary>
    public static bool CheckFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name.AsSpan().IndexOfAny(s_badNameChars) < 0;

    public static void DeleteFile(string path)
    {
        try
        {
            // Without this test, a path whose directory is missing would throw and log a warning
            // for nothing.
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e)
        {
            Log.Warning("DeleteFile " + path + ": " + e.Message);
        }
    }

    public static void CopyFile(string src, string dst)
    {
        try
        {
            // A missing source is skipped silently and leaves the destination as it was.
            if (File.Exists(src))
                File.Copy(src, dst, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Warning("CopyFile " + src + ": " + e.Message);
        }
    }

    /// <summary>Stores an object as JSON; the desktop's stand-in for the runtime's object serialisation.</summary>
    public static void WriteClassToFile<T>(T obj, string path, FileMode mode)
    {
        try
        {
            // Serialising finishes before the file is opened, so an object that cannot be
            // serialised leaves the old file intact. Use a replacing mode: two appended documents,
            // such as {"a":1}{"a":1}, do not parse as one.
            WriteStringToFile(JsonSerializer.Serialize(obj), path, mode);
        }
        catch (Exception e)
        {
            Log.Warning("WriteClassToFile " + path + ": " + e.Message);
        }
    }

    public static T? GetClassFromFile<T>(string path)
    {
        string text = GetStringFromFile(path);
        // Missing, unreadable and empty files all end here, giving null for a class and a zeroed
        // value for a struct.
        if (text.Length == 0)
            return default;
        try
        {
            return JsonSerializer.Deserialize<T>(text);
        }
        catch (Exception e)
        {
            Log.Warning("GetClassFromFile " + path + ": " + e.Message);
            return default;
        }
    }
}

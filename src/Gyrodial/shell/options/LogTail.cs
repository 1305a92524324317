using System.Text;

namespace GyrodialApp;

/// <summary>The end of a log file, cut at a line start, so a large log never becomes one huge label.</summary>
public static class LogTail
{
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// The last <paramref name="maxBytes"/> bytes of the file as whole lines (the partial first line
    /// dropped, unless the cut falls on a line start); empty when the file is missing or unreadable.
    /// </summary>
    public static string Read(string path, int maxBytes = MaxBytes)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long length = stream.Length;
            long start = Math.Max(0, length - maxBytes);
            byte[] bytes = new byte[length - start];
            stream.Seek(start, SeekOrigin.Begin);
            stream.ReadExactly(bytes);
            int from = 0;
            if (start > 0)
            {
                // Keep the line only when the byte before the cut ends the previous one.
                stream.Seek(start - 1, SeekOrigin.Begin);
                if (stream.ReadByte() != '\n')
                {
                    int nl = Array.IndexOf(bytes, (byte)'\n');
                    from = nl < 0 ? bytes.Length : nl + 1;
                }
            }
            return Encoding.UTF8.GetString(bytes, from, bytes.Length - from);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is not FileNotFoundException and not DirectoryNotFoundException)
                Log.Warning($"LogTail: {path} could not be read ({e.Message})");
            return "";
        }
    }
}

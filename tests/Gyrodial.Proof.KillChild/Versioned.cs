using System.Globalization;
using System.Text;

namespace Gyrodial.Proof.KillChild;

/// <summary>Content that names its own version and length, so a reader can tell a whole file from a torn one.</summary>
public static class Versioned
{
    public static byte[] Bytes(int version)
    {
        var length = 50_000 + version * 7919 % 700_000;
        var head = Encoding.ASCII.GetBytes("v=" + version.ToString(CultureInfo.InvariantCulture) + ";len=" + length.ToString(CultureInfo.InvariantCulture) + ";");
        var bytes = new byte[head.Length + length];
        head.CopyTo(bytes, 0);
        bytes.AsSpan(head.Length).Fill((byte)('a' + version % 26));
        return bytes;
    }

    /// <summary>The version the bytes are a whole copy of; null when they are not one.</summary>
    public static int? VersionOf(byte[] bytes)
    {
        var text = Encoding.ASCII.GetString(bytes, 0, Math.Min(bytes.Length, 40));
        if (!text.StartsWith("v=", StringComparison.Ordinal))
            return null;
        var end = text.IndexOf(';', StringComparison.Ordinal);
        if (end < 0 || !int.TryParse(text[2..end], NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            return null;
        return bytes.AsSpan().SequenceEqual(Bytes(v)) ? v : null;
    }
}

using System.Text;

namespace GyrodialApp;

/// <summary>Parsing of scheme links, share comments and share download addresses.</summary>
public static class ShareLink
{
    /// <summary>The name-value pairs after the first "?" (none when it is missing or first).</summary>
    public static Dictionary<string, string> ExtractQueryParams(string? url)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        int q = url?.IndexOf('?', StringComparison.Ordinal) ?? -1;
        if (url == null || q <= 0) return pairs;
        foreach (var part in url[(q + 1)..].Split('&'))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0) pairs[part] = "";
            else pairs[part[..eq]] = part[(eq + 1)..];
        }
        return pairs;
    }

    /// <summary>The properties of a share comment: parts joined by "|", each "name:value".</summary>
    public static Dictionary<string, string> ExtractParams(string? comment)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(comment)) return pairs;
        foreach (var part in comment.Split('|'))
        {
            int colon = part.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0) pairs[part] = "";
            else pairs[part[..colon]] = part[(colon + 1)..];
        }
        return pairs;
    }

    /// <summary>The download address of a share: the reply's root and the item's path, backslashes dropped.</summary>
    public static string DownloadAddress(string? root, string? path) => ((root ?? "") + (path ?? "")).Replace("\\", "", StringComparison.Ordinal);

    /// <summary>
    /// Decodes a downloaded share file for <paramref name="kind"/>: the compressed format with its length
    /// cap and truncation checks, then the kind's own form. Null when any step fails, so the caller shows
    /// "分享数据错误！" and nothing is saved.
    /// </summary>
    public static string? DecodeShare(byte[]? data, ShareKind kind)
    {
        string text;
        try
        {
            text = Encoding.UTF8.GetString(GZip.UnCompress(data));
        }
        catch (InvalidDataException e)
        {
            GDebug.LogFormat("share data refused: {0}", e.Message);
            return null;
        }
        return kind.IsValidContent(text) ? text : null;
    }
}

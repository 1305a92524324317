using System.Security.Cryptography;
using System.Text;
using System.Web;

namespace GyrodialApp;

/// <summary>Lenient Base64 for user texts, MD5 digests and URL escaping.</summary>
public static class GCrypto
{
    public static string md5(string? source)
    {
        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(source ?? ""));
        return Convert.ToHexStringLower(digest);
    }

    public static string md5short(string? source) => md5(source).Substring(8, 16);

    /// <summary>MD5 of a file's bytes; unlike the other helpers this one reports failure to its caller.</summary>
    public static string md5file(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("md5file() fail, error:" + e.Message, e);
        }
    }

    public static string Base64Encode(string? message)
    {
        if (string.IsNullOrEmpty(message))
            return "";
        try
        {
            return Convert.ToBase64String(Encoding.UTF8.GetBytes(message));
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
            Log.Warning(e.StackTrace ?? "");
            return "";
        }
    }

    /// <summary>
    /// Decodes Base64 that may have lost its padding or picked up JSON escapes
    /// (backslashes); anything undecodable gives the empty text.
    /// </summary>
    public static string Base64Decode(string? message)
    {
        if (message == null)
            return "";
        string repaired = message.Replace("\\", "");
        if (repaired.Length % 4 != 0)
            repaired = repaired.PadRight(repaired.Length + 4 - repaired.Length % 4, '=');
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(repaired));
        }
        catch (FormatException e)
        {
            // The text may be a user's name or message: say only how long it was.
            Log.Warning($"Base64Decode: {message.Length} characters that are not Base64 were read as empty");
            Log.Warning(e.Message);
            return "";
        }
    }

    public static string URLEncode(string? message) => HttpUtility.UrlEncode(message ?? "", Encoding.UTF8);

    public static string URLDecode(string? message) => HttpUtility.UrlDecode(message ?? "", Encoding.UTF8);
}

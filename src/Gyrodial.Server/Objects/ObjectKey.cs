using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Gyrodial.Server.Objects;

/// <summary>Object keys: "kind/owner/32 hex digits.ext", made by the server only. Anything else —
/// "..", an absolute path, a backslash, other characters — is not a key.</summary>
public static partial class ObjectKey
{
    public static string Make(ObjectKind kind, long owner)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return string.Create(CultureInfo.InvariantCulture,
            $"{kind.Name}/{owner}/{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))}.{kind.Extension}");
    }

    /// <summary>The kind of a well-formed key whose extension is its kind's, else null.</summary>
    public static ObjectKind? KindOf(string? key)
    {
        if (key is null || key.Length > 128)
            return null;
        var m = Pattern().Match(key);
        if (!m.Success)
            return null;
        var kind = ObjectKind.Find(m.Groups["kind"].Value);
        return kind is not null && kind.Extension == m.Groups["ext"].Value ? kind : null;
    }

    public static bool IsValid(string? key) => KindOf(key) is not null;

    [GeneratedRegex(@"^(?<kind>[a-z]{1,16})/[1-9][0-9]{0,18}/[0-9a-f]{32}\.(?<ext>[a-z0-9]{1,8})\z", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Gyrodial.Server.Web;

/// <summary>The envelope's sign: upper-case short MD5 of the template filled with receipt and rand.</summary>
public sealed class Signer
{
    private readonly string _template;

    public Signer(string template)
    {
        Check(template);
        _template = template;
    }

    /// <summary>Refuses a template that would not bind both the receipt and the rand value.</summary>
    public static void Check(string? template)
    {
        if (string.IsNullOrEmpty(template) || !template.Contains("{0}", StringComparison.Ordinal) || !template.Contains("{1}", StringComparison.Ordinal))
            throw new ArgumentException("the signing template must contain {0} (receipt) and {1} (rand)");
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, template, "r", "1");
        }
        catch (FormatException e)
        {
            throw new ArgumentException("the signing template is not a valid format text: " + e.Message, e);
        }
    }

    public string Sign(string receipt, string rand) =>
        ShortMd5Upper(string.Format(CultureInfo.InvariantCulture, _template, receipt, rand));

    /// <summary>Characters 8..23 of the lower-case hex MD5 of the UTF-8 text, upper-cased.</summary>
    public static string ShortMd5Upper(string text)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexString(digest, 4, 8);
    }

    public bool Verify(string receipt, string rand, string sign)
    {
        var expected = Encoding.ASCII.GetBytes(Sign(receipt, rand));
        var given = Encoding.ASCII.GetBytes(sign.ToUpperInvariant());
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}

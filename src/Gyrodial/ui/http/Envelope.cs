using System.Globalization;
using System.Text;

namespace GyrodialApp;

/// <summary>
/// The signed three-field form every post travels in: "receipt" (Base64 of the request's
/// UTF-8 JSON), "rand" (0 to 9998) and "sign" (upper-case short MD5 of the signing text).
/// </summary>
public static class Envelope
{
    /// <summary>The product's published template, used with a remote server unless both sides are set otherwise.</summary>
    public const string DEFAULT_TEMPLATE = "tarnwick-gyrodial|{0}|{1}";

    /// <summary>The signing template shared with the server: receipt as {0}, rand as {1}.</summary>
    public static string SignTemplate { get; set; } = DEFAULT_TEMPLATE;

    public static string Receipt(string message) => Convert.ToBase64String(Encoding.UTF8.GetBytes(message));

    public static string Sign(string receipt, int rand, string template) =>
        GCrypto.md5short(string.Format(CultureInfo.InvariantCulture, template, receipt, rand)).ToUpperInvariant();

    /// <summary>The form fields for <paramref name="message"/>, signed with the current template.</summary>
    public static KeyValuePair<string, string>[] Build(string message)
    {
        string receipt = Receipt(message);
        int rand = Random.Shared.Next(0, 9999);
        return
        [
            new("receipt", receipt),
            new("sign", Sign(receipt, rand, SignTemplate)),
            new("rand", rand.ToString(CultureInfo.InvariantCulture)),
        ];
    }
}

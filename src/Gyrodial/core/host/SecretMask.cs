using System.Text.RegularExpressions;

namespace GyrodialApp;

/// <summary>
/// What the network log may show of a request or reply: the values of secret fields
/// (passwords, PINs, provider and session tokens, e-mail addresses) replaced, at any depth.
/// </summary>
public static partial class SecretMask
{
    public const string MASK = "***";

    /// <summary>Longest raw body the log shows.</summary>
    public const int RAW_LIMIT = 200;

    static readonly HashSet<string> Keys = new(StringComparer.Ordinal)
    {
        "password", "pin", "access", "refresh", "token", "id_token", "admin_key",
        // An address or a feedback contact names a person: the log keeps only that one was sent.
        "mail", "contact",
    };

    public static bool IsSecret(string key) => Keys.Contains(key);

    /// <summary>The compact JSON text of <paramref name="json"/> with secret values masked; the value itself is not changed.</summary>
    public static string Json(JsonValue json)
    {
        if (!HasSecret(json))
            return json.ToString();
        JsonValue copy = json.Clone();
        Mask(copy);
        return copy.ToString();
    }

    /// <summary>A raw body as the log may show it: masked (also when it is not well-formed JSON) and cut short.</summary>
    public static string Raw(string? body)
    {
        if (string.IsNullOrEmpty(body))
            return "";
        JsonValue? parsed = body.Length <= 1 << 20 ? JsonValue.Parse(body) : null;
        string masked = parsed != null && (parsed.IsObject || parsed.IsArray) ? Json(parsed) : RawField().Replace(body, "$1\"" + MASK + "\"");
        return masked.Length <= RAW_LIMIT ? masked : masked[..RAW_LIMIT];
    }

    static bool HasSecret(JsonValue json)
    {
        if (json.IsObject)
            return json.Fields.Any(f => Keys.Contains(f.Key) || HasSecret(f.Value));
        if (json.IsArray)
            return json.Items.Any(HasSecret);
        return false;
    }

    static void Mask(JsonValue json)
    {
        if (json.IsObject)
        {
            foreach (string key in json.Keys.ToArray())
            {
                if (Keys.Contains(key))
                    json.Set(key, MASK);
                else
                    Mask(json[key]!);
            }
        }
        else if (json.IsArray)
        {
            foreach (JsonValue item in json.Items)
                Mask(item);
        }
    }

    // A secret key with its value in text that does not parse (cut short, broken): a quoted
    // value up to its closing quote or the end, or a bare value up to the next delimiter. It names
    // every key of Keys (a generated pattern cannot be built from the set).
    [GeneratedRegex("(\"(?:password|pin|access|refresh|token|id_token|admin_key|mail|contact)\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*(?:\"|$)|[^,}\\]\\s]*)")]
    private static partial Regex RawField();
}

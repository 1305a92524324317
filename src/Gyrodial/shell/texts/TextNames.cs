namespace GyrodialApp;

/// <summary>The names of the legal and help texts: web-text types and packaged resources.</summary>
public static class TextNames
{
    public const string AGREEMENT = "agreement";
    public const string PRIVACY = "privacy";
    public const string PERSON_INFO_LIST = "pil";
    public const string THIRD_SHARE_LIST = "tsl";

    public const string PERMISSION = "Texts/permission";
    public const string PACKAGED_PRIVACY = "Texts/privacy";
    public const string SUBSCRIBE_POLICY = "Texts/subscribe-policy";
    public const string RULE = "Texts/rule";

    /// <summary>
    /// The downloaded copy ("res/") behind a web-text type, for the two texts the server hands out
    /// through "resource"; none for the others.
    /// </summary>
    public static string? ResourceOf(string type) => type switch
    {
        AGREEMENT => "agreement",
        PRIVACY => "policy",
        _ => null,
    };
}

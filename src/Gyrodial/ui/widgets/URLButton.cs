using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// A button that opens a web page; unless told otherwise it adds the application's version,
/// channel, language and a time stamp (and an action when it has one) to the address.
/// </summary>
public class URLButton : Component
{
    public string URLString = "";
    public bool byParams = true;
    public string action = "";

    protected override void Start() => BaseUI.AddButtonListener(GetComponent<Button>(), OnClick);

    void OnClick() => UIManager.OpenURL(Address(DateTimeOffset.UtcNow.ToUnixTimeSeconds()));

    /// <summary>What a click opens at <paramref name="unixSeconds"/>: the address as set, or with the parameters.</summary>
    public string Address(long unixSeconds) =>
        byParams ? BuildURL(URLString, Global.GetMember<LangManager>()?.GetDesc() ?? "", unixSeconds, action) : URLString;

    /// <summary>
    /// The address with the parameters: joined with "&amp;" when it already has a query, each value
    /// escaped, and placed before a "#" fragment so the page still receives them.
    /// </summary>
    public static string BuildURL(string url, string lang, long unixSeconds, string action)
    {
        string fragment = "";
        int hash = url.IndexOf('#', StringComparison.Ordinal);
        if (hash >= 0)
        {
            fragment = url[hash..];
            url = url[..hash];
        }
        string sep = url.Contains('?', StringComparison.Ordinal) ? (url.EndsWith('?') || url.EndsWith('&') ? "" : "&") : "?";
        string query = string.Format(CultureInfo.InvariantCulture, "ver={0}&channel={1}&lang={2}&rnd={3}",
            GApp.VER_CODE, Uri.EscapeDataString(GApp.CHANNEL), Uri.EscapeDataString(lang), unixSeconds);
        if (!string.IsNullOrEmpty(action)) query += "&act=" + Uri.EscapeDataString(action);
        return url + sep + query + fragment;
    }
}

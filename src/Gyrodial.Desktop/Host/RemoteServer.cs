using System.Net;

namespace Gyrodial.Desktop;

/// <summary>The check on "--server URL": https, or plain http only to this machine's own loopback.</summary>
public static class RemoteServer
{
    /// <summary>Why <paramref name="url"/> cannot be used; none when it can.</summary>
    public static string? Check(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            return $"--server wants an http or https address, not '{url}'";
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment) || !string.IsNullOrEmpty(uri.UserInfo))
            return $"--server wants a plain address without user, query or fragment, not '{url}'";
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
            return $"--server {url}: a server on another machine must be reached over https (plain http is only for 127.0.0.1 or localhost)";
        return null;
    }

    static bool IsLoopback(Uri uri) =>
        uri.IsLoopback && (uri.HostNameType != UriHostNameType.Dns || uri.Host == "localhost")
        || IPAddress.TryParse(uri.Host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip);
}

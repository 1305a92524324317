using System.Net;
using System.Net.NetworkInformation;

namespace Gyrodial.Toolkit;

/// <summary>Whether the machine has a usable network connection.</summary>
public static class Network
{
    /// <summary>Tests may force an answer.</summary>
    public static bool? Override { get; set; }

    /// <summary>
    /// The address of the server the application talks to (an absolute URL or a host name), when
    /// it has one. A server on this machine is reachable without any network.
    /// </summary>
    public static string? ServerAddress { get; set; }

    /// <summary>
    /// True when an interface other than loopback is up, or when the server is on loopback. A
    /// loopback interface alone is no connection: every machine has one.
    /// </summary>
    public static bool IsReachable
    {
        get
        {
            if (Override is bool forced) return forced;
            if (IsLoopback(ServerAddress)) return true;
            try
            {
                return HasConnection(NetworkInterface.GetAllNetworkInterfaces()
                    .Select(n => (n.NetworkInterfaceType, n.OperationalStatus)));
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }

    /// <summary>True when some interface that is not loopback is up.</summary>
    internal static bool HasConnection(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces) =>
        interfaces.Any(n => n.Type != NetworkInterfaceType.Loopback && n.Status == OperationalStatus.Up);

    /// <summary>True when <paramref name="address"/> (a URL or a bare host) names this machine's loopback.</summary>
    internal static bool IsLoopback(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        string host = Uri.TryCreate(address, UriKind.Absolute, out var uri) && !string.IsNullOrEmpty(uri.Host) ? uri.Host : address.Trim();
        host = host.Trim('[', ']');
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }
}

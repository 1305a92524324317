using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Gyrodial.Server.Companion;

/// <summary>The address a phone on the same network reaches this machine at.</summary>
public static class LanAddress
{
    /// <summary>
    /// The IPv4 address of the interface that carries the default route, else the first up interface's
    /// private IPv4 address, else loopback (no network: only this machine's own browser can connect).
    /// </summary>
    public static IPAddress Find()
    {
        try
        {
            // Connecting a datagram socket sends nothing; it only asks the system which address it would use.
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Connect(new IPEndPoint(IPAddress.Parse("192.0.2.1"), 9));
            if (probe.LocalEndPoint is IPEndPoint { Address: var a } && !IPAddress.IsLoopback(a) && !a.Equals(IPAddress.Any))
                return a;
        }
        catch (SocketException)
        {
            // No route at all; look at the interfaces.
        }
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                continue;
            foreach (var u in nic.GetIPProperties().UnicastAddresses)
            {
                if (u.Address.AddressFamily == AddressFamily.InterNetwork && IsPrivate(u.Address))
                    return u.Address;
            }
        }
        return IPAddress.Loopback;
    }

    private static bool IsPrivate(IPAddress a)
    {
        var b = a.GetAddressBytes();
        return b[0] == 10 || (b[0] == 172 && b[1] >= 16 && b[1] < 32) || (b[0] == 192 && b[1] == 168);
    }
}

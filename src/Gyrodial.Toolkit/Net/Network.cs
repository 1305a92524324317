using System.Net.NetworkInformation;

namespace Gyrodial.Toolkit;

/// <summary>Whether the machine has a usable network connection.</summary>
public static class Network
{
    /// <summary>Tests may force an answer.</summary>
    public static bool? Override { get; set; }

    public static bool IsReachable
    {
        get
        {
            if (Override is bool forced) return forced;
            try
            {
                // Loopback alone counts: the embedded server lives there.
                return NetworkInterface.GetIsNetworkAvailable()
                    || NetworkInterface.GetAllNetworkInterfaces().Any(n => n.OperationalStatus == OperationalStatus.Up);
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }
}

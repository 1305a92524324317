/*
 * Checks how Network tells a usable connection from none, and a server on this machine from one
 * elsewhere. The first two tests pass in made-up interfaces and addresses, so they don't depend on
 * the machine, while the last one sets the static ServerAddress and reads the real interfaces.
 */
using System.Net.NetworkInformation;

namespace Gyrodial.Toolkit.Tests.Net;

public class NetworkTests
{
    const NetworkInterfaceType Lo = NetworkInterfaceType.Loopback, Eth = NetworkInterfaceType.Ethernet, Wifi = NetworkInterfaceType.Wireless80211;
    const OperationalStatus Up = OperationalStatus.Up, Down = OperationalStatus.Down;

    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], bool> Interfaces => new()
    {
        { [(Lo, Up)], false }, // every machine has this one
        { [(Lo, Up), (Eth, Down)], false },
        { [(Lo, Up), (Eth, Down), (Wifi, Up)], true },
        { [(Eth, Up)], true },
        { [], false },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void Only_an_interface_other_than_loopback_that_is_up_is_a_connection(
        (NetworkInterfaceType, OperationalStatus)[] interfaces, bool expected)
    {
        Assert.Equal(expected, Network.HasConnection(interfaces));
    }

    [Theory]
    [InlineData("http://127.0.0.1:8421/", true)]
    [InlineData("http://localhost/", true)]
    [InlineData("https://[::1]:8443/app/", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("http://api.localhost/", true)]
    [InlineData("https://example.org/", false)]
    [InlineData("http://192.168.1.5:8421/", false)]
    [InlineData("http://127.0.0.1.example.org/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_server_on_loopback_is_recognised(string? address, bool expected)
    {
        Assert.Equal(expected, Network.IsLoopback(address));
    }

    [Fact]
    public void A_server_on_this_machine_is_reachable_without_any_network()
    {
        // ServerAddress is shared by the whole process, so it is put back even when an assertion
        // fails.
        var before = Network.ServerAddress;
        try
        {
            Network.ServerAddress = "http://127.0.0.1:8421/";
            Assert.True(Network.IsReachable);
            Network.ServerAddress = "https://example.org/";
            // The expected answer is worked out from the machine itself, so the test holds both
            // online and offline.
            bool online = NetworkInterface.GetAllNetworkInterfaces()
                .Any(n => n.NetworkInterfaceType != NetworkInterfaceType.Loopback && n.OperationalStatus == OperationalStatus.Up);
            Assert.Equal(online, Network.IsReachable);
        }
        finally
        {
            Network.ServerAddress = before;
        }
    }
}

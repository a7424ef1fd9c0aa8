using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Zelkor.Engine.App;

/// <summary>What kind of network the device reports.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The desktop's reachability: an up, non-loopback network interface with a usable address.</summary>
public static class DesktopReachability
{
    /// <summary>Asks the operating system now; NotReachable when it cannot tell.</summary>
    public static NetworkReachability Probe()
    {
        try
        {
            return Classify(NetworkInterface.GetAllNetworkInterfaces().Select(n => new InterfaceFacts(
                n.NetworkInterfaceType,
                n.OperationalStatus,
                [.. n.GetIPProperties().UnicastAddresses.Select(a => a.Address)])));
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>One interface as the check sees it.</summary>
    public readonly record struct InterfaceFacts(NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses);

    /// <summary>
    /// Local network when any usable interface is wired, wireless or otherwise; carrier data when the only
    /// usable ones are mobile broadband or point-to-point links. An interface counts when it is up (or
    /// reports no status, as some virtual ones do), is not loopback and has a non-loopback, non-link-local address.
    /// </summary>
    public static NetworkReachability Classify(IEnumerable<InterfaceFacts> interfaces)
    {
        var carrier = false;
        foreach (var n in interfaces)
        {
            if (n.Type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            if (n.Status is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
            if (!n.Addresses.Any(IsUsable)) continue;
            if (n.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp) carrier = true;
            else return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    private static bool IsUsable(IPAddress a) =>
        !IPAddress.IsLoopback(a)
        && !(a.AddressFamily == AddressFamily.InterNetworkV6 && a.IsIPv6LinkLocal)
        && !(a.AddressFamily == AddressFamily.InterNetwork && a.GetAddressBytes() is [169, 254, ..]);
}

using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine;

namespace QzKit;

/// <summary>The machine's real network interfaces.</summary>
/// <remarks>
/// Linux reports the operational state of point-to-point tunnels (tun, ppp, wg) as unknown: they have no
/// carrier to be up or down. Such an interface counts as up, or no tunnel would ever be found; one that
/// is down, or not present, does not.
/// </remarks>
public sealed class SystemNetworkInterfaces : INetworkInterfaceSource
{
    /// <inheritdoc />
    public IReadOnlyList<NetworkInterfaceInfo> GetInterfaces()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Select(Describe).ToList();
        }
        catch (NetworkInformationException ex)
        {
            Log.Warning($"[VpnCheck] the network interfaces cannot be read ({ex.Message}); none is treated as a VPN");
            return Array.Empty<NetworkInterfaceInfo>();
        }
    }

    private static NetworkInterfaceInfo Describe(NetworkInterface n)
    {
        var up = n.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown;
        bool ipv4;
        try
        {
            ipv4 = n.GetIPProperties().UnicastAddresses.Any(a => a.Address.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (NetworkInformationException)
        {
            ipv4 = false;
        }
        return new NetworkInterfaceInfo(n.Name, up, ipv4);
    }
}

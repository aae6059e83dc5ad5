namespace QzKit;

/// <summary>The device's network interfaces, as the VPN check reads them.</summary>
public interface INetworkInterfaceSource
{
    /// <summary>Every interface of the device right now.</summary>
    IReadOnlyList<NetworkInterfaceInfo> GetInterfaces();
}

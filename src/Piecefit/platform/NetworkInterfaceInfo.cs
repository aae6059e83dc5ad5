namespace QzKit;

/// <summary>What the VPN check needs to know of one network interface.</summary>
/// <param name="Name">The interface's name, such as "tun0".</param>
/// <param name="IsUp">True when the interface is operating.</param>
/// <param name="HasIPv4Unicast">True when it holds an IPv4 unicast address.</param>
public sealed record NetworkInterfaceInfo(string Name, bool IsUp, bool HasIPv4Unicast);

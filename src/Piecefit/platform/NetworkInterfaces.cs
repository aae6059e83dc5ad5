using Engine;

namespace QzKit;

/// <summary>The interface source the VPN check reads: the machine's own unless a host or a test sets another. Reset with every new world.</summary>
public static class NetworkInterfaces
{
    private static INetworkInterfaceSource? _source;

    static NetworkInterfaces() => StaticState.Register(static () => _source = null);

    /// <summary>The source in use.</summary>
    public static INetworkInterfaceSource Source
    {
        get => _source ??= new SystemNetworkInterfaces();
        set => _source = value;
    }
}

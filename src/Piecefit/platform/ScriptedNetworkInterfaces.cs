namespace QzKit;

/// <summary>Network interfaces given by hand: for tests and for the development view of the VPN overlay.</summary>
public sealed class ScriptedNetworkInterfaces : INetworkInterfaceSource
{
    /// <summary>The interfaces reported, editable between reads.</summary>
    public List<NetworkInterfaceInfo> Interfaces { get; } = new();

    /// <summary>A source reporting <paramref name="interfaces"/>.</summary>
    public ScriptedNetworkInterfaces(params NetworkInterfaceInfo[] interfaces) => Interfaces.AddRange(interfaces);

    /// <inheritdoc />
    public IReadOnlyList<NetworkInterfaceInfo> GetInterfaces() => Interfaces.ToList();
}

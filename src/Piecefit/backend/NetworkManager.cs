namespace QzKit;

/// <summary>The network facade callers reach for: reachability and the wait for it, as <see cref="QzNetworking"/> has them.</summary>
public static class NetworkManager
{
    /// <summary>True unless the platform reports the network as not reachable.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public static bool isInternetConnectionAvailable => QzNetworking.isInternetConnectionAvailable;
#pragma warning restore IDE1006

    /// <summary>Runs <paramref name="a"/> once the network is reachable (see <see cref="QzNetworking.WaitInternetConnection"/>).</summary>
    public static void WaitInternetConnection(Action a) => QzNetworking.WaitInternetConnection(a);
}

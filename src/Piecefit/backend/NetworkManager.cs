namespace QzKit;

/// <summary>The network facade callers reach for: reachability and the wait for it, as <see cref="QzNetworking"/> has them.</summary>
public static class NetworkManager
{
    /// <summary>True unless the platform reports the network as not reachable.</summary>
    public static bool isInternetConnectionAvailable => QzNetworking.isInternetConnectionAvailable;

    /// <summary>Runs <paramref name="a"/> once the network is reachable (see <see cref="QzNetworking.WaitInternetConnection"/>).</summary>
    public static void WaitInternetConnection(Action a) => QzNetworking.WaitInternetConnection(a);
}

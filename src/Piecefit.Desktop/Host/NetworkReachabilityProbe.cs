using System.Net.NetworkInformation;
using Engine;

namespace Piecefit.Desktop;

/// <summary>
/// Whether the network can be reached, from the machine's interfaces: any interface that is up and not
/// loopback counts as a local-area connection. Answers are cached for a few seconds, since games ask often.
/// </summary>
public sealed class NetworkReachabilityProbe
{
    private static readonly TimeSpan CacheFor = TimeSpan.FromSeconds(3);
    private readonly TimeProvider _time;
    private readonly Func<NetworkReachability> _check;
    private NetworkReachability _last;
    private DateTimeOffset _checkedAt = DateTimeOffset.MinValue;

    /// <summary>A probe of this machine's interfaces.</summary>
    public NetworkReachabilityProbe(TimeProvider time)
        : this(time, CheckInterfaces)
    {
    }

    /// <summary>A probe with its own check, for tests.</summary>
    public NetworkReachabilityProbe(TimeProvider time, Func<NetworkReachability> check)
    {
        _time = time;
        _check = check;
    }

    /// <summary>The current reachability, checked again once the cached answer is a few seconds old.</summary>
    public NetworkReachability Current
    {
        get
        {
            var now = _time.GetUtcNow();
            if (now - _checkedAt < CacheFor) return _last;
            _last = _check();
            _checkedAt = now;
            return _last;
        }
    }

    private static NetworkReachability CheckInterfaces()
    {
        try
        {
            var up = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
            return up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException ex)
        {
            Log.Warning($"[Network] interfaces could not be read ({ex.Message}); assuming a local-area connection");
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }
}

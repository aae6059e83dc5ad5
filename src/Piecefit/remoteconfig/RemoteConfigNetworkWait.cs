using System.Collections;
using Piecefit.Engine;

namespace QzKit;

/// <summary>
/// How the controller waits for the network before fetching: not at all for a service on this machine,
/// otherwise until the network is reachable, looking again every 5 seconds of real time.
/// </summary>
internal static class RemoteConfigNetworkWait
{
    public const float PollSeconds = 5f;

    /// <summary>Runs <paramref name="a"/> once a request to <paramref name="host"/> can go out.</summary>
    public static void Run(string host, Action a)
    {
        if (ServiceAddress.IsLoopback(host)) a();
        else Routines.StartRoutine(Wait(a));
    }

    private static IEnumerator Wait(Action a)
    {
        QzLogger.Log("QzNetworking: Start waiting for internet connection", isSensitiveData: true);
        while (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            QzLogger.Log("QzNetworking: Check internet connection...", isSensitiveData: true);
            yield return new WaitForSecondsRealtime(PollSeconds);
        }
        QzLogger.Log("QzNetworking: Internet connection wait - OK!", isSensitiveData: true);
        a();
    }
}

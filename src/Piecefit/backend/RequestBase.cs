namespace QzKit;

/// <summary>
/// Base of the requests that decide which consent rules apply: reachability, the wait for it, and a log
/// whose lines start with "[Request]:".
/// </summary>
public abstract class RequestBase
{
    /// <summary>True unless the platform reports the network as not reachable.</summary>
#pragma warning disable IDE1006 // the system's own name, kept as it is spelled
    public bool isInternetConnectionAvailable => QzNetworking.isInternetConnectionAvailable;
#pragma warning restore IDE1006

    /// <summary>
    /// Runs <paramref name="a"/> once the network is reachable, polling every 5 s of unscaled time on the
    /// shared runner; the wait's lines go through <see cref="Log"/>, neither forced nor private.
    /// </summary>
    public void WaitInternetConnection(Action a) =>
        Routines.StartRoutine(QzNetworking.WaitRoutine(a, msg => Log(msg, false, false)));

    /// <summary>Writes "[Request]:" + <paramref name="msg"/> through the kit logger.</summary>
    public virtual void Log(string msg, bool isForced, bool isPrivate) =>
        QzLogger.Log("[Request]:" + msg, isPrivate, isForced);
}

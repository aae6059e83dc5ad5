using Engine;

namespace QzKit;

/// <summary>Facts about a service's base address that the stand-ins share.</summary>
public static class ServiceAddress
{
    /// <summary>True for an http(s) address on this machine (127.0.0.0/8, ::1 or localhost), which needs no network.</summary>
    public static bool IsLoopback(string? host) =>
        Uri.TryCreate(host, UriKind.Absolute, out var uri) && (uri.IsLoopback || uri.Host == "localhost");

    /// <summary>Whether a request to <paramref name="host"/> can go out now: always for loopback, else when the network is reachable.</summary>
    public static bool IsReachable(string? host) =>
        IsLoopback(host) || Application.InternetReachability != NetworkReachability.NotReachable;
}

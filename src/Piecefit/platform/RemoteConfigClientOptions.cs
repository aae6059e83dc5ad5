namespace QzKit;

/// <summary>How the stand-in remote-config client reaches its service and where it keeps its files.</summary>
public sealed record RemoteConfigClientOptions
{
    /// <summary>Base address of the remote-config service, for example http://127.0.0.1:5080.</summary>
    public string ServiceHost { get; init; } = "";

    /// <summary>The application the templates belong to.</summary>
    public string AppId { get; init; } = "";

    /// <summary>This installation's app instance id.</summary>
    public string AppInstanceId { get; init; } = "";

    /// <summary>Folder of fetched.json, active.json and metadata.json.</summary>
    public string Directory { get; init; } = "";

    /// <summary>How long one fetch may take before it fails.</summary>
    public TimeSpan FetchTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The cache expiration of a fetch that names none.</summary>
    public TimeSpan MinimumFetchInterval { get; init; } = TimeSpan.FromHours(12);

    /// <summary>Whether adding an update listener opens the real-time stream.</summary>
    public bool RealtimeEnabled { get; init; } = true;

    /// <summary>How long the service may hold one real-time request open; a little longer than it does.</summary>
    public TimeSpan UpdateRequestTimeout { get; init; } = TimeSpan.FromSeconds(75);

    /// <summary>The wall clock of fetch times and throttling.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The analytics user properties sent with every fetch, so the service can pick conditional values.</summary>
    public Func<IReadOnlyDictionary<string, string>> UserProperties { get; init; } = static () => new Dictionary<string, string>();

    /// <summary>Whether the network can be reached now; a loopback service counts as always reachable.</summary>
    public Func<bool> IsNetworkReachable { get; init; } = static () => true;
}

namespace QzKit;

/// <summary>
/// The remote-configuration SDK as the kit uses it. Every call is made on the main thread; tasks
/// complete there a frame or a network answer later; the update event is raised on the main thread.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Replaces the in-app defaults (values kept as their invariant text).</summary>
    Task SetDefaultsAsync(IDictionary<string, object> defaults);

    /// <summary>
    /// Fetches the template, or answers from the last fetched one while it is younger than
    /// <paramref name="cacheExpiration"/>. Faults with <see cref="RemoteConfigFetchException"/> on failure.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Fetches with the configured minimum fetch interval as the cache expiration.</summary>
    Task FetchAsync();

    /// <summary>Makes the fetched values the active ones; true only when an active value changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>Every key with a value: the active ones and the defaults.</summary>
    IEnumerable<string> Keys { get; }

    /// <summary>The value of <paramref name="key"/>: active, else default, else the empty static value.</summary>
    ConfigValue GetValue(string key);

    /// <summary>Fetch time, throttle end, last status and failure reason.</summary>
    ConfigInfo Info { get; }

    /// <summary>Real-time updates; the first handler starts listening, removing the last one stops it.</summary>
    event EventHandler<ConfigUpdateEventArgs> OnConfigUpdateListener;
}

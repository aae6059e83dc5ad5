namespace Piecefit.RewardServer.RemoteConfig;

/// <summary>
/// Where the remote-config service keeps each application's live template and the values staged per
/// app instance. A failure of the store itself throws <see cref="Storage.StoreUnavailableException"/>.
/// </summary>
public interface IRemoteConfigStore
{
    /// <summary>Creates the tables when missing and seeds the templates given, for apps that have none yet.</summary>
    Task InitializeAsync(IReadOnlyDictionary<string, ConfigTemplate> seeds, CancellationToken cancellation);

    /// <summary>The live template of <paramref name="appId"/>, or null when it has none.</summary>
    Task<ConfigTemplate?> GetTemplateAsync(string appId, CancellationToken cancellation);

    /// <summary>
    /// Makes <paramref name="parameters"/> the live template when the live version is
    /// <paramref name="expectedVersion"/> (0: none yet). The new version, or null when stale.
    /// </summary>
    Task<long?> PublishAsync(string appId, long expectedVersion, IReadOnlyDictionary<string, TemplateParameter> parameters, CancellationToken cancellation);

    /// <summary>The values staged for one instance (empty when none).</summary>
    Task<IReadOnlyDictionary<string, string>> GetStagedAsync(string appId, string instanceId, CancellationToken cancellation);

    /// <summary>Replaces the values staged for one instance; an empty map removes them.</summary>
    Task SetStagedAsync(string appId, string instanceId, IReadOnlyDictionary<string, string> values, CancellationToken cancellation);

    /// <summary>
    /// Until <paramref name="stopping"/>, wakes <paramref name="signal"/> for changes other servers on the
    /// same database make (a publish or staged values through another instance). A store only this
    /// server writes to returns at once: its own changes wake the signal directly.
    /// </summary>
    Task WatchChangesAsync(TemplateChangeSignal signal, Microsoft.Extensions.Logging.ILogger log, CancellationToken stopping);
}

namespace Piecefit.RewardServer.Analytics;

/// <summary>Where the analytics sink keeps events, per app instance. Failures throw <see cref="Storage.StoreUnavailableException"/>.</summary>
public interface IAnalyticsStore
{
    Task InitializeAsync(CancellationToken cancellation);

    /// <summary>
    /// Adds the events of one upload, all or none, unless an upload with the same <see cref="UploadKey"/>
    /// was stored before. True when they were new.
    /// </summary>
    Task<bool> AddAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancellation);

    /// <summary>The latest events of an application, newest first, optionally of one instance.</summary>
    Task<IReadOnlyList<AnalyticsEvent>> ListAsync(string appId, string? instanceId, int limit, CancellationToken cancellation);
}

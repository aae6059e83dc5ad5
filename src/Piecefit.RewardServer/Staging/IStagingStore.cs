namespace Piecefit.RewardServer.Staging;

/// <summary>
/// Where the staging in force lives, so every instance on one database answers alike: one JSON document
/// with a revision that grows by one on every change. A failure throws <see cref="Storage.StoreUnavailableException"/>.
/// </summary>
public interface IStagingStore
{
    /// <summary>
    /// True when other server instances may share this store: an instance started without a settings
    /// file then adopts what the store holds instead of starting from the built-in answers.
    /// </summary>
    bool SharedByInstances { get; }

    /// <summary>Brings the schema up to date; runs once before the first request.</summary>
    Task InitializeAsync(CancellationToken cancellation);

    /// <summary>The stored revision, with its JSON only when it differs from <paramref name="knownRevision"/>.</summary>
    Task<StoredStaging> ReadAsync(long knownRevision, CancellationToken cancellation);

    /// <summary>
    /// Holds every other writer off, hands <paramref name="change"/> the stored staging and stores the JSON
    /// it returns under the next revision (null: no change). Returns what is stored afterwards.
    /// </summary>
    Task<StoredStaging> UpdateAsync(Func<StoredStaging, Task<string?>> change, CancellationToken cancellation);
}

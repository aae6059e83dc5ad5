namespace Piecefit.RewardServer.Storage;

/// <summary>
/// Where the server keeps what players send. SQLite by default; a PostgreSQL store fills the same seam
/// when several instances share one database. A failure of the store itself throws
/// <see cref="StoreUnavailableException"/>.
/// </summary>
public interface IRewardStore
{
    /// <summary>Brings the schema up to the newest numbered step (see <see cref="SchemaMigrations"/>); runs once before the first request.</summary>
    Task InitializeAsync(CancellationToken cancellation);

    /// <summary>
    /// Records <paramref name="report"/> unless the same path and parameters (and data headers) were
    /// recorded before, since a client may resend a report that landed. True when it was new.
    /// </summary>
    Task<bool> RecordAsync(RecordedReport report, CancellationToken cancellation);

    /// <summary>Keeps a public key a run of the game registered.</summary>
    Task RegisterKeyAsync(RegisteredKey key, CancellationToken cancellation);

    /// <summary>
    /// The keys of <paramref name="applicationId"/> registered under one of the non-empty ids given,
    /// newest first, at most <paramref name="limit"/>.
    /// </summary>
    Task<IReadOnlyList<RegisteredKey>> FindKeysAsync(string applicationId, string userId, string appSetId, string advertisingId, int limit, CancellationToken cancellation);

    /// <summary>The latest reports, newest first, optionally of one path only.</summary>
    Task<IReadOnlyList<RecordedReport>> ListAsync(string? path, int limit, CancellationToken cancellation);
}

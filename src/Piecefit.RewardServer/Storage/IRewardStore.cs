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

    /// <summary>The latest reports, newest first, optionally of one path only.</summary>
    Task<IReadOnlyList<RecordedReport>> ListAsync(string? path, int limit, CancellationToken cancellation);
}

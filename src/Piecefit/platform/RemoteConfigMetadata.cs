namespace QzKit;

/// <summary>What the client keeps about its fetches between runs.</summary>
public sealed record RemoteConfigMetadata
{
    /// <summary>The entity tag of the fetched template, sent back as If-None-Match.</summary>
    public string? ETag { get; init; }

    /// <summary>The last successful fetch (UTC); the Unix epoch when there was none.</summary>
    public DateTime LastFetchTime { get; init; } = DateTime.UnixEpoch;

    public LastFetchStatus LastFetchStatus { get; init; } = LastFetchStatus.Success;

    public FetchFailureReason LastFetchFailureReason { get; init; } = FetchFailureReason.Invalid;

    /// <summary>Until when the service asked us not to fetch (UTC).</summary>
    public DateTime ThrottleEndTime { get; init; } = DateTime.UnixEpoch;

    /// <summary>Throttled answers in a row, which double the wait.</summary>
    public int ThrottleCount { get; init; }

    /// <summary>The app instance the tag belongs to; a tag of another instance is not sent.</summary>
    public string? AppInstanceId { get; init; }
}

namespace QzKit;

/// <summary>How the last fetch ended.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No failure, or none recorded.</summary>
    Invalid,

    /// <summary>The service asked the client to wait; see the throttle end.</summary>
    Throttled,

    /// <summary>No answer, an error answer, or an answer that could not be read.</summary>
    Error,
}

/// <summary>What the client knows about its fetches.</summary>
public sealed record ConfigInfo(DateTime FetchTime, DateTime ThrottledEndTime, LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason);

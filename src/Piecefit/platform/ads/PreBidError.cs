namespace QzKit;

/// <summary>A pre-bid that ended without a bid.</summary>
/// <param name="Code">"NO_FILL", "NETWORK_TIMEOUT", "BAD_REQUEST" or "NOT_INITIALIZED".</param>
/// <param name="Message">A readable message.</param>
public sealed record PreBidError(string Code, string Message);

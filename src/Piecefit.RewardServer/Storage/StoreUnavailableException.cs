namespace Piecefit.RewardServer.Storage;

/// <summary>The store could not be read or written; the request is answered 503 and may be retried.</summary>
public sealed class StoreUnavailableException(string message, Exception inner) : Exception(message, inner);

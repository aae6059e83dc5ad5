namespace Piecefit.RewardServer.Hosting;

/// <summary>The server cannot start as configured; the message says what to fix.</summary>
public sealed class ServerStartException(string message, Exception? inner = null) : Exception(message, inner);

namespace Piecefit.RewardServer.Requests;

/// <summary>A request that breaks a rule; the message names the rule and becomes the 400's "error".</summary>
public sealed class BadRequestException(string message) : Exception(message);

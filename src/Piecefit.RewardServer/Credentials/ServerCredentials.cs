namespace Piecefit.RewardServer.Credentials;

/// <summary>
/// The Basic pair the platform's clients authenticate with and the admin API's token. Never logged:
/// <see cref="ToString"/> hides the values.
/// </summary>
public sealed record ServerCredentials(string AuthName, string AuthPass, string AdminToken)
{
    /// <summary>Where the Basic pair came from, for the start-up log line (a place, never a value).</summary>
    public string PairSource { get; init; } = "";

    /// <summary>Where the admin token came from, for the start-up log line.</summary>
    public string TokenSource { get; init; } = "";

    public override string ToString() => $"credentials (pair from {PairSource}, token from {TokenSource})";
}

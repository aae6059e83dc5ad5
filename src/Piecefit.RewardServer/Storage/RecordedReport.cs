namespace Piecefit.RewardServer.Storage;

/// <summary>One recorded request: its path, every parameter in the order sent, and the headers that carry data.</summary>
public sealed record RecordedReport
{
    /// <summary>The request path, e.g. "/webhooks/game-score".</summary>
    public required string Path { get; init; }

    /// <summary>The player the report is filed under (first of user id, app-set id, advertising id), or empty.</summary>
    public required string PlayerId { get; init; }

    /// <summary>The application id under any caller's name.</summary>
    public required string ApplicationId { get; init; }

    /// <summary>Every parameter as decoded, in the order sent.</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> Parameters { get; init; }

    /// <summary>Data-carrying headers (such as "vd"), never credentials.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = new Dictionary<string, string>();

    /// <summary>How a score report was signed: <see cref="Verified"/>, <see cref="Unsigned"/>, or empty for other paths.</summary>
    public string Signature { get; init; } = "";

    /// <summary>A score report whose signature verified with a key its player registered.</summary>
    public const string Verified = "verified";

    /// <summary>A score report without a signature.</summary>
    public const string Unsigned = "unsigned";

    /// <summary>When the first copy arrived, UTC.</summary>
    public required DateTimeOffset ReceivedUtc { get; init; }
}

using System.Text.Json.Serialization;

namespace Piecefit.RewardServer.Staging;

/// <summary>
/// A staged fault of one path. The delay comes first; then the connection is reset, or the status is
/// answered, or a 200 with a body that is no JSON; with none of those the request is answered normally.
/// </summary>
public sealed record PathFault
{
    /// <summary>Status to answer instead (400 to 599), or null.</summary>
    [JsonPropertyName("status")] public int? Status { get; init; }

    /// <summary>Milliseconds to wait before answering (at most <see cref="MaxDelayMs"/>).</summary>
    [JsonPropertyName("delayMs")] public int DelayMs { get; init; }

    /// <summary>Answer 200 with a body that is no JSON.</summary>
    [JsonPropertyName("malformedBody")] public bool MalformedBody { get; init; }

    /// <summary>Drop the connection without an answer.</summary>
    [JsonPropertyName("reset")] public bool Reset { get; init; }

    /// <summary>How many requests the fault applies to before the path answers normally again; null for all.</summary>
    [JsonPropertyName("times")] public int? Times { get; init; }

    /// <summary>The longest delay a fault may stage: two minutes.</summary>
    public const int MaxDelayMs = 120_000;

    /// <summary>Why this fault cannot be staged, or null when it can.</summary>
    public string? Problem()
    {
        if (Status is { } s && (s < 400 || s > 599)) return "status must be between 400 and 599";
        if (DelayMs < 0 || DelayMs > MaxDelayMs) return $"delayMs must be between 0 and {MaxDelayMs}";
        if (Times is < 1) return "times must be at least 1";
        var outcomes = (Status is null ? 0 : 1) + (MalformedBody ? 1 : 0) + (Reset ? 1 : 0);
        if (outcomes > 1) return "status, malformedBody and reset exclude each other";
        if (outcomes == 0 && DelayMs == 0) return "a fault needs a status, a delay, malformedBody or reset";
        return null;
    }
}

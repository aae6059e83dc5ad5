namespace Piecefit.RewardServer.Analytics;

/// <summary>One analytics event as the sink keeps it.</summary>
public sealed record AnalyticsEvent(
    string AppId,
    string AppInstanceId,
    string Name,
    IReadOnlyList<KeyValuePair<string, string>> Parameters,
    IReadOnlyDictionary<string, string> UserProperties,
    long TimestampMicros,
    DateTimeOffset ReceivedUtc);

using System.Text.Json.Serialization;

namespace Piecefit.RewardServer.Staging;

/// <summary>
/// Everything a person or a test can stage: the answers per player and per server, the default
/// ad-unit files per application, and a fault per path. The shape of the settings file and of the
/// admin API's bodies.
/// </summary>
public sealed record StagingSettings
{
    /// <summary>Answers of the requests that carry no player id.</summary>
    [JsonPropertyName("server")] public ServerStaging Server { get; init; } = new();

    /// <summary>Per player, keyed by user id, app-set id or advertising id; the key "default" applies to everyone else.</summary>
    [JsonPropertyName("players")] public Dictionary<string, PlayerStaging> Players { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The public default ad-unit file per application id; the key "default" serves any other application.</summary>
    [JsonPropertyName("applications")] public Dictionary<string, AdUnitIds> Applications { get; init; } = new(StringComparer.Ordinal);

    /// <summary>A fault per request path, e.g. "/get/adUnitIds".</summary>
    [JsonPropertyName("faults")] public Dictionary<string, PathFault> Faults { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The key of the entry that applies to players or applications without one of their own.</summary>
    public const string DefaultKey = "default";
}

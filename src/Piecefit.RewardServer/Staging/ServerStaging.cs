using System.Text.Json.Serialization;

namespace Piecefit.RewardServer.Staging;

/// <summary>The per-server answers: the region rules the player's address falls under.</summary>
public sealed record ServerStaging
{
    /// <summary>"useGdpr" of "/loomtime/location/gdprState"; the stricter rules unless staged otherwise.</summary>
    [JsonPropertyName("useGdpr")] public bool UseGdpr { get; init; } = true;

    /// <summary>"isCalifornia" of "/ip-handler".</summary>
    [JsonPropertyName("isCalifornia")] public bool IsCalifornia { get; init; }
}

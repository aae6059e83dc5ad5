using System.Text.Json.Serialization;

namespace Piecefit.RewardServer.Staging;

/// <summary>One player's answers; a field left out falls back to the "default" entry, then to the built-in value.</summary>
public sealed record PlayerStaging
{
    /// <summary>"isValidUser" of the sanity check: whether a VPN is accepted for this player (none staged: accepted exactly when the game reports no VPN).</summary>
    [JsonPropertyName("isValidUser")] public bool? IsValidUser { get; init; }

    /// <summary>"show" of the early-interstitial request (built-in: false).</summary>
    [JsonPropertyName("showEarlyInterstitial")] public bool? ShowEarlyInterstitial { get; init; }

    /// <summary>"configuration"."adVariant" of the status request (built-in: empty, not onboarded).</summary>
    [JsonPropertyName("adVariant")] public string? AdVariant { get; init; }

    /// <summary>"examinationRequired" of the status request (built-in: false).</summary>
    [JsonPropertyName("examinationRequired")] public bool? ExaminationRequired { get; init; }

    /// <summary>The ad-unit ids of both ad-unit requests; none staged answers 404, so the caller falls back.</summary>
    [JsonPropertyName("adUnitIds")] public AdUnitIds? AdUnitIds { get; init; }
}

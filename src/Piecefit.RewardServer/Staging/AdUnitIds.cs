using System.Text.Json.Serialization;

namespace Piecefit.RewardServer.Staging;

/// <summary>The three ad-unit ids of the ad-unit answers.</summary>
public sealed record AdUnitIds
{
    /// <summary>"banner_ad_unit_id".</summary>
    [JsonPropertyName("banner")] public string Banner { get; init; } = "";

    /// <summary>"rewarded_ad_unit_id".</summary>
    [JsonPropertyName("rewarded")] public string Rewarded { get; init; } = "";

    /// <summary>"interstitial_ad_unit_id".</summary>
    [JsonPropertyName("interstitial")] public string Interstitial { get; init; } = "";
}

using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// Where the reward buttons find rewarded videos. Until the ad manager's rewarded unit registers itself
/// here there is none, and every reward button shows that no video is available.
/// </summary>
public static class RewardedVideos
{
    static RewardedVideos() => StaticState.Register(static () => Provider = null);

    /// <summary>The registered rewarded unit, or null.</summary>
    public static IRewardedVideoProvider? Provider { get; set; }

    /// <summary>True when a video can be shown now.</summary>
    public static bool IsLoaded => Provider?.RewardedVideoLoaded ?? false;
}

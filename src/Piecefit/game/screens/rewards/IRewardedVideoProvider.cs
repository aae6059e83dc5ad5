namespace Vorn.Piecefit;

/// <summary>What the reward button needs from the ad manager's rewarded unit.</summary>
public interface IRewardedVideoProvider
{
    /// <summary>True when a rewarded video is loaded and can be shown now.</summary>
    bool RewardedVideoLoaded { get; }

    /// <summary>
    /// True when a press should reach the provider even without a loaded video, so that its own
    /// not-ready path runs (it answers false, loads again and tells the player).
    /// </summary>
    bool AlwaysReachesUnit => false;

    /// <summary>Shows a rewarded video; the callback gets true when the reward was earned.</summary>
    void ShowRewardedVideo(Action<bool> onResult);
}

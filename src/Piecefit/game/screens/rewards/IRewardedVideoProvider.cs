namespace Vorn.Piecefit;

/// <summary>What the reward button needs from the ad manager's rewarded unit.</summary>
public interface IRewardedVideoProvider
{
    /// <summary>True when a rewarded video is loaded and can be shown now.</summary>
    bool RewardedVideoLoaded { get; }

    /// <summary>Shows a rewarded video; the callback gets true when the reward was earned.</summary>
    void ShowRewardedVideo(Action<bool> onResult);
}

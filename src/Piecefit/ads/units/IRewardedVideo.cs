namespace AdNetworks;

/// <summary>A rewarded unit.</summary>
public interface IRewardedVideo
{
    /// <summary>Shows a rewarded video; the callback gets true once when the reward was earned, else false.</summary>
    void Show(Action<bool> callback);

    /// <summary>True when a rewarded video is loaded and the cap allows it.</summary>
    bool IsLoaded { get; }
}

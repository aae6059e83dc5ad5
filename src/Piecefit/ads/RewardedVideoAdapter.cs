using Vorn.Piecefit;

namespace AdNetworks;

/// <summary>
/// The ad manager's rewarded unit as the reward buttons see it. A press always reaches the unit, so
/// when no video is ready the unit answers false, reloads and shows its "not ready" message.
/// </summary>
public sealed class RewardedVideoAdapter : IRewardedVideoProvider
{
    private readonly AdNetworksManager _manager;

    /// <summary>An adapter over the manager.</summary>
    public RewardedVideoAdapter(AdNetworksManager manager) => _manager = manager;

    /// <inheritdoc />
    public bool RewardedVideoLoaded => _manager.RewardedVideoLoaded();

    /// <inheritdoc />
    public bool AlwaysReachesUnit => true;

    /// <inheritdoc />
    public void ShowRewardedVideo(Action<bool> onResult) => _manager.ShowRewardedVideo(onResult, "", false, "", null);
}

using System.Globalization;
using Engine;

namespace Vorn.Piecefit;

/// <summary>
/// A button that plays a rewarded video and gives its reward. Without a loaded video it stays in place
/// but is greyed and says so, and a press only repeats that no video is available.
/// </summary>
public class RewardAdButton : UIElement
{
    public string currencyId = string.Empty;
    public int amountToReward;
    public Button? uiContainer;
    public bool showRewardGrantedPopup;
    public string rewardGrantedPopupId = string.Empty;

    /// <summary>Tells the player no video is available; optional.</summary>
    public Text? statusText;

    public string availableText = "Watch a video";
    public string unavailableText = "No video available";

    /// <summary>Rewards given by this button so far.</summary>
    public int RewardsGiven { get; private set; }

    protected override void Start()
    {
        uiContainer?.OnClick.AddListener(OnClicked);
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Plays a video when one is loaded; otherwise shows that none is (the ad manager's unit says so itself).</summary>
    public void OnClicked()
    {
        var provider = RewardedVideos.Provider;
        if (provider is null || (!provider.RewardedVideoLoaded && !provider.AlwaysReachesUnit))
        {
            Refresh();
            Shake(RectT.AnchoredPosition.X, 3, 14f, 0.3f);
            return;
        }
        provider.ShowRewardedVideo(OnRewardedVideoResult);
    }

    /// <summary>The video ended: give the reward when it was earned.</summary>
    public void OnRewardedVideoResult(bool rewarded)
    {
        if (!rewarded || CurrencyManager.Instance is not { } wallet) return;
        wallet.Give(currencyId, amountToReward);
        RewardsGiven++;
        if (showRewardGrantedPopup && !string.IsNullOrEmpty(rewardGrantedPopupId))
        {
            PopupManager.Instance?.Show(rewardGrantedPopupId, new List<object> { amountToReward });
            return;
        }
        var label = wallet.currencyInfos.FirstOrDefault(c => c.id == currencyId)?.settings.currencyText;
        if (label is not null) label.Value = wallet.GetAmount(currencyId).ToString(CultureInfo.InvariantCulture);
    }

    private void Refresh()
    {
        var loaded = RewardedVideos.IsLoaded;
        if (statusText is not null) statusText.Value = loaded ? availableText : unavailableText;
        CG.Alpha = loaded ? 1f : 0.55f;
    }
}

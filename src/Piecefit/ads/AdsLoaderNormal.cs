using QzKit;

namespace AdNetworks;

/// <summary>The loader without pre-bidding: straight to the mediation service.</summary>
public sealed class AdsLoaderNormal : IAdsLoader
{
    /// <inheritdoc />
    public void CreateBanner(string identifier, int position)
    {
        AdPlatform.Mediation.CreateBanner(identifier, position);
        AdPlatform.Mediation.SetBannerWidth(identifier, 320f);
    }

    /// <inheritdoc />
    public void LoadInterstitial(string identifier) => AdPlatform.Mediation.LoadInterstitial(identifier);

    /// <inheritdoc />
    public void LoadRewardedAd(string identifier) => AdPlatform.Mediation.LoadRewardedAd(identifier);
}

namespace AdNetworks;

/// <summary>The one road of every ad load.</summary>
public interface IAdsLoader
{
    /// <summary>Creates (and so loads) the banner at a position.</summary>
    void CreateBanner(string identifier, int position);

    /// <summary>Loads an interstitial.</summary>
    void LoadInterstitial(string identifier);

    /// <summary>Loads a rewarded ad.</summary>
    void LoadRewardedAd(string identifier);
}
